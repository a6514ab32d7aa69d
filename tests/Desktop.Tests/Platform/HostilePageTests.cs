/*
 * Serves hostile pages from a loopback host and checks that DesktopPageReader and
 * WebPageView.LayOut keep to their limits, stop when cancelled and resolve relative links.
 * InitializeAsync maps one route for each entry of the Pages table, and the theory loads the route
 * named by the entry's key, so a new entry is served and tested without more code. xUnit makes a
 * new instance for each test case and awaits InitializeAsync before it and DisposeAsync after it,
 * so cases share neither host nor HTTP client. The redirect test answers from a raw TCP listener
 * instead of the host.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using PimboJigsaw.Desktop.Platform;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Engine.Text;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game.Screens.WebPage;
using PimboJigsaw.Desktop.Tests.Service;
using PimboJigsaw.ServiceCore;

namespace PimboJigsaw.Desktop.Tests.Platform;

/// <summary>
/// Pages made to hurt the reader, served over loopback: each is read within the reader's bounds,
/// laid out within the view's, ends in "…" and the cut message when a bound was hit, and a
/// reading that is cancelled (the panel closed) stops instead of going on.
/// </summary>
public sealed class HostilePageTests : IAsyncLifetime
{
    /// <summary>
    /// The values are functions, so listing the names builds no page text. A new entry must go past
    /// one of the reader's bounds or be added to the exceptions in the theory, which otherwise
    /// expects it to be cut. It must also be small enough to be accepted at all: "huge-paragraph"
    /// is 380,000 times 5 characters, about 1.9 MB, and still has to load with Ok set.
    /// </summary>
    private static readonly Dictionary<string, Func<string>> Pages = new()
    {
        ["deep"] = () => "<p>top</p>" + string.Concat(Enumerable.Repeat("<div>", 100_000)) + "bottom",
        ["deep-inline"] = () => "<p>top</p>" + string.Concat(Enumerable.Repeat("<b><i>", 50_000)) + "bottom",
        ["many-breaks"] = () => "<p>" + string.Concat(Enumerable.Repeat("a<br>", 100_000)),
        ["many-texts"] = () => string.Concat(Enumerable.Repeat("a<!---->", 200_000)),
        ["many-paragraphs"] = () => string.Concat(Enumerable.Repeat("<p>one small paragraph</p>", 60_000)),
        ["huge-paragraph"] = () => "<p>" + string.Concat(Enumerable.Repeat("word ", 380_000)) + "</p>",
        ["huge-word"] = () => "<p>" + new string('w', 20_000) + "</p>",
        ["emoji"] = () => "<h1>😀</h1><p>" + string.Concat(Enumerable.Repeat("😀👨‍👩‍👧🇯🇵𠮷", 60_000)) + "</p>",
        ["lone-surrogate"] = () => "<title>half \ud800</title><p>a \udc00 b \ud83d</p>",
    };

    private LoopbackService _host = null!;
    private readonly DesktopHttp _http = new();

    public Task InitializeAsync()
    {
        var s = new StandIn(ServiceData.Parse("""{ "country": "JP", "notices": [] }"""));
        foreach (var (name, make) in Pages)
        {
            // Encoded once here, not on each request. UTF-8 cannot carry half a surrogate pair, so
            // the encoder writes U+FFFD for each one and the "lone-surrogate" page goes over the
            // wire with that character in it.
            var body = Encoding.UTF8.GetBytes(make());
            s.Map("GET", "/" + name, (r, c) => Task.FromResult(new ServiceAnswer(200, ServiceAnswer.Html, body)));
        }
        s.Map("GET", "/slow", async (r, c) =>
        {
            // Passing c on lets the wait end early when the request is given up. The 30 s are far
            // above the 5 s the cancellation test allows, so a load that ends in time there cannot
            // have ended because the answer came.
            await Task.Delay(TimeSpan.FromSeconds(30), c);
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

    /// <summary>
    /// Gives xUnit the keys only; the test turns a key back into a route, so a case is labelled
    /// with a short name and not with page text.
    /// </summary>
    public static TheoryData<string> Names() => new(Pages.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public async Task AHostilePageIsReadAndLaidOutWithinTheBoundsAndSaysWhenItWasCut(string name)
    {
        var page = await new DesktopPageReader(_http).Load(_host.BaseUrl + "/" + name);
        // A page that was cut still counts as read: Ok must hold for every entry, and Cut alone
        // tells them apart.
        Assert.True(page.Ok, page.Failure.ToString());
        var text = page.Title + string.Concat(page.Blocks.Select(b => b.Text));
        // The lower limit of 1 matters as much as the upper one: a reader that gave back an empty
        // page would otherwise pass.
        Assert.InRange(text.Length, 1, DesktopPageReader.MaxChars);
        Assert.InRange(page.Blocks.Sum(b => b.Runs.Count), 1, DesktopPageReader.MaxNodes);
        Assert.False(Graphemes.HasLoneSurrogate(text), "no half of a surrogate pair is left in the page");
        // Only the pages that go past a bound are cut.
        Assert.Equal(name is not ("huge-word" or "lone-surrogate"), page.Cut);

        var m = new EstimatedTextMeasurer();
        var layout = WebPageView.LayOut(page, m, 524f, "cut here");
        // The 2 extra lines leave room for the "…" and the message that follow the text of a cut
        // page.
        Assert.InRange(layout.Lines.Count, 1, WebPageView.MaxLines + 2);
        foreach (var line in layout.Lines)
        {
            Assert.False(Graphemes.HasLoneSurrogate(line.Text));
            // A line holding a single grapheme may be wider than 524, because it cannot be broken
            // further. Math.Min keeps the range in the message valid for lines shorter than 40
            // characters.
            if (Graphemes.Of(line.Text).Count() > 1) Assert.True(m.Width(line.Text, line.Size) <= 524f, $"'{line.Text[..Math.Min(40, line.Text.Length)]}' runs off the page");
        }
        if (page.Cut) Assert.Equal(["…", "cut here"], layout.Lines.TakeLast(2).Select(l => l.Text));
        if (name == "lone-surrogate") Assert.Equal("half \uFFFD", page.Title);
    }

    [Fact]
    public async Task ACancelledReadingStopsWhereItIsAndDoesNoMoreWork()
    {
        // Cancelled while the page is still on its way: the load ends at once, cancelled.
        using (var closing = new CancellationTokenSource())
        {
            // Not awaited, so that the test can cancel the load while it is waiting for the
            // answer.
            var load = new DesktopPageReader(_http).Load(_host.BaseUrl + "/slow", closing.Token);
            await Task.Delay(100);
            Assert.False(load.IsCompleted);
            closing.Cancel();
            // Racing the load against a 5 s delay makes a load that ignores the token fail the
            // next assertion instead of holding up the test run.
            var ended = await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(5)));
            Assert.Same(load, ended);
            // Either form of ending is accepted: a cancelled task, or a finished one whose page is
            // not Ok. A load that throws some other exception fails here.
            Assert.True(load.IsCanceled || load is { IsCompletedSuccessfully: true, Result.Ok: false });
        }

        // Cancelled before or while the page is read or laid out: nothing more is done.
        using var closed = new CancellationTokenSource();
        closed.Cancel();
        var html = Pages["many-paragraphs"]();
        Assert.ThrowsAny<OperationCanceledException>(() => DesktopPageReader.Parse("https://x.example/", html, closed.Token));
        // Parsed without the token, so that LayOut gets a full page and the cancelled token is the
        // only reason for it to stop.
        var page = DesktopPageReader.Parse("https://x.example/", html);
        Assert.ThrowsAny<OperationCanceledException>(() => WebPageView.LayOut(page, new EstimatedTextMeasurer(), 524f, "cut here", closed.Token));
    }

    [Fact]
    public async Task RelativeLinksFollowTheAddressThePageWasFinallyFoundAt()
    {
        // A tiny server of its own: /old/ sends the reader on to /new/deeper/, whose links are relative.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 asks the system for a free port, so the number can be read only after Start.
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var serving = Task.Run(async () =>
        {
            // Two rounds, one connection each: both answers say "Connection: close", so the reader
            // has to connect again to follow the redirect.
            for (var i = 0; i < 2; i++)
            {
                using var client = await listener.AcceptTcpClientAsync();
                var stream = client.GetStream();
                var request = new StringBuilder();
                var buffer = new byte[4096];
                // TCP may deliver the request in pieces, so reading goes on until the blank line
                // that ends the headers, or until the client closes and n is 0.
                while (!request.ToString().Contains("\r\n\r\n"))
                {
                    var n = await stream.ReadAsync(buffer);
                    if (n == 0) break;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                var redirect = request.ToString().StartsWith("GET /old/", StringComparison.Ordinal);
                var body = redirect ? "" : "<p><a href=\"next.html\">next</a> <a href=\"../up.html\">up</a></p>";
                var head = redirect
                    ? $"HTTP/1.1 302 Found\r\nLocation: http://127.0.0.1:{port}/new/deeper/\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"
                    : $"HTTP/1.1 200 OK\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.UTF8.GetBytes(head + body));
            }
        });
        var page = await new DesktopPageReader(_http).Load($"http://127.0.0.1:{port}/old/");
        // Awaiting the server task brings out an exception thrown inside it, and the limit stops
        // the test from hanging if a second request never comes.
        await serving.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(page.Ok, page.Failure.ToString());
        Assert.Equal($"http://127.0.0.1:{port}/new/deeper/", page.Url);
        var links = page.Blocks.SelectMany(b => b.Runs).Where(r => r.Href != null).Select(r => WebPageView.ResolveLink(page.Url, r.Href!));
        // From /new/deeper/, "next.html" stays in that folder and "../up.html" climbs to /new/.
        // Resolved against the requested /old/ they would give /old/next.html and /up.html, so
        // this fails if page.Url is not the final address.
        Assert.Equal([$"http://127.0.0.1:{port}/new/deeper/next.html", $"http://127.0.0.1:{port}/new/up.html"], links);
    }
}
