using System.Numerics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Input;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.Screens.WebPage;
using PimboJigsaw.Game.Service;
using PimboJigsaw.Game.Shell;

namespace PimboJigsaw.Game.Screens.ServiceAlerts;

/// <summary>
/// The service module's object: its canvas over every screen with a see-through background that
/// takes presses, the tap blocker for the sprite buttons below, and the four alert panels
/// (inactive) with their Japanese texts; the network panel has dots that turn while a retry runs.
/// </summary>
public static class KalumaScreen
{
    /// <summary>Above the share panel and every other canvas.</summary>
    public const int SortOrder = 950;

    public const float PanelWidth = 560f;
    public const float BodyWidth = 508f;
    public const float BodyFontSize = 23f;
    public const float EnglishBodyFontSize = 20f;
    public const float BodyLineSpacing = 1.35f;

    /// <summary>The notice panel without its body, and the most it may grow to.</summary>
    public const float NoticeChrome = 110f + 36f + 76f + 40f;
    public const float NoticeMaxHeight = 820f;

    private static readonly Color Ink = Color.FromHex("#5A3A22");
    private static readonly Color TitleInk = Color.FromHex("#B4571F");

    /// <param name="startsGone">the check is skipped: the canvas and the blocker start disabled</param>
    public static GameObject Build(World w, bool startsGone = false)
    {
        var root = w.Create("Kaluma");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        var blocker = root.AddComponent<BoxCollider2D>();
        blocker.Size = new Vector2(100f, 100f);
        blocker.IsTrigger = true;
        blocker.TapOrder = FirstScene.BlockerTapOrder + 1;
        var k = root.AddComponent<Kaluma>();
        k.canvas = canvas;
        k.boxCollider = blocker;

        var background = UiKit.Rect(w, "KalumaBackground", root).Stretch();
        UiKit.Fill(background.GameObject, new Color(1f, 1f, 1f, 0f));
        k.BackgroundObj = background.GameObject;

        var alert = UiKit.Rect(w, "AlertObj", root).Stretch();
        k.AlertObj = alert.GameObject;
        // While an alert is up the back key closes nothing under it (the notice takes it itself).
        alert.GameObject.AddComponent<BackTarget>().Close = () => false;
        var dim = UiKit.Rect(w, "AlertDim", alert.GameObject).Stretch();
        UiKit.Image(w, dim.GameObject, Art.Alert.Dim, new Color(0f, 0f, 0f, 0.55f));

        var ja = KalumaTexts.From(Languages.Catalogue(w, TextCatalogue.BaseLanguage));
        (k.AlertNetwork, k.NetworkIndex, k.NetworkDiscript, k.NetworkLink, k.RetryObj) =
            FixedPanel(w, alert.GameObject, "AlertNetwork", ja.NetworkIndex, ja.NetworkDiscript, "RetryButton", ja.NetworkLink, () => k.ButtonControl("Retry"));
        (k.AlertMaintenance, k.MaintenanceIndex, k.MaintenanceDiscript, k.MaintenanceLink, _) =
            FixedPanel(w, alert.GameObject, "AlertMaintenance", ja.MaintenanceIndex, ja.MaintenanceDiscript, "TwitterButton", ja.MaintenanceLink, () => k.ButtonControl("Twitter"));
        (k.AlertUpdate, k.UpdateIndex, k.UpdateDiscript, k.UpdateLink, _) =
            FixedPanel(w, alert.GameObject, "AlertUpdate", ja.UpdateIndex, ja.UpdateDiscript, "StoreButton", ja.UpdateLink, () => k.ButtonControl("Store"));
        NoticePanel(w, alert.GameObject, k, ja);
        // "Retry" shows that a retried check runs: dots turn beside it.
        k.SpinnerObj = Spinner(w, k.AlertNetwork);
        k.SpinnerObj.SetActive(false);

        alert.GameObject.SetActive(false);
        // The web page panel slides up on this canvas, over everything else of it.
        k.WebViewObj = WebViewScreen.Build(w, root);
        if (startsGone)
        {
            canvas.Enabled = false;
            blocker.Enabled = false;
        }
        return root;
    }

