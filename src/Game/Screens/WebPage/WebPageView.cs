using System.Numerics;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.Screens.WebPage;

// The folder shares the page's name; inside it the name means the page.
using WebPage = PimboJigsaw.Engine.Platform.WebPage;
using PimboJigsaw.Game.Common;

/// <summary>
/// The page inside the web page panel's frame: a spinner while the page is read, then its text
/// (title, headings, paragraphs, list items, links) wrapped to the frame and scrolled with the
/// mouse wheel or by dragging. A link opens in the system browser. A page that cannot be read
/// shows a short message in the player's language.
/// </summary>
public sealed class WebPageView : Component
{
    public const float Pad = 28f;
    public const float WheelStep = 60f;

    /// <summary>The most lines a page shows; a longer page ends with "…" (each line is an object of its own).</summary>
    public const int MaxLines = 1500;

    /// <summary>A press that moves farther than this is a scroll, not a tap on a link.</summary>
    public const float DragSlop = 10f;

    private static readonly Color Ink = Color.FromHex("#4A3426");
    private static readonly Color LinkInk = Color.FromHex("#2F6FB0");

    private readonly List<(RectTransform rt, float top, float height)> _lines = new();
    private Task<WebPage>? _loading;
    private CancellationTokenSource? _cancel;
    private GameObject? _spinner;
    private bool _shown = true;
    private float _scroll;
    private float _contentHeight;
    private Vector2? _dragFrom;
    private float _dragScroll;
    private bool _wasDown;

    /// <summary>The page once read (null while loading).</summary>
    public WebPage? Page { get; private set; }

    /// <summary>The message shown instead of a page, if any.</summary>
    public string? Message { get; private set; }

    public bool Dragged { get; private set; }

    public float Scroll => _scroll;
    public float MaxScroll => MathF.Max(0f, _contentHeight - FrameHeight);

    /// <summary>Shown with the panel once it has slid in; hidden while it waits below.</summary>
    public bool Shown
    {
        get => _shown;
        set
        {
            _shown = value;
            foreach (var c in GameObject.Children) c.SetActive(value);
            if (value) Layout();
        }
    }

    public IReadOnlyList<string> LineTexts => _lines.Select(l => l.rt.GameObject.GetComponent<UiText>()!.Text).ToList();

    private float FrameHeight => GameObject.GetComponent<RectTransform>()?.Rect.Height ?? 0f;
    private float FrameWidth => GameObject.GetComponent<RectTransform>()?.Rect.Width ?? 580f;

    public void Load(string url)
    {
        var srt = UiKit.Rect(World, "WebSpinner", GameObject);
        _spinner = srt.GameObject;
        srt.SizeDelta = new Vector2(72f, 72f);
        UiKit.Image(World, _spinner, "Web/Spinner", Color.FromHex("#8CC66D"), takesPresses: false);
        _spinner.SetActive(_shown);
        World.Log.Info($"web page: loading {url}");
        if (url.Length == 0)
        {
            Finish(WebPage.Failed(url, PageFailure.Network));
            return;
        }
        _cancel = new CancellationTokenSource();
        _loading = World.Platform.PageReader.Load(url, _cancel.Token);
    }

    protected override void Update()
    {
        if (_loading != null && _loading.IsCompleted)
        {
            var t = _loading;
            _loading = null;
            Finish(t.IsCompletedSuccessfully ? t.Result : WebPage.Failed("", PageFailure.Network));
        }
        if (_spinner is { ActiveSelf: true } s) s.LocalRotation = (s.LocalRotation - 300f * World.DeltaTime) % 360f;
        if (!_shown || Page == null && Message == null) return;
        ScrollInput();
    }

