using System.Numerics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Input;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.Screens.Howto;

/// <summary>
/// The how-to screen over the title: three full-screen pages stacked in order, the first shown.
/// Each page's "NextBtn" shows the page after it; each later page's "BackBtn" hides its own page,
/// so the one below is seen again. "TopBtn" closes the screen (orders 100-199).
/// </summary>
public static class HowtoScreen
{
    public const int Order = 100;
    public const int PageCount = 3;
    private static readonly Color Paper = Color.FromHex("#FFF4DC");

    public static Template Template { get; } = new("HowtoScreen", (w, parent) =>
    {
        var root = w.Create("HowtoScreen", parent);
        root.AddComponent<WayBack>();
        var pages = new GameObject[PageCount];
        for (var i = 0; i < PageCount; i++)
        {
            var order = Order + 10 * i;
            var page = w.Create("Page" + i, root);
            pages[i] = page;
            page.AddComponent<AppearGuard>();
            var shown = page;
            page.AddComponent<BackTarget>().Close = i == 0
                ? () => { w.Destroy(root); return true; }
                : () => { shown.SetActive(false); return true; };
            SceneKit.Backdrop(w, page, "Paper", Art.Ui.White, order, Paper);
            SceneKit.Sprite(w, page, "Picture", Art.Howto.Page(i), 0f, 0.55f, order + 1);
            if (i > 0) page.SetActive(false);
        }
        for (var i = 0; i < PageCount; i++)
        {
            var order = Order + 10 * i + 2;
            if (i + 1 < PageCount)
            {
                var next = SceneKit.Button(w, pages[i], "NextBtn", Art.Buttons.Next, 2.25f, -4.55f, order, new Vector2(0.88f, 0.88f));
                next.AddComponent<HowtoMenu>().TargetObj = pages[i + 1];
            }
            if (i > 0)
            {
                var back = SceneKit.Button(w, pages[i], "BackBtn", Art.Buttons.Back, -2.25f, -4.55f, order, new Vector2(0.88f, 0.88f));
                back.AddComponent<HowtoMenu>().TargetObj = pages[i];
            }
        }
        var close = SceneKit.Button(w, root, "TopBtn", Art.Buttons.Close, 0f, -4.55f, Order + 90, new Vector2(2.2f, 0.8f));
        close.AddComponent<HowtoMenu>().TargetObj = root;
        return root;
    });

    /// <summary>
    /// What the screen shows as it opens (its first page and the buttons on it), which the title
    /// gets ready while it is up; the later pages load while the first is read.
    /// </summary>
    public static IEnumerable<string> OpeningPictures(World w)
    {
        var later = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 1; i < PageCount; i++)
        {
            if (w.Resources.LoadSprite(Art.Howto.Page(i)) is { } s) later.Add(s.Path);
        }
        return w.PicturesOf(Template).Where(p => !later.Contains(p));
    }

    /// <summary>
    /// The screen covers the title, which would give its pictures back while the pages are read:
    /// the title's and the stage selection's are kept while it is up, so the way back and the tap
    /// on "StartBtn" after it find them ready.
    /// </summary>
    private sealed class WayBack : Component
    {
        protected override void Start() =>
            World.Resources.PrefetchFor(GameObject, Title.TitleScreen.Pictures(World).Concat(Select.SelectScreen.Pictures(World)));
    }
}