    private static (GameObject panel, UiText title, UiText body, UiText label, GameObject button) FixedPanel(
        World w, GameObject parent, string name, string title, string body, string buttonName, string label, Action click)
    {
        var card = Card(w, parent, name, 440f);
        var t = Title(w, card, name + "Index", title);
        var b = Text(w, card, name + "Discript", body, BodyFontSize, Ink);
        b.GameObject.GetComponent<RectTransform>()!.Band(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -104f), new Vector2(BodyWidth, 200f));
        var (button, l) = Button(w, card, buttonName, label, new Vector2(0f, 68f), click);
        card.SetActive(false);
        return (card, t, b, l, button);
    }

    private static void NoticePanel(World w, GameObject parent, Kaluma k, KalumaTexts ja)
    {
        var card = Card(w, parent, "AlertNews", NoticeChrome);
        card.AddComponent<NoticeFit>();
        k.AlertNews = card;
        // On a desktop Escape closes the notice, once it offers its close button.
        card.AddComponent<BackTarget>().Close = () =>
        {
            if (k.NewsCloseObj is not { ActiveInHierarchy: true }) return false;
            k.ButtonControl("Close");
            return true;
        };
        k.NewsIndex = Title(w, card, "NewsIndex", ja.NewsIndex);
        var body = Text(w, card, "NewsDiscript", "", BodyFontSize, Ink);
        body.Align = TextAlign.Left;
        body.VAlign = TextVAlign.Top;
        body.FitHeight = true;
        // Laid out from nothing, so any text makes it taller than it was when the panel opened.
        body.GameObject.GetComponent<RectTransform>()!.Band(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(BodyWidth, 0f));
        k.NewsDiscript = body;
        k.NewsDiscriptObj = body.GameObject;
        (k.NewsCheckObj, k.NewsCheck) = Button(w, card, "CheckButton", ja.NewsCheck, new Vector2(-128f, 68f), () => k.ButtonControl("Check"));
        (k.NewsCloseObj, k.NewsClose) = Button(w, card, "CloseButton", ja.NewsClose, new Vector2(128f, 68f), () => k.ButtonControl("Close"));
        card.SetActive(false);
    }

    /// <summary>A panel card centred on the canvas, drawn from three slices so it can grow.</summary>
    private static GameObject Card(World w, GameObject parent, string name, float height)
    {
        var card = UiKit.Rect(w, name, parent);
        card.SizeDelta = new Vector2(PanelWidth, height);
        // The card itself takes presses, so a press on its face does not fall through.
        UiKit.Fill(card.GameObject, new Color(1f, 1f, 1f, 0f));
        Slice(w, card.GameObject, name + "Top", Art.Alert.PanelTop, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 64f));
        // The middle reaches 2 units under each end, so no seam of the dim shows between slices
        // at a scale where their edges round apart (540 wide: 0.84 window pixels a unit).
        Slice(w, card.GameObject, name + "Mid", Art.Alert.PanelMid, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, -124f));
        Slice(w, card.GameObject, name + "Bottom", Art.Alert.PanelBottom, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 64f));
        return card.GameObject;
    }

    private static void Slice(World w, GameObject card, string name, string sprite, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size)
    {
        var rt = UiKit.Rect(w, name, card).Band(min, max, pivot, Vector2.Zero, size);
        UiKit.Image(w, rt.GameObject, sprite, Color.FromHex("#FDF6EA"), takesPresses: false);
    }

    private static UiText Title(World w, GameObject card, string name, string text)
    {
        var t = Text(w, card, name, text, 32f, TitleInk);
        t.GameObject.GetComponent<RectTransform>()!.Band(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(BodyWidth, 52f));
        t.Wrap = false;
        return t;
    }

    private static UiText Text(World w, GameObject parent, string name, string text, float size, Color colour)
    {
        var t = UiKit.Text(w, parent, name, text, size, colour);
        t.LineSpacing = BodyLineSpacing;
        return t;
    }

    /// <summary>A button whose centre sits this far above the card's bottom edge.</summary>
    private static (GameObject button, UiText label) Button(World w, GameObject card, string name, string caption, Vector2 fromBottom, Action click)
    {
        var (rt, label) = UiKit.Button(w, card, name, w.Resources.LoadSprite(Art.Alert.Button), Color.FromHex("#F08A3C"), caption, 24f, click);
        rt.Place(new Vector2(0.5f, 0f), fromBottom, new Vector2(236f, 72f));
        return (rt.GameObject, label);
    }

    /// <summary>Eight dots in a ring, lit one after another, right of the panel's button.</summary>
    private static GameObject Spinner(World w, GameObject root)
    {
        var rt = UiKit.Rect(w, "KalumaSpinner", root).Place(new Vector2(0.5f, 0f), new Vector2(176f, 68f), new Vector2(72f, 72f));
        var spin = rt.GameObject.AddComponent<KalumaSpinner>();
        var dot = w.Resources.LoadSprite(Art.Alert.Dot);
        for (var i = 0; i < KalumaSpinner.Dots; i++)
        {
            var a = MathF.PI / 2f - i * MathF.Tau / KalumaSpinner.Dots;
            var d = UiKit.Rect(w, "KalumaSpinnerDot" + i, rt.GameObject).Place(new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(a), MathF.Sin(a)) * 26f, new Vector2(14f, 14f));
            spin.Images.Add(UiKit.Image(d.GameObject, dot, Color.White, takesPresses: false));
        }
        return rt.GameObject;
    }
}

/// <summary>The "checking" indicator: one dot of the ring lit at a time, the lit one going round.</summary>
public sealed class KalumaSpinner : Component
{
    public const int Dots = 8;
    private static readonly Color Lit = Color.FromHex("#F08A3C");

    public List<UiImage> Images { get; } = new();
    private float _t;

    protected override void OnEnable()
    {
        _t = 0f;
        Paint();
    }

    protected override void Update()
    {
        _t += World.DeltaTime;
        Paint();
    }

    private void Paint()
    {
        var head = (int)(_t * 10f) % Dots;
        for (var i = 0; i < Images.Count; i++)
        {
            var behind = (head - i + Dots) % Dots;
            var alpha = behind switch { 0 => 1f, 1 => 0.7f, 2 => 0.45f, _ => 0.2f };
            Images[i].Color = Lit with { A = alpha };
        }
    }
}

/// <summary>The notice card follows its body's height, within the most it may take.</summary>
public sealed class NoticeFit : Component
{
    protected override void Update() => Fit();

    public void Fit()
    {
        var rt = GameObject.GetComponent<RectTransform>();
        var body = GameObject.FindChild("NewsDiscript")?.GetComponent<RectTransform>();
        if (rt == null || body == null) return;
        var h = Math.Clamp(KalumaScreen.NoticeChrome + body.SizeDelta.Y, KalumaScreen.NoticeChrome + 40f, KalumaScreen.NoticeMaxHeight);
        if (MathF.Abs(rt.SizeDelta.Y - h) > 0.01f) rt.SizeDelta = rt.SizeDelta with { Y = h };
    }
}
