using System.Numerics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.Screens.Title;

namespace PimboJigsaw.Game.Screens.Launch;

/// <summary>
/// The launch screen: the launch picture over the whole screen, a top bar with the privacy and
/// contact buttons, and a bottom menu with the start button (hidden until the checks pass), the
/// version line and the small checking mark.
/// </summary>
public static class LoadScreen
{
    /// <summary>Over every screen's sprites, under the service module's alerts and the web page panel.</summary>
    public const int SortOrder = 700;

    public static readonly Vector2 ArtSize = new(640f, 1280f);

    private static readonly Color VersionInk = Color.FromHex("#5A3A22");

    public static Template Template { get; } = new("LoadMng", (w, parent) =>
    {
        var root = w.Create("LoadMng", parent);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        // The 640 x 1280 picture around the screen's middle, grown to cover a taller screen.
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = ArtSize;
        var image = UiKit.Image(w, root, Art.Launch.Picture, Color.FromHex("#FDF6E3"));
        var mng = root.AddComponent<LoadMng>();
        mng.Image = image;
        mng.StartScene = TitleScreen.Template;

        var top = Group(w, root, "StartTopBar", pivotY: 1f, height: 100f);
        mng.PrivacyButton = Button(w, top, "PrivacyButton", Art.Launch.PrivacyButton, new Vector2(-150f, -50f), new Vector2(260f, 60f), () => mng.MenuCtr("privacy"));
        mng.ContactButton = Button(w, top, "ContactButton", Art.Launch.ContactButton, new Vector2(150f, -50f), new Vector2(260f, 60f), () => mng.MenuCtr("contact"));

        // The bottom menu's pivot sits one world unit above the screen's bottom edge.
        var bot = Group(w, root, "StartBotMenu", pivotY: 0.5f, height: 200f);
        var start = Button(w, bot, "StartButton", Art.Launch.StartButton, new Vector2(0f, 20f), new Vector2(300f, 96f), () => mng.MenuCtr("start"));
        start.SetActive(false);
        mng.StartButton = start;

        var vt = UiKit.Text(w, bot, "VersionText", "", 20f, VersionInk);
        // Bottom right, clear of the maker's line in the picture's bottom middle on any screen.
        vt.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(205f, -58f), new Vector2(200f, 30f));
        vt.Align = TextAlign.Right;
        vt.Enabled = false;
        mng.VersionText = vt;

        var checking = UiKit.Rect(w, "Checking", bot).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(64f, 64f)).GameObject;
        UiKit.Image(w, checking, Art.Web.Spinner, Color.FromHex("#8CC66D"), takesPresses: false);
        var lt = UiKit.Text(w, checking, "CheckingText", Languages.Text(w, "Launch.Checking"), 20f, VersionInk);
        lt.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -50f), new Vector2(300f, 30f));
        mng.Checking = checking;
        return root;
    });

    /// <summary>A group placed by its world height (100 canvas units a world unit, 0 at the screen's middle).</summary>
    private static GameObject Group(World w, GameObject root, string name, float pivotY, float height)
    {
        return UiKit.Rect(w, name, root).Band(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, pivotY), Vector2.Zero, new Vector2(0f, height)).GameObject;
    }

    private static GameObject Button(World w, GameObject parent, string name, string sprite, Vector2 at, Vector2 size, Action onClick)
    {
        var rt = UiKit.Button(w, parent, name, w.Resources.LoadSprite(sprite), Color.FromHex("#F3A64B"), onClick);
        return rt.Place(new Vector2(0.5f, pivotYOf(parent)), at, size).GameObject;
    }

    private static float pivotYOf(GameObject group) => group.GetComponent<RectTransform>()!.Pivot.Y;
}