    protected override void OnDestroy()
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
    }

    private void ScrollInput()
    {
        var canvas = Canvas.Of(GameObject);
        var rt = GameObject.GetComponent<RectTransform>();
        if (canvas == null || rt == null) return;
        var pointer = World.Pointer;
        var p = canvas.FromScreen(pointer.ScreenPosition);
        var inside = rt.Rect.Contains(p);
        if (inside && pointer.Wheel != 0f) ScrollTo(_scroll - pointer.Wheel * WheelStep);
        if (pointer.IsDown && !_wasDown && inside)
        {
            _dragFrom = p;
            _dragScroll = _scroll;
            Dragged = false;
        }
        if (pointer.IsDown && _dragFrom is { } from)
        {
            var dy = p.Y - from.Y;
            if (MathF.Abs(dy) > DragSlop) Dragged = true;
            if (Dragged) ScrollTo(_dragScroll + dy);
        }
        if (!pointer.IsDown)
        {
            // The release (and any click it made) came before this: the next press starts afresh,
            // also a quick click whose press and release arrive in one frame.
            _dragFrom = null;
            Dragged = false;
        }
        _wasDown = pointer.IsDown;
    }

    public void ScrollTo(float y)
    {
        y = Math.Clamp(y, 0f, MaxScroll);
        if (MathF.Abs(y - _scroll) < 0.01f) return;
        _scroll = y;
        Layout();
    }

    private void Finish(WebPage page)
    {
        if (_spinner != null) World.Destroy(_spinner);
        _spinner = null;
        if (page.Ok)
        {
            Page = page;
            World.Log.Info($"web page: {page.Url} read, {page.Blocks.Count} blocks");
            Build(page);
        }
        else
        {
            World.Log.Warn($"web page: {(page.Url.Length == 0 ? "no address" : page.Url)} could not be shown ({page.Failure})");
            Message = FailureText(page.Failure, Languages.Texts(World));
            Page = null;
            AddLines(Message, 24f, Ink, null, TextAlign.Centre);
        }
        Layout();
    }

    /// <summary>What the player reads when the page cannot be shown.</summary>
    public static string FailureText(PageFailure why, TextCatalogue texts) => why switch
    {
        PageFailure.TimedOut => texts["WebPage.TimedOut"],
        PageFailure.TooLarge or PageFailure.NotHtml => texts["WebPage.CannotShow"],
        _ => texts["WebPage.Failed"],
    };

    private float _y;

    private void Build(WebPage page)
    {
        _y = 12f;
        // The page's title heads the text, unless its first heading already says the same.
        var first = page.Blocks.FirstOrDefault();
        var repeated = first is { Kind: PageBlockKind.Heading } && first.Text.Trim() == page.Title.Trim();
        if (page.Title.Length > 0 && !repeated) AddLines(page.Title, 32f, Ink, null, TextAlign.Left, gapAfter: 14f);
        foreach (var b in page.Blocks)
        {
            var size = b.Kind == PageBlockKind.Heading ? (b.Level <= 1 ? 30f : b.Level == 2 ? 27f : 25f) : 22f;
            var prefix = b.Kind == PageBlockKind.ListItem ? "・" : "";
            // Text before, between and after the links flows as plain lines; each link is a line of its own.
            var plain = prefix;
            foreach (var run in b.Runs)
            {
                if (run.Href == null)
                {
                    plain += run.Text;
                    continue;
                }
                if (plain.Trim().Length > 0) AddLines(plain.Trim(), size, Ink, null, TextAlign.Left, gapAfter: 0f);
                plain = "";
                AddLines(run.Text.Trim().Length > 0 ? run.Text.Trim() : run.Href, size, LinkInk, run.Href, TextAlign.Left, gapAfter: 0f);
            }
            if (plain.Trim().Length > 0) AddLines(plain.Trim(), size, Ink, null, TextAlign.Left, gapAfter: 0f);
            _y += b.Kind == PageBlockKind.ListItem ? 6f : 14f;
        }
        _contentHeight = _y + 24f;
    }

    private void AddLines(string text, float size, Color color, string? href, TextAlign align, float gapAfter = 10f)
    {
        var width = FrameWidth - 2 * Pad;
        var lineH = size * 1.4f;
        foreach (var line0 in TextLayout.Lines(World, text, size, width))
        {
            if (_lines.Count > MaxLines) break;
            var last = _lines.Count == MaxLines;
            var line = last ? "…" : line0;
            var link = last ? null : href;
            var t = UiKit.Text(World, GameObject, link == null ? "WebLine" : "WebLink", line, size, color, wrap: false);
            var o = t.GameObject;
            var rt = o.GetComponent<RectTransform>()!.Band(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(-2 * Pad, lineH));
            t.Align = align;
            if (link != null)
            {
                var b = o.AddComponent<UiButton>();
                var target = link;
                b.OnClick = () => OpenLink(target);
            }
            o.SetActive(_shown);
            _lines.Add((rt, _y, lineH));
            _y += lineH;
        }
        _y += gapAfter;
        _contentHeight = _y + 24f;
    }

    private void OpenLink(string href)
    {
        if (Dragged) return;
        var url = ResolveLink(Page?.Url ?? "", href);
        if (url == null)
        {
            World.Log.Warn($"web page: link '{href}' not opened (only https, http and mailto)");
            return;
        }
        World.Platform.Browser.Open(url);
    }

    /// <summary>A link made absolute against the page; null unless it is https, http or mailto.</summary>
    public static string? ResolveLink(string pageUrl, string href)
    {
        href = href.Trim();
        if (href.Length == 0 || href.Any(char.IsControl)) return null;
        Uri? uri;
        // "/path" would read as a file on this machine; it is a path on the page's site.
        if (href.StartsWith('/') || href.StartsWith('\\') || !Uri.TryCreate(href, UriKind.Absolute, out uri))
        {
            if (!Uri.TryCreate(pageUrl, UriKind.Absolute, out var page) || !Uri.TryCreate(page, href, out uri)) return null;
        }
        return Engine.Platform.BrowserLinks.IsOpenable(uri) ? uri.AbsoluteUri : null;
    }

    /// <summary>Places the lines for the current scroll; a line not wholly inside the frame is hidden.</summary>
    private void Layout()
    {
        var h = FrameHeight;
        foreach (var (rt, top, height) in _lines)
        {
            var y = top - _scroll;
            rt.AnchoredPosition = new Vector2(0f, -y);
            var visible = _shown && y >= -0.5f && y + height <= h + 0.5f;
            if (rt.GameObject.ActiveSelf != visible) rt.GameObject.SetActive(visible);
        }
        if (Message != null && _lines.Count > 0)
        {
            // The message sits in the middle of the frame.
            var total = _lines.Sum(l => l.height);
            var start = MathF.Max(0f, (h - total) / 2f);
            var y = start;
            foreach (var (rt, _, height) in _lines)
            {
                rt.AnchoredPosition = new Vector2(0f, -y);
                y += height;
            }
        }
    }
}
