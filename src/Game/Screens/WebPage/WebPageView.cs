using System.Diagnostics;
using System.Numerics;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.Shell;

namespace PimboJigsaw.Game.Screens.WebPage;

/// <summary>
/// The page inside the web page panel's frame: a spinner while the page is read, then its text
/// (title, headings, paragraphs, list items, links) wrapped to the frame and scrolled with the
/// mouse wheel or by dragging, with a thin bar at the side that shows where the reader is. A link
/// opens in the system browser. A page that cannot be read shows a short message in the player's
/// language.
/// Reading and laying out run on workers and stop when the view goes (the panel closes). The
/// layout is bounded in lines and time; a page cut at a bound (the reader's or the layout's)
/// ends with "…" and a line that says so. Only the lines in sight are objects: scrolling moves
/// the same few objects over the laid-out lines.
/// </summary>
public sealed class WebPageView : Component
{
    public const float Pad = 28f;
    public const float WheelStep = 60f;

    /// <summary>The most lines a page shows; a longer page ends with "…" and the cut message.</summary>
    public const int MaxLines = 3000;

    /// <summary>The longest the layout of one page may take on its worker.</summary>
    public const double LayoutSeconds = 2;

    /// <summary>A press that moves farther than this is a scroll, not a tap on a link.</summary>
    public const float DragSlop = 10f;

    /// <summary>The scroll bar's width, and its shortest length.</summary>
    public const float BarWidth = 6f;
    public const float BarMinLength = 36f;

    private static readonly Color Ink = Color.FromHex("#4A3426");
    private static readonly Color LinkInk = Color.FromHex("#2F6FB0");
    private static readonly Color BarInk = new(0.29f, 0.2f, 0.15f, 0.35f);

    /// <summary>One laid-out line: its text and look, and where it lies in the page.</summary>
    public sealed record PageLine(string Text, float Size, Color Color, string? Href, TextAlign Align, float Top, float Height);

    /// <summary>The result of a layout: the lines, the page's height, and whether a bound cut it.</summary>
    public sealed record PageLayout(IReadOnlyList<PageLine> Lines, float Height, bool Cut);

    private sealed class Slot
    {
        public required GameObject Object;
        public required RectTransform Rect;
        public required UiText Text;
        public required UiButton Button;
        public string? Href;
    }

    private readonly List<Slot> _slots = new();
    private IReadOnlyList<PageLine> _laid = [];
    private Task<Engine.Platform.WebPage>? _loading;
    private Task<PageLayout>? _layingOut;
    private Task? _fontReady;
    private string _allText = "";
    private string _cutText = "";
    private float _laidHeight;
    private CancellationTokenSource? _cancel;
    private GameObject? _spinner;
    private RectTransform? _bar;
    private bool _shown = true;
    private float _scroll;
    private float _contentHeight;
    private Vector2? _dragFrom;
    private float _dragScroll;
    private bool _wasDown;

    /// <summary>The page once read (null while loading).</summary>
    public Engine.Platform.WebPage? Page { get; private set; }

    /// <summary>The message shown instead of a page, if any.</summary>
    public string? Message { get; private set; }

    /// <summary>Whether the page was cut at one of the bounds.</summary>
    public bool Cut { get; private set; }

    /// <summary>Whether the page is still being read or laid out.</summary>
    public bool Busy => _loading != null || _fontReady != null || _layingOut != null;

