using System.Text;
using AngleSharp.Dom;
using AngleSharp.Html;
using AngleSharp.Html.Parser;
using AngleSharp.Html.Parser.Tokens;
using AngleSharp.Text;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Engine.Text;

namespace PimboJigsaw.Desktop.Platform;

/// <summary>
/// The web page panel's reader on a desktop: fetches one page through the HTTP facility (10 s,
/// 2 MiB, text/html only), parses it and keeps its text: title, headings, paragraphs, list items,
/// line breaks and links. Nothing in the page is run or fetched: scripts, styles, pictures,
/// frames and forms are dropped. The reading runs on a worker, ends when its caller cancels,
/// and is bounded: nesting depth, nodes, characters, time and the memory it may use. At a bound
/// the page keeps what was read up to there and says it was cut (<see cref="WebPage.Cut"/>).
/// </summary>
public sealed class DesktopPageReader : IPageReader
{
    public const double TimeoutSeconds = 10;
    public const long MaxBytes = 2 * 1024 * 1024;

    /// <summary>Elements deeper than this are not read (the parser's own work grows with the square of the depth).</summary>
    public const int MaxDepth = 100;

    /// <summary>Elements and runs of text read from one page.</summary>
    public const int MaxNodes = 20_000;

    /// <summary>Characters of text kept from one page.</summary>
    public const int MaxChars = 200_000;

    /// <summary>The longest a page may take to be read once fetched.</summary>
    public const double ReadSeconds = 3;

    /// <summary>What reading one page may allocate, past which the reading stops where it is.</summary>
    public const long MaxReadBytes = 256L * 1024 * 1024;

    private static readonly HashSet<string> Dropped = new(StringComparer.OrdinalIgnoreCase)
    {
        "script", "style", "noscript", "template", "img", "picture", "video", "audio", "iframe", "object", "embed",
        "svg", "canvas", "form", "input", "button", "select", "textarea", "head", "link", "meta",
    };

    private static readonly HashSet<string> Blocks = new(StringComparer.OrdinalIgnoreCase)
    {
        "p", "div", "section", "article", "main", "header", "footer", "nav", "aside", "blockquote", "pre",
        "ul", "ol", "dl", "dt", "dd", "table", "tr", "td", "th", "hr", "address", "figure", "figcaption",
    };

    private readonly IHttp _http;
    private readonly double _timeout;

    public DesktopPageReader(IHttp http, double timeoutSeconds = TimeoutSeconds)
    {
        _http = http;
        _timeout = timeoutSeconds;
    }

    public async Task<WebPage> Load(string url, CancellationToken cancel = default)
    {
        var options = new HttpOptions(_timeout, MaxBytes) { AcceptedMediaTypes = ["text/html"] };
        var outcome = await _http.Get(url, options, cancel).ConfigureAwait(false);
        if (!outcome.Ok) return WebPage.Failed(url, Classify(outcome));
        // Links on the page are relative to where it was finally found, after any redirect.
        var at = outcome.FinalUrl.Length > 0 ? outcome.FinalUrl : url;
        cancel.ThrowIfCancellationRequested();
        return await Task.Run(() => Parse(at, outcome.Body, cancel), cancel).ConfigureAwait(false);
    }

    /// <summary>Why the facility's answer cannot be shown.</summary>
    public static PageFailure Classify(HttpOutcome o)
    {
        if (o.Ok) return PageFailure.None;
        var e = o.Error;
        if (e.Contains("timed out", StringComparison.OrdinalIgnoreCase)) return PageFailure.TimedOut;
        if (e.Contains("too large", StringComparison.OrdinalIgnoreCase)) return PageFailure.TooLarge;
        if (e.Contains("content type", StringComparison.OrdinalIgnoreCase)) return PageFailure.NotHtml;
        return PageFailure.Network;
    }

