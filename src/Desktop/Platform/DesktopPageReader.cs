using System.Text;
using AngleSharp.Dom;
using AngleSharp.Html.Parser;
using PimboJigsaw.Engine.Platform;

namespace PimboJigsaw.Desktop.Platform;

/// <summary>
/// The web page panel's reader on a desktop: fetches one page through the HTTP facility (10 s,
/// 2 MiB, text/html only), parses it and keeps its text: title, headings, paragraphs, list items,
/// line breaks and links. Nothing in the page is run or fetched: scripts, styles, pictures,
/// frames and forms are dropped.
/// </summary>
public sealed class DesktopPageReader : IPageReader
{
    public const double TimeoutSeconds = 10;
    public const long MaxBytes = 2 * 1024 * 1024;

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
        return Parse(url, outcome.Body);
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

    /// <summary>The page's text in reading order.</summary>
    public static WebPage Parse(string url, string html)
    {
        var doc = new HtmlParser(new HtmlParserOptions { IsScripting = false }).ParseDocument(html);
        var walker = new Walker();
        if (doc.Body != null) walker.Walk(doc.Body);
        walker.Flush();
        return new WebPage(url, Clean(doc.Title ?? ""), walker.Result);
    }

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
        private PageBlockKind _kind = PageBlockKind.Paragraph;
        private int _level;
        private string? _href;

        // A <br> until the white space is folded.
        private const string LineBreak = "\u2028";

        public void Walk(INode node)
        {
            foreach (var child in node.ChildNodes)
            {
                switch (child)
                {
                    case IText text:
                        AddText(text.Data);
                        break;
                    case IElement el:
                        Element(el);
                        break;
                }
            }
        }

        private void Element(IElement el)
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
                Walk(el);
                Flush(PageBlockKind.Heading, tag[1] - '0');
                return;
            }
            if (tag == "li")
            {
                Flush();
                Walk(el);
                Flush(PageBlockKind.ListItem, 0);
                return;
            }
            if (tag == "a" && el.GetAttribute("href") is { } href && _href == null)
            {
                _href = href;
                Walk(el);
                _href = null;
                return;
            }
            if (Blocks.Contains(tag))
            {
                Flush();
                Walk(el);
                Flush();
                return;
            }
            Walk(el);
        }

        private void AddText(string data)
        {
            if (data.Length == 0) return;
            _runs.Add(new PageRun(data, _href));
        }

        public void Flush(PageBlockKind kind = PageBlockKind.Paragraph, int level = 0)
        {
            _kind = kind;
            _level = level;
            // Join neighbouring runs that share their link, then fold white space as a browser would.
            var merged = new List<PageRun>();
            foreach (var r in _runs)
            {
                if (merged.Count > 0 && merged[^1].Href == r.Href) merged[^1] = merged[^1] with { Text = merged[^1].Text + r.Text };
                else merged.Add(r);
            }
            _runs.Clear();
            var cleaned = new List<PageRun>();
            foreach (var r in merged)
            {
                var t = Fold(r.Text);
                if (t.Length == 0) continue;
                cleaned.Add(r with { Text = t });
            }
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
