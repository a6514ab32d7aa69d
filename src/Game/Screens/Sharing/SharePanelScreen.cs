using System.Numerics;
using PimboJigsaw.Engine.Input;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.Screens.Sharing;

/// <summary>
/// The desktop's share panel: a canvas over everything, a dim that swallows taps, and the
/// Share/Panel card with the picture, the share text and the three buttons.
/// </summary>
public static class SharePanelScreen
{
    /// <summary>Above every screen's sprites and the other canvases.</summary>
    public const int SortOrder = 900;

    public static readonly Vector2 PanelSize = new(580f, 780f);

    /// <summary>The most room the picture takes, in canvas units.</summary>
    public static readonly Vector2 PictureRoom = new(300f, 312f);

    private const float HeaderHeight = 100f;
    private static readonly Color Ink = Color.FromHex("#5A3A22");

    public static Template For(string message, string link, string imagePath) => new("SharePanel", (w, parent) =>
    {
        var root = w.Create("SharePanel", parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        var panel = root.AddComponent<SharePanel>();
        root.AddComponent<AppearGuard>();
        root.AddComponent<BackTarget>().Close = () =>
        {
            panel.Close();
            return true;
        };
        panel.Message = message;
        panel.Link = link;
        panel.ImagePath = imagePath;

        var dim = UiKit.Rect(w, "ShareDim", root).Stretch();
        UiKit.Fill(dim.GameObject, new Color(0f, 0f, 0f, 0.55f));

        var card = UiKit.Rect(w, "ShareCard", root);
        card.SizeDelta = PanelSize;
        UiKit.Image(w, card.GameObject, Art.Share.Panel, Color.FromHex("#FDF6EA"));

        // The picture, centred in its room under the header, on a thin frame.
        var frame = UiKit.Rect(w, "SharePictureFrame", card.GameObject)
            .Place(new Vector2(0.5f, 1f), new Vector2(0f, -(HeaderHeight + 18f + PictureRoom.Y / 2f)), PictureRoom + new Vector2(8f, 8f));
        UiKit.Fill(frame.GameObject, Color.FromHex("#C9B79C"), takesPresses: false);

        var picture = UiKit.Rect(w, "SharePicture", frame.GameObject);
        picture.SizeDelta = PictureRoom;
        panel.Picture = UiKit.Fill(picture.GameObject, Color.White, takesPresses: false);

        var label = UiKit.Text(w, card.GameObject, "ShareText", "", 21f, Ink);
        label.GameObject.GetComponent<RectTransform>()!
            .Band(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -(HeaderHeight + 18f + PictureRoom.Y + 16f)), new Vector2(500f, 130f));
        label.LineSpacing = 1.25f;
        label.Align = TextAlign.Left;
        label.VAlign = TextVAlign.Top;
        panel.Text = label;

        // The game's own button art, its lettering drawn in; a plain caption only if it is missing.
        var copyArt = w.Resources.LoadSprite(Art.Buttons.Copy);
        var copy = Button(w, card.GameObject, "ShareCopyBtn", copyArt == null ? Languages.Text(w, "Sharing.Copy") : "", new Vector2(-132f, -630f), new Vector2(216f, 72f), copyArt, panel.Copy);
        panel.CopyImage = copy.GetComponent<UiImage>();
        panel.CopySprite = copyArt;
        panel.CopiedSprite = w.Resources.LoadSprite(Art.Buttons.Copied);
        var folderArt = w.Resources.LoadSprite(Art.Buttons.Folder);
        panel.FolderBtn = Button(w, card.GameObject, "ShareFolderBtn", folderArt == null ? Languages.Text(w, "Sharing.Folder") : "", new Vector2(118f, -630f), new Vector2(264f, 72f), folderArt, panel.OpenFolder);
        var close = w.Resources.LoadSprite(Art.Buttons.Close);
        Button(w, card.GameObject, "ShareCloseBtn", close == null ? Languages.Text(w, "Common.Close") : "", new Vector2(0f, -718f), new Vector2(200f, 72f), close, panel.Close);
        return root;
    });

    /// <summary>A button whose centre sits at the given point below the card's top edge.</summary>
    private static GameObject Button(World w, GameObject card, string name, string caption, Vector2 centreFromTop, Vector2 size, Sprite? sprite, Action onClick)
    {
        var fallback = Color.FromHex("#6DBE5A");
        var rt = caption.Length > 0
            ? UiKit.Button(w, card, name, sprite, fallback, caption, 25f, onClick).button
            : UiKit.Button(w, card, name, sprite, fallback, onClick);
        return rt.Place(new Vector2(0.5f, 1f), centreFromTop, size).GameObject;
    }
}