    /// <summary>
    /// The page's text in reading order, within the bounds. A page that takes longer than
    /// <see cref="ReadSeconds"/> fails as timed out; a cancelled reading throws.
    /// </summary>
    public static WebPage Parse(string url, string html, CancellationToken cancel = default)
    {
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(ReadSeconds));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel, deadline.Token);
        try
        {
            var (source, cut) = Bounded(html, linked.Token);
            var parser = new HtmlParser(new HtmlParserOptions { IsScripting = false });
            var doc = parser.ParseDocumentAsync(source, linked.Token).GetAwaiter().GetResult();
            var walker = new Walker(linked.Token);
            if (doc.Body != null) walker.Walk(doc.Body, 0);
            walker.Flush();
            return new WebPage(url, Graphemes.Whole(Clean(doc.Title ?? "")), walker.Result) { Cut = cut || walker.Cut };
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return WebPage.Failed(url, PageFailure.TimedOut);
        }
    }

    private static readonly HashSet<string> VoidTags = new(StringComparer.OrdinalIgnoreCase)
    {
        "area", "base", "br", "col", "embed", "hr", "img", "input", "link", "meta", "source", "track", "wbr", "param", "keygen",
    };

    /// <summary>Tags that end an open one of their kind (a new list item ends the one before).</summary>
    private static readonly Dictionary<string, string[]> Siblings = new(StringComparer.OrdinalIgnoreCase)
    {
        ["p"] = ["p"], ["li"] = ["li"], ["dt"] = ["dt", "dd"], ["dd"] = ["dt", "dd"], ["option"] = ["option"],
        ["tr"] = ["tr", "td", "th"], ["td"] = ["td", "th"], ["th"] = ["td", "th"],
    };

    /// <summary>
    /// The start of the page that lies within the bounds, found by one pass of the tokenizer
    /// (linear, unlike the tree's construction) that follows the nesting of the tags. True when
    /// the page had to be cut.
    /// </summary>
    internal static (string source, bool cut) Bounded(string html, CancellationToken cancel)
    {
        var tokenizer = new HtmlTokenizer(new TextSource(html), HtmlEntityProvider.Resolver);
        var open = new List<string>();
        var nodes = 0;
        var chars = 0L;
        int start;
        while (true)
        {
            var token = tokenizer.Get();
            if (token.Type == HtmlTokenType.EndOfFile) return (html, false);
            start = TokenStart(html, token);
            if ((++nodes & 1023) == 0) cancel.ThrowIfCancellationRequested();
            if (nodes > MaxNodes) return (html[..start], true);
            switch (token.Type)
            {
                case HtmlTokenType.StartTag:
                {
                    var name = token.Name.ToLowerInvariant();
                    if (open.Count > 0 && Siblings.TryGetValue(name, out var ends) && ends.Contains(open[^1])) open.RemoveAt(open.Count - 1);
                    if (open.Count > 0 && open[^1] == "p" && Blocks.Contains(name)) open.RemoveAt(open.Count - 1);
                    if (!VoidTags.Contains(name) && !token.AsTag().IsSelfClosing) open.Add(name);
                    if (open.Count > MaxDepth) return (html[..start], true);
                    tokenizer.State = name switch
                    {
                        "script" => HtmlParseMode.Script,
                        "style" or "xmp" or "iframe" or "noembed" or "noframes" => HtmlParseMode.Rawtext,
                        "textarea" or "title" => HtmlParseMode.RCData,
                        "plaintext" => HtmlParseMode.Plaintext,
                        _ => tokenizer.State,
                    };
                    break;
                }
                case HtmlTokenType.EndTag:
                {
                    var at = open.LastIndexOf(token.Name.ToLowerInvariant());
                    if (at >= 0) open.RemoveRange(at, open.Count - at);
                    break;
                }
                case HtmlTokenType.Character:
                    chars += token.Data.Length;
                    if (chars > MaxChars)
                    {
                        // The text is cut where the characters run out (its source is at least as long), between graphemes.
                        var room = (int)(MaxChars - (chars - token.Data.Length));
                        var from = Math.Min(start, html.Length);
                        var end = from + Graphemes.CutIndex(html.Substring(from, Math.Min(html.Length - from, room)), room);
                        return (html[..end], true);
                    }
                    break;
            }
        }
    }

    /// <summary>Where the token begins in the source.</summary>
    private static int TokenStart(string html, HtmlToken token) => Math.Clamp(token.Position.Index, 0, html.Length);

    private static string Clean(string s)
    {
        var b = new StringBuilder(s.Length);
        var space = false;
        foreach (var ch in s)
        {
            if (char.IsWhiteSpace(ch) || char.IsControl(ch))
            {
                space = b.Length > 0;
                continue;
            }
            if (space) b.Append(' ');
            space = false;
            b.Append(ch);
        }
        return b.ToString();
    }

    private sealed class Walker
    {
        public readonly List<PageBlock> Result = new();
        private readonly List<PageRun> _runs = new();
        private readonly CancellationToken _cancel;
        private readonly long _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        private PageBlockKind _kind = PageBlockKind.Paragraph;
        private int _level;
        private string? _href;
        private int _nodes;
        private long _chars;

        /// <summary>A bound was reached: nothing after it is read.</summary>
        public bool Cut { get; private set; }

        public Walker(CancellationToken cancel) => _cancel = cancel;

        // A <br> until the white space is folded.
        private const string LineBreak = "\u2028";

        public void Walk(INode node, int depth)
        {
            if (depth > MaxDepth)
            {
                Cut = true;
                return;
            }
            foreach (var child in node.ChildNodes)
            {
                if (Cut) return;
                if (++_nodes > MaxNodes || _chars > MaxChars)
                {
                    Cut = true;
                    return;
                }
                if ((_nodes & 255) == 0)
                {
                    _cancel.ThrowIfCancellationRequested();
                    if (GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart > MaxReadBytes)
                    {
                        Cut = true;
                        return;
                    }
                }
                switch (child)
                {
                    case IText text:
                        AddText(text.Data);
                        break;
                    case IElement el:
                        Element(el, depth + 1);
                        break;
                }
            }
        }

        private void Element(IElement el, int depth)
        {
            var tag = el.LocalName;
            if (Dropped.Contains(tag) || el.HasAttribute("hidden")) return;
            if (tag == "br")
            {
                _runs.Add(new PageRun(LineBreak, _href));
                return;
            }
            if (tag.Length == 2 && tag[0] == 'h' && tag[1] is >= '1' and <= '6')
            {
                Flush();
                Walk(el, depth);
                Flush(PageBlockKind.Heading, tag[1] - '0');
                return;
            }
            if (tag == "li")
            {
                Flush();
                Walk(el, depth);
                Flush(PageBlockKind.ListItem, 0);
                return;
            }
            if (tag == "a" && el.GetAttribute("href") is { } href && _href == null)
            {
                _href = href;
                Walk(el, depth);
                _href = null;
                return;
            }
            if (Blocks.Contains(tag))
            {
                Flush();
                Walk(el, depth);
                Flush();
                return;
            }
            Walk(el, depth);
        }

        private void AddText(string data)
        {
            if (data.Length == 0) return;
            _chars += data.Length;
            _runs.Add(new PageRun(Graphemes.Whole(data), _href));
        }

        public void Flush(PageBlockKind kind = PageBlockKind.Paragraph, int level = 0)
        {
            _kind = kind;
            _level = level;
            if (_runs.Count == 0) return;
            // Join neighbouring runs that share their link (in one pass: a page of many small runs
            // is not copied again at every run), then fold white space as a browser would.
            var cleaned = new List<PageRun>();
            var text = new StringBuilder();
            for (var i = 0; i < _runs.Count; i++)
            {
                text.Append(_runs[i].Text);
                if (i + 1 < _runs.Count && _runs[i + 1].Href == _runs[i].Href) continue;
                var t = Fold(text.ToString());
                text.Clear();
                if (t.Length > 0) cleaned.Add(new PageRun(t, _runs[i].Href));
            }
            _runs.Clear();
            if (cleaned.Count == 0) return;
            cleaned[0] = cleaned[0] with { Text = cleaned[0].Text.TrimStart(' ') };
            cleaned[^1] = cleaned[^1] with { Text = cleaned[^1].Text.TrimEnd(' ') };
            if (cleaned.All(r => r.Text.Trim().Length == 0)) return;
            Result.Add(new PageBlock(_kind, _level, cleaned));
        }

        /// <summary>Runs of white space become one space; a line break stays a line break.</summary>
        private static string Fold(string s)
        {
            var b = new StringBuilder(s.Length);
            var space = false;
            foreach (var ch in s)
            {
                if (ch == '\u2028')
                {
                    b.Append('\n');
                    space = false;
                    continue;
                }
                if (char.IsWhiteSpace(ch) || char.IsControl(ch))
                {
                    space = true;
                    continue;
                }
                if (space) b.Append(' ');
                space = false;
                b.Append(ch);
            }
            if (space) b.Append(' ');
            return b.ToString().Replace(" \n", "\n").Replace("\n ", "\n");
        }
    }
}
