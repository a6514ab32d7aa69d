using System.Numerics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Input;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;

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

        var bg = w.Create("WebBackground", root);
        bg.AddComponent<RectTransform>().Stretch();
        bg.AddComponent<UiImage>().Color = new Color(1f, 1f, 1f, 0f);
        mng.Background = bg;

        var content = w.Create("WebContent", root).AddComponent<RectTransform>().Stretch();
        content.GameObject.AddComponent<UiImage>().Color = Paper;
        mng.Content = content;

        var frame = w.Create("WebFrame", content.GameObject).AddComponent<RectTransform>();
        frame.AnchorMin = Vector2.Zero;
        frame.AnchorMax = Vector2.One;
        frame.Pivot = new Vector2(0.5f, 1f);
        frame.AnchoredPosition = new Vector2(0f, -TopBarHeight);
        frame.SizeDelta = new Vector2(0f, -TopBarHeight - KMWebViewMng.BottomRoom);
        // Takes the presses of a scroll by dragging.
        frame.GameObject.AddComponent<UiImage>().Color = Paper;
        mng.WebviewFrame = frame;

        var top = w.Create("WebTopBar", content.GameObject).AddComponent<RectTransform>();
        top.AnchorMin = new Vector2(0f, 1f);
        top.AnchorMax = new Vector2(1f, 1f);
        top.Pivot = new Vector2(0.5f, 1f);
        top.SizeDelta = new Vector2(0f, TopBarHeight);
        var topImg = top.GameObject.AddComponent<UiImage>();
        topImg.Sprite = w.Resources.LoadSprite("Web/TopBar");
        if (topImg.Sprite == null) topImg.Color = Color.FromHex("#6DBE5A");
        mng.TopObj = top;

        var title = w.Create("WebTitle", top.GameObject).AddComponent<RectTransform>().Stretch();
        title.SizeDelta = new Vector2(-200f, 0f);
        var titleText = title.GameObject.AddComponent<UiText>();
        titleText.FontSize = 30f;
        titleText.Color = Ink;
        titleText.Wrap = false;
        mng.TitleText = titleText;

        var close = w.Create("WebCloseButton", top.GameObject).AddComponent<RectTransform>();
        close.AnchorMin = close.AnchorMax = new Vector2(1f, 0.5f);
        close.Pivot = new Vector2(1f, 0.5f);
        close.AnchoredPosition = new Vector2(-16f, 0f);
        close.SizeDelta = new Vector2(72f, 72f);
        var closeImg = close.GameObject.AddComponent<UiImage>();
        closeImg.Sprite = w.Resources.LoadSprite("Web/Close");
        if (closeImg.Sprite == null) closeImg.Color = Color.FromHex("#F08CA0");
        close.GameObject.AddComponent<UiButton>().OnClick = mng.OnCloseButton;

        root.SetActive(false);
        return root;
    }
}
