namespace PimboJigsaw.Engine.Platform;

/// <summary>Why a page could not be shown.</summary>
public enum PageFailure
{
    None,
    /// <summary>No connection, a refused or broken answer, a non-2xx status.</summary>
    Network,
    TimedOut,
    TooLarge,
    /// <summary>The answer was not an HTML page.</summary>
    NotHtml,
}

public enum PageBlockKind
{
    Heading,
    Paragraph,
    ListItem,
}

/// <summary>A stretch of text; a link when Href is set.</summary>
public sealed record PageRun(string Text, string? Href = null);

/// <summary>One block of the page's text: a heading (Level 1 to 6), a paragraph or a list item.</summary>
public sealed record PageBlock(PageBlockKind Kind, int Level, IReadOnlyList<PageRun> Runs)
{
    public string Text => string.Concat(Runs.Select(r => r.Text));
}

/// <summary>
/// A web page read as text: its title and its blocks in reading order. Nothing of the page is
/// run or fetched beyond the page itself (no scripts, styles, pictures or forms).
/// </summary>
public sealed record WebPage(string Url, string Title, IReadOnlyList<PageBlock> Blocks, PageFailure Failure = PageFailure.None)
{
    public bool Ok => Failure == PageFailure.None;

    /// <summary>The reading stopped at one of the reader's bounds: what was read up to it is kept.</summary>
    public bool Cut { get; init; }

    public static WebPage Failed(string url, PageFailure why) => new(url, "", [], why);
}

/// <summary>
/// The in-game page reader behind the web page panel: fetches one page and hands back its text.
/// Never throws for a network or page fault; a failure is a <see cref="WebPage"/> with its reason.
/// </summary>
public interface IPageReader
{
    Task<WebPage> Load(string url, CancellationToken cancel = default);
}

/// <summary>Used where no reader is set up: every page fails as unreachable.</summary>
public sealed class NoPageReader : IPageReader
{
    public Task<WebPage> Load(string url, CancellationToken cancel = default) =>
        Task.FromResult(WebPage.Failed(url, PageFailure.Network));
}
