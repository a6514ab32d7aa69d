using System.Numerics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Input;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.Screens.WebPage;

/// <summary>
/// The web page panel's objects: a transparent layer that keeps taps from the screens below,
/// and the sliding content (paper, top bar with the title and "WebCloseButton", and the frame the
/// page fills). Built inactive; an opener makes it active.
/// </summary>
public static class WebViewScreen
{
    public const float TopBarHeight = 100f;
    public static readonly Color Paper = Color.FromHex("#FFFDF7");
    private static readonly Color Ink = Color.FromHex("#FFFFFF");

    /// <summary>Builds the panel under a canvas-bearing object (the service module's canvas, or its own).</summary>
    public static GameObject Build(World w, GameObject parent)
    {
        var root = w.Create("KMWebView", parent);
        root.AddComponent<BackTarget>().Close = KMWebViewMng.Close;
        // Opened by a button: the second click of a double click does not land on the page.
        root.AddComponent<AppearGuard>();
        root.AddComponent<RectTransform>().Stretch();
        var mng = root.AddComponent<KMWebViewMng>();

        var bg = UiKit.Rect(w, "WebBackground", root).Stretch().GameObject;
        UiKit.Fill(bg, new Color(1f, 1f, 1f, 0f));
        mng.Background = bg;

        var content = UiKit.Rect(w, "WebContent", root).Stretch();
        UiKit.Fill(content.GameObject, Paper);
        mng.Content = content;

        var frame = UiKit.Rect(w, "WebFrame", content.GameObject)
            .Band(Vector2.Zero, Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -TopBarHeight), new Vector2(0f, -TopBarHeight - KMWebViewMng.BottomRoom));
        // Takes the presses of a scroll by dragging.
        UiKit.Fill(frame.GameObject, Paper);
        mng.WebviewFrame = frame;

        var top = UiKit.Rect(w, "WebTopBar", content.GameObject)
            .Band(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, TopBarHeight));
        UiKit.Image(w, top.GameObject, Art.Web.TopBar, Color.FromHex("#6DBE5A"));
        mng.TopObj = top;

        var titleText = UiKit.Label(w, top.GameObject, "WebTitle", "", 30f, Ink);
        titleText.GameObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-200f, 0f);
        mng.TitleText = titleText;

        var close = UiKit.Button(w, top.GameObject, "WebCloseButton", w.Resources.LoadSprite(Art.Web.Close), Color.FromHex("#F08CA0"), mng.OnCloseButton);
        close.Band(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(72f, 72f));

        root.SetActive(false);
        return root;
    }
}
