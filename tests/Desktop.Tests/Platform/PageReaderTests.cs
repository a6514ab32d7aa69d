/*
 * Loads small pages from a loopback host through DesktopPageReader and checks the blocks, links
 * and failure reasons that come back. InitializeAsync maps one route for each situation before the
 * host starts, and the tests pick a route by its path. The host and the HTTP client belong to one
 * test case, since xUnit makes a new instance for each, so the list of requests the host has seen
 * holds only that case's own. One test stops the host itself and has to put a new one in its
 * place.
 */
using System.Text;
using PimboJigsaw.Desktop.Platform;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Desktop.Tests.Service;
using PimboJigsaw.ServiceCore;

namespace PimboJigsaw.Desktop.Tests.Platform;

/// <summary>The in-game page reader against small pages served by the stand-in on loopback.</summary>
public sealed class PageReaderTests : IAsyncLifetime
{
    /// <summary>
    /// Spacing and markup here are test input: the padded title, the run of spaces, the line break
    /// inside the paragraph and the entity each have a counterpart in the expected blocks. Words in
    /// capitals sit where the reader must not pick up text.
    /// </summary>
    private const string Fixture = """
        <!DOCTYPE html>
        <html><head><title>  Help &amp; tips </title>
        <style>body { color: red }</style>
        <script>document.write("SCRIPT RAN")</script></head>
        <body>
        <h1>How to play</h1>
        <p>Drag a   piece
           onto its <b>own</b> slot.<br>Then let go.</p>
        <ul><li>Easy: 6 pieces</li><li>Hard: <a href="/hard">20 pieces</a></li></ul>
        <script>alert("never")</script><noscript>NOSCRIPT TEXT</noscript>
        <img src="/x.png" alt="PICTURE"><form action="/f"><input value="FORM FIELD"><button>SEND</button></form>
        <h2>Contact</h2><p>Write to <a href="mailto:help@site.example">us</a>.</p>
        </body></html>
        """;

    private LoopbackService _host = null!;
    private readonly DesktopHttp _http = new();

    public Task InitializeAsync()
    {
        var s = new StandIn(ServiceData.Parse("""{ "country": "JP", "notices": [] }"""));
        s.Map("GET", "/fixture", (r, c) => Task.FromResult(ServiceAnswer.Text(200, Fixture, ServiceAnswer.Html)));
        // Sent without the HTML content type that the other routes pass, which is what makes the
        // reader answer NotHtml.
        s.Map("GET", "/plain", (r, c) => Task.FromResult(ServiceAnswer.Text(200, "just text")));
        // 3 MiB of one letter, 3,145,728 bytes before the tags. The reader must refuse this page
        // as TooLarge rather than cut it.
        s.Map("GET", "/huge", (r, c) => Task.FromResult(new ServiceAnswer(200, ServiceAnswer.Html, Encoding.UTF8.GetBytes("<p>" + new string('x', 3 * 1024 * 1024) + "</p>"))));
        s.Map("GET", "/missing", (r, c) => Task.FromResult(ServiceAnswer.Text(404, "<h1>no</h1>", ServiceAnswer.Html)));
        s.Map("GET", "/slow", async (r, c) =>
        {
            // Longer than the 1 s timeout the failure test gives its reader, so the timeout comes
            // first.
            await Task.Delay(TimeSpan.FromSeconds(5), c);
            return ServiceAnswer.Text(200, "<p>late</p>", ServiceAnswer.Html);
        });
        _host = LoopbackService.Start(s);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _host.DisposeAsync();
    }

    [Fact]
    public async Task APageBecomesItsTitleHeadingsParagraphsListsAndLinksAndNothingElse()
    {
        var page = await new DesktopPageReader(_http).Load(_host.BaseUrl + "/fixture");
        Assert.True(page.Ok, page.Failure.ToString());
        Assert.Equal("Help & tips", page.Title);
        // Level is the heading's number and 0 for other kinds. White space in the source, line
        // breaks included, shrinks to one space, while a br becomes "\n" within the same
        // paragraph.
        Assert.Equal(
        [
            (PageBlockKind.Heading, 1, "How to play"),
            (PageBlockKind.Paragraph, 0, "Drag a piece onto its own slot.\nThen let go."),
            (PageBlockKind.ListItem, 0, "Easy: 6 pieces"),
            (PageBlockKind.ListItem, 0, "Hard: 20 pieces"),
            (PageBlockKind.Heading, 2, "Contact"),
            (PageBlockKind.Paragraph, 0, "Write to us."),
        ], page.Blocks.Select(b => (b.Kind, b.Level, b.Text)));
        // Links keep the address as written in the page: "/hard" is not made absolute by the
        // reader.
        Assert.Equal(["/hard", "mailto:help@site.example"], page.Blocks.SelectMany(b => b.Runs).Where(r => r.Href != null).Select(r => r.Href));
        var all = page.Title + string.Concat(page.Blocks.Select(b => b.Text));
        // "never" comes from the second script and "color" from the style sheet, so the text of
        // both elements is covered as well as that of noscript, the picture and the form.
        foreach (var never in new[] { "SCRIPT RAN", "never", "NOSCRIPT", "PICTURE", "FORM FIELD", "SEND", "color" })
            Assert.DoesNotContain(never, all);
        // Nothing but the page itself was asked for: no picture, script or form address.
        Assert.Equal(["/fixture"], _host.StandIn.Seen.Select(r => r.Path));
    }

    [Theory]
    [InlineData("/plain", PageFailure.NotHtml)]
    [InlineData("/huge", PageFailure.TooLarge)]
    [InlineData("/missing", PageFailure.Network)]
    [InlineData("/slow", PageFailure.TimedOut)]
    public async Task APageThatCannotBeShownSaysWhy(string path, PageFailure why)
    {
        var page = await new DesktopPageReader(_http, timeoutSeconds: 1).Load(_host.BaseUrl + path);
        Assert.False(page.Ok);
        Assert.Equal(why, page.Failure);
        Assert.Empty(page.Blocks);
    }

    [Fact]
    public async Task AClosedPortIsAnUnreachablePage()
    {
        // Holds the whole base address, not just a port number, and is taken before the host is
        // disposed.
        var port = _host.BaseUrl;
        await _host.DisposeAsync();
        var page = await new DesktopPageReader(_http, timeoutSeconds: 2).Load(port + "/fixture");
        Assert.Equal(PageFailure.Network, page.Failure);
        // DisposeAsync will dispose _host once more after the test, so the field is given a
        // running host again.
        _host = LoopbackService.Start(new StandIn(ServiceData.Parse("""{ "country": "JP", "notices": [] }""")));
    }
}