    /// <summary>The work still running for this view (tests check it ends when the view goes).</summary>
    public Task? Work => (Task?)_layingOut ?? _fontReady ?? _loading;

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
            if (_spinner != null) _spinner.SetActive(value);
            Layout();
        }
    }

    /// <summary>Every laid-out line's text, in order (only those in sight are objects).</summary>
    public IReadOnlyList<string> LineTexts => _laid.Select(l => l.Text).ToList();

    /// <summary>The scroll bar, when the page is longer than the frame.</summary>
    public RectTransform? Bar => _bar;

    private float FrameHeight => GameObject.GetComponent<RectTransform>()?.Rect.Height ?? 0f;
    private float FrameWidth => GameObject.GetComponent<RectTransform>()?.Rect.Width ?? 580f;

    public void Load(string url)
    {
        var srt = UiKit.Rect(World, "WebSpinner", GameObject);
        _spinner = srt.GameObject;
        srt.SizeDelta = new Vector2(72f, 72f);
        UiKit.Image(World, _spinner, Art.Web.Spinner, Color.FromHex("#8CC66D"), takesPresses: false);
        _spinner.SetActive(_shown);
        World.Log.Info($"web page: loading {url}");
        if (url.Length == 0)
        {
            Finish(Engine.Platform.WebPage.Failed(url, PageFailure.Network));
            return;
        }
        _cancel = new CancellationTokenSource();
        _loading = World.Platform.PageReader.Load(url, _cancel.Token);
    }

    protected override void Update()
    {
        if (_loading is { IsCompleted: true } t)
        {
            _loading = null;
            Finish(t.IsCompletedSuccessfully ? t.Result : Engine.Platform.WebPage.Failed("", PageFailure.Network));
        }
        if (_fontReady is { IsCompleted: true })
        {
            _fontReady = null;
            StartLayout();
        }
        if (_layingOut is { IsCompleted: true } l)
        {
            _layingOut = null;
            Placed(l);
        }
        if (_spinner is { ActiveSelf: true } s) s.LocalRotation = (s.LocalRotation - 300f * World.DeltaTime) % 360f;
        if (!_shown || Page == null && Message == null) return;
        // A resized window changes the frame's height: the lines in sight follow.
        if (MathF.Abs(FrameHeight - _laidHeight) > 0.5f)
        {
            _scroll = Math.Clamp(_scroll, 0f, MaxScroll);
            Layout();
        }
        ScrollInput();
    }

    protected override void OnDestroy()
    {
        // The reading and the layout stop with the view: nothing goes on for a closed panel.
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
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

    private void Finish(Engine.Platform.WebPage page)
    {
        if (page.Ok)
        {
            Page = page;
            World.Log.Info($"web page: {page.Url} read, {page.Blocks.Count} blocks{(page.Cut ? ", cut at the reader's bounds" : "")}");
            // The font learns the page's characters on a worker first; the layout starts once it has.
            _cutText = CutText(Languages.Texts(World));
            _allText = AllText(page, _cutText);
            _fontReady = World.Platform.TextMeasurer.Prepare(_allText);
            return;
        }
        if (_spinner != null) World.Destroy(_spinner);
        _spinner = null;
        World.Log.Warn($"web page: {(page.Url.Length == 0 ? "no address" : page.Url)} could not be shown ({page.Failure})");
        Message = FailureText(page.Failure, Languages.Texts(World));
        Page = null;
        var lines = new List<PageLine>();
        var y = 0f;
        AddLines(lines, World.Platform.TextMeasurer, Message, 24f, Ink, null, TextAlign.Centre, FrameWidth - 2 * Pad, ref y, 0f);
        _laid = lines;
        _contentHeight = 0f;
        Layout();
    }

    /// <summary>Lays the page out on a worker, measuring with the font's widths as they are now (every character of the page in it).</summary>
    private void StartLayout()
    {
        if (Page == null) return;
        var page = Page;
        var cutText = _cutText;
        var width = FrameWidth - 2 * Pad;
        var measurer = World.Platform.TextMeasurer.ForWorker(_allText);
        var cancel = _cancel?.Token ?? CancellationToken.None;
        _layingOut = Task.Run(() => LayOut(page, measurer, width, cutText, cancel), cancel);
    }

    private void Placed(Task<PageLayout> done)
    {
        if (_spinner != null) World.Destroy(_spinner);
        _spinner = null;
        if (!done.IsCompletedSuccessfully)
        {
            // Cancelled with the view, or a fault in the layout: the page cannot be shown.
            if (done.Exception is { } e) World.Log.Warn($"web page: layout failed ({e.InnerException?.Message})");
            var url = Page?.Url ?? "";
            Page = null;
            Finish(Engine.Platform.WebPage.Failed(url, PageFailure.Network));
            return;
        }
        var layout = done.Result;
        _laid = layout.Lines;
        _contentHeight = layout.Height;
        Cut = layout.Cut;
        if (Cut) World.Log.Info($"web page: shown cut, {layout.Lines.Count} lines");
        Layout();
    }

    /// <summary>What the player reads when the page cannot be shown.</summary>
    public static string FailureText(PageFailure why, TextCatalogue texts) => why switch
    {
        PageFailure.TimedOut => texts["WebPage.TimedOut"],
        PageFailure.TooLarge or PageFailure.NotHtml => texts["WebPage.CannotShow"],
        _ => texts["WebPage.Failed"],
    };

    /// <summary>The line that ends a page cut at a bound.</summary>
    public static string CutText(TextCatalogue texts) => texts["WebPage.Cut"];

    private static string AllText(Engine.Platform.WebPage page, string cutText)
    {
        var b = new System.Text.StringBuilder(page.Title);
        foreach (var block in page.Blocks)
        {
            foreach (var r in block.Runs) b.Append(r.Text).Append(r.Href);
        }
        return b.Append("…・").Append(cutText).ToString();
    }

    /// <summary>
    /// Lays the page out in lines of the given width (on a worker: the measurer must be one a
    /// worker may use). Stops at <see cref="MaxLines"/> or <see cref="LayoutSeconds"/>; a cut page
    /// ends with "…" and the cut message.
    /// </summary>
    public static PageLayout LayOut(Engine.Platform.WebPage page, ITextMeasurer m, float width, string cutText, CancellationToken cancel = default)
    {
        var clock = Stopwatch.StartNew();
        var lines = new List<PageLine>();
        var y = 12f;
        var cut = page.Cut;
        bool Full() => lines.Count >= MaxLines || clock.Elapsed.TotalSeconds > LayoutSeconds;
        // The page's title heads the text, unless its first heading already says the same.
        var first = page.Blocks.FirstOrDefault();
        var repeated = first is { Kind: PageBlockKind.Heading } && first.Text.Trim() == page.Title.Trim();
        if (page.Title.Length > 0 && !repeated) AddLines(lines, m, page.Title, 32f, Ink, null, TextAlign.Left, width, ref y, 14f, cancel);
        foreach (var b in page.Blocks)
        {
            if (Full())
            {
                cut = true;
                break;
            }
            var size = b.Kind == PageBlockKind.Heading ? (b.Level <= 1 ? 30f : b.Level == 2 ? 27f : 25f) : 22f;
            var prefix = b.Kind == PageBlockKind.ListItem ? "・" : "";
            // Text before, between and after the links flows as plain lines; each link is a line of its own.
            var plain = new System.Text.StringBuilder(prefix);
            foreach (var run in b.Runs)
            {
                if (run.Href == null)
                {
                    plain.Append(run.Text);
                    continue;
                }
                var before = plain.ToString().Trim();
                if (before.Length > 0) AddLines(lines, m, before, size, Ink, null, TextAlign.Left, width, ref y, 0f, cancel);
                plain.Clear();
                AddLines(lines, m, run.Text.Trim().Length > 0 ? run.Text.Trim() : run.Href, size, LinkInk, run.Href, TextAlign.Left, width, ref y, 0f, cancel);
            }
            var rest = plain.ToString().Trim();
            if (rest.Length > 0) AddLines(lines, m, rest, size, Ink, null, TextAlign.Left, width, ref y, 0f, cancel);
            y += b.Kind == PageBlockKind.ListItem ? 6f : 14f;
        }
        if (lines.Count > MaxLines)
        {
            lines.RemoveRange(MaxLines, lines.Count - MaxLines);
            cut = true;
        }
        if (cut)
        {
            y = lines.Count > 0 ? lines[^1].Top + lines[^1].Height : y;
            AddLines(lines, m, "…", 22f, Ink, null, TextAlign.Left, width, ref y, 14f, cancel, limit: int.MaxValue);
            AddLines(lines, m, cutText, 20f, Ink, null, TextAlign.Left, width, ref y, 0f, cancel, limit: int.MaxValue);
        }
        return new PageLayout(lines, y + 24f, cut);
    }

    private static void AddLines(List<PageLine> into, ITextMeasurer m, string text, float size, Color color, string? href, TextAlign align,
        float width, ref float y, float gapAfter, CancellationToken cancel = default, int limit = MaxLines)
    {
        var lineH = size * 1.4f;
        foreach (var line in TextLayout.Lines(m, text, size, width, cancel))
        {
            // One line past the limit is enough to know the page was cut.
            if (into.Count > limit) break;
            into.Add(new PageLine(line, size, color, href, align, y, lineH));
            y += lineH;
        }
        y += gapAfter;
    }

    private void OpenLink(string? href)
    {
        if (Dragged || href == null) return;
        var url = ResolveLink(Page?.Url ?? "", href);
        if (url == null)
        {
            World.Log.Warn($"web page: link '{href}' not opened (only https, http and mailto)");
            return;
        }
        Links.Open(World, url);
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

    private Slot SlotAt(int k)
    {
        while (_slots.Count <= k)
        {
            var t = UiKit.Text(World, GameObject, "WebLine", "", 22f, Ink, wrap: false);
            var o = t.GameObject;
            var rt = o.GetComponent<RectTransform>()!.Band(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
            var button = o.AddComponent<UiButton>();
            var slot = new Slot { Object = o, Rect = rt, Text = t, Button = button };
            button.OnClick = () => OpenLink(slot.Href);
            _slots.Add(slot);
        }
        return _slots[k];
    }

    /// <summary>Puts the lines in sight for the current scroll on the line objects; a line not wholly inside the frame is not shown.</summary>
    private void Layout()
    {
        var h = FrameHeight;
        _laidHeight = h;
        var k = 0;
        if (_shown && _laid.Count > 0)
        {
            // The message sits in the middle of the frame; a page starts at its scroll.
            var offset = Message != null ? MathF.Max(0f, (h - _laid.Sum(l => l.Height)) / 2f) - _laid[0].Top : -_scroll;
            var i = FirstInSight(-offset);
            for (; i < _laid.Count; i++)
            {
                var line = _laid[i];
                var y = line.Top + offset;
                if (y + line.Height > h + 0.5f) break;
                var slot = SlotAt(k++);
                slot.Href = line.Href;
                slot.Object.Name = line.Href == null ? "WebLine" : "WebLink";
                slot.Button.Enabled = line.Href != null;
                slot.Text.Text = line.Text;
                slot.Text.FontSize = line.Size;
                slot.Text.Color = line.Color;
                slot.Text.Align = line.Align;
                slot.Rect.SizeDelta = new Vector2(-2 * Pad, line.Height);
                slot.Rect.AnchoredPosition = new Vector2(0f, -y);
                if (!slot.Object.ActiveSelf) slot.Object.SetActive(true);
            }
        }
        for (var j = k; j < _slots.Count; j++)
        {
            if (_slots[j].Object.ActiveSelf) _slots[j].Object.SetActive(false);
        }
        PlaceBar(h);
    }

    /// <summary>The first line that starts at or below the top of the frame.</summary>
    private int FirstInSight(float top)
    {
        int lo = 0, hi = _laid.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_laid[mid].Top < top - 0.5f) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>The thin bar at the frame's side: as long as the part in sight, where it is in the page.</summary>
    private void PlaceBar(float h)
    {
        var show = _shown && Message == null && MaxScroll > 0f && h > 0f;
        if (_bar == null)
        {
            if (!show) return;
            _bar = UiKit.Rect(World, "WebScrollBar", GameObject).Band(Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, Vector2.Zero);
            UiKit.Fill(_bar.GameObject, BarInk, takesPresses: false);
        }
        if (_bar.GameObject.ActiveSelf != show) _bar.GameObject.SetActive(show);
        if (!show) return;
        var length = MathF.Max(BarMinLength, h * h / _contentHeight);
        var top = (h - length) * (_scroll / MaxScroll);
        _bar.SizeDelta = new Vector2(BarWidth, length);
        _bar.AnchoredPosition = new Vector2(-(Pad - BarWidth) / 2f, -top);
    }
}
