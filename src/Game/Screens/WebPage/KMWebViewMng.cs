using System.Collections;
using System.Numerics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.Timing;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game.Service;
using PimboJigsaw.Game.Shell;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.Screens.WebPage;

/// <summary>
/// The web page panel: a top bar with the page's title and a close button over a frame that
/// shows one of the maker's pages. It slides up from the bottom in 0.2 s when its object becomes
/// active and slides down in 0.2 s on close; every opening reads the page afresh and every close
/// throws it away.
/// </summary>
public sealed class KMWebViewMng : Component
{
    public const float SlideSeconds = 0.2f;

    /// <summary>Room left free under the frame, in canvas units (plus the bottom inset).</summary>
    public const float BottomRoom = 102f;

    /// <summary>The published panel (the service module's web page panel, also <c>Kaluma.webviewMng</c>).</summary>
    public static KMWebViewMng? mng;

    /// <summary>The live page view while the panel is open.</summary>
    public static WebPageView? webView;

    /// <summary>The page kind the next opening shows: "help" or "privacy".</summary>
    public static string? type;

    public RectTransform? Content;
    public RectTransform? TopObj;
    public UiText? TitleText;
    public RectTransform? WebviewFrame;

    /// <summary>The transparent layer behind the content that keeps taps from the screens below.</summary>
    public GameObject? Background;

    private string Url = "";
    private Tween? _slide;
    private Routine? _show;

    public PanelState State { get; private set; } = PanelState.Closed;


    internal static void ResetStatics()
    {
        mng = null;
        webView = null;
        type = null;
    }

    // Published as soon as it is built: the panel's object stays inactive until it is opened.
    protected override void OnAdded() => mng = this;

    protected override void Awake() => Url = GameSettings.Get(World, GameSettings.DefaultPage);

    /// <summary>How an opener shows the panel: its canvas on, its object active.</summary>
    public static void OpenPanel(World world)
    {
        var panel = mng;
        if (panel == null || panel.GameObject.IsDestroyed) return;
        if (panel.State != PanelState.Closed) return;
        if (panel.Canvas is { } c) c.Enabled = true;
        panel.GameObject.SetActive(true);
    }

    private Canvas? Canvas => Canvas.Of(GameObject);

    /// <summary>The service canvas's size in its own units.</summary>
    private Vector2 CanvasSize => Canvas?.Size ?? new Vector2(640f, 960f);

    /// <summary>The vertical position of the canvas's own rectangle: its centre above its bottom.</summary>
    private float Y0 => CanvasSize.Y * 0.5f;

    /// <summary>The panel's layout for this screen.</summary>
    public void Init()
    {
        if (UiMng.safeArea && TopObj != null) TopObj.AnchoredPosition = new Vector2(0f, -40f);
        if (Content != null)
        {
            var size = CanvasSize;
            var rx = Canvas?.ReferenceResolution.X ?? 640f;
            Content.SizeDelta = Vector2.Zero;
            Content.AnchoredPosition = new Vector2(0f, -(rx / size.X * size.Y));
        }
        if (WebviewFrame != null && TopObj != null)
        {
            var ty = TopObj.AnchoredPosition.Y;
            var th = TopObj.SizeDelta.Y;
            WebviewFrame.AnchoredPosition = new Vector2(0f, ty - th);
            WebviewFrame.SizeDelta = new Vector2(0f, ty - th - BottomRoom - UiMng.addBot);
        }
    }

    protected override void OnEnable()
    {
        // Only the panel is seen over the game: the service module's background goes clear.
        if (Kaluma.mng?.BackgroundObj?.GetComponent<UiImage>() is { } kbg) kbg.Color = new Color(1f, 1f, 1f, 0f);
        if (Background?.GetComponent<UiImage>() is { } bg) bg.Color = new Color(1f, 1f, 1f, 0f);
        var ja = World.App.IsJapanese;
        if (type == "help")
        {
            Url = PageAddresses.Help(World, ja);
            if (TitleText != null) TitleText.Text = Languages.Text(World, "WebPage.Help");
        }
        if (type == "privacy")
        {
            Url = PageAddresses.Privacy(World, ja);
            if (TitleText != null) TitleText.Text = Languages.Text(World, "WebPage.Privacy");
        }
        State = PanelState.Opening;
        _show = StartRoutine(Show());
    }

    private IEnumerator Show()
    {
        var view = World.Create("WebPageView", WebviewFrame?.GameObject ?? GameObject);
        // The page reads on down to the panel's foot: the room left under the frame is no blank band.
        var viewRect = view.AddComponent<RectTransform>().Stretch();
        viewRect.Pivot = new Vector2(0.5f, 1f);
        viewRect.SizeDelta = new Vector2(0f, BottomRoom);
        webView = view.AddComponent<WebPageView>();
        webView.Shown = false;
        webView.Load(Url);
        yield return WaitEndOfFrame.Instance;
        _slide = World.Tweens.Value(GameObject, -Y0, 0f, SlideSeconds, ContentMove).OnComplete(OpenControlComp);
    }

    /// <summary>One step of a slide: the content (and the page with it) moves to this height.</summary>
    public void ContentMove(float next)
    {
        if (Content != null) Content.AnchoredPosition = new Vector2(0f, next);
    }

    private void OpenControlComp()
    {
        _slide = null;
        CmnMng.processFlag = false;
        if (webView != null) webView.Shown = true;
        State = PanelState.Open;
    }

    /// <summary>
    /// The close button (and the back key): slides the panel down and throws the page away.
    /// Ignored while the input lock is set, so a second close during the slide-out does nothing.
    /// A close during the slide-in turns the panel round where it is.
    /// </summary>
    public void OnCloseButton()
    {
        if (CmnMng.processFlag) return;
        if (State is PanelState.Closed or PanelState.Closing) return;
        CmnMng.processFlag = true;
        if (_show is { IsDone: false } r) World.Routines.Stop(r);
        _show = null;
        _slide?.Kill();
        var from = Content?.AnchoredPosition.Y ?? 0f;
        if (from < -Y0) from = -Y0;
        State = PanelState.Closing;
        _slide = World.Tweens.Value(GameObject, from, -Y0, SlideSeconds * MathF.Max(0f, (from + Y0) / Y0), ContentMove).OnComplete(CloseControlComp);
    }

    /// <summary>Closes the panel if it is open or opening (what Escape does over it).</summary>
    public static bool Close()
    {
        var panel = mng;
        if (panel == null || panel.GameObject.IsDestroyed || panel.State is PanelState.Closed or PanelState.Closing) return false;
        panel.OnCloseButton();
        return true;
    }

    private void CloseControlComp()
    {
        _slide = null;
        if (webView != null) World.Destroy(webView.GameObject);
        webView = null;
        CmnMng.processFlag = false;
        State = PanelState.Closed;
        if (Canvas is { } c) c.Enabled = false;
        GameObject.SetActive(false);
    }
}

public enum PanelState
{
    Closed,
    Opening,
    Open,
    Closing,
}
