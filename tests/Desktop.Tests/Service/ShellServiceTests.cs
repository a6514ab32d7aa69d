using System.Text;
using System.Text.Json;
using PimboJigsaw.Desktop.Platform;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Hosting;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Game;
using PimboJigsaw.Game.Screens.WebPage;
using PimboJigsaw.Game.Shell;
using PimboJigsaw.ServiceCore;

namespace PimboJigsaw.Desktop.Tests.Service;

/// <summary>The usage ping reaching the stand-in's collector, and the pages the stand-in serves for the web page panel.</summary>
[Collection(ServiceRig.Collection)]
public sealed class ShellServiceTests : IAsyncLifetime
{
    private LoopbackService _service = null!;
    private readonly DesktopHttp _http = new();
    private StandIn StandIn => _service.StandIn;

    public Task InitializeAsync()
    {
        _service = LoopbackService.Start(new StandIn(ServiceData.Parse(ServiceRig.Passing)));
        return Task.CompletedTask;
    }

    /// <summary>
    /// The client goes first, so that it is finished with its connections before the server they
    /// lead to stops.
    /// </summary>
    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _service.DisposeAsync();
    }

    [Fact]
    public async Task TheThreeHitsReachTheCollectorInOrderWithoutTheIdentifier()
    {
        var log = new Log(null, toStderr: false);
        var endpoint = DesktopAnalytics.Resolve("/collect", _service.BaseUrl);
        using var analytics = new DesktopAnalytics(new DesktopHttp(), Task.FromResult(endpoint), "UA-TEST-1", log);
        using (var host = GameHost.Create(new HostOptions { Platform = RuntimePlatform.Android, Version = "1.0.2", Analytics = analytics, Http = _http, ServiceBase = _service.BaseUrl }))
        {
            GameSession.Start(host.World, new GameOptions { SkipLaunch = true });
            host.Step();
            // The hits travel over real HTTP while the test runs on, so reading the collector any
            // earlier could find fewer than three. The limit turns a hang into a failure.
            await analytics.Idle.WaitAsync(TimeSpan.FromSeconds(20));

            var hits = StandIn.Hits.Recent();
            Assert.Equal(["session-start", "app-view", "session-end"], hits.Select(h => h["t"]));
            // The screen name is the application name, a platform part, the version and the
            // screen: Android and 1.0.2 from the host options give the "_And_1.0.2" part.
            Assert.Equal("ピムボジグソー_And_1.0.2 | StartUp", hits[1]["cd"]);
            Assert.All(hits, h => Assert.Equal(("ピムボジグソー_And_1.0.2", "1.0.2", "UA-TEST-1", analytics.ClientId), (h["an"], h["av"], h["tid"], h["cid"])));
            // The length check shows that an identifier exists at all; only then does its absence
            // from the body, path and query of the kept requests mean anything.
            var id = CmnMng.UUID;
            Assert.Equal(16, id.Length);
            Assert.All(StandIn.Seen, r => Assert.DoesNotContain(id, Encoding.UTF8.GetString(r.Body) + r.Path + r.Query));
            // The client id does travel in each hit as "cid", checked above, but it must not be
            // written to the log.
            Assert.DoesNotContain(analytics.ClientId, string.Join('\n', log.Lines));
            Assert.True(log.Contains("analytics: sent app-view 'ピムボジグソー_And_1.0.2 | StartUp'"));
        }

        // GET /collect lists what it took.
        using var client = new HttpClient();
        // The host is disposed by now and the count must still be three, so closing it may not add
        // a hit.
        using var listed = JsonDocument.Parse(await client.GetStringAsync(_service.BaseUrl + "/collect"));
        Assert.Equal(3, listed.RootElement.GetArrayLength());
    }

    [Theory]
    [InlineData("", "http://127.0.0.1:5000", "")]
    [InlineData("/collect", "http://127.0.0.1:5000", "http://127.0.0.1:5000/collect")]
    [InlineData("/collect", "", "")]
    [InlineData("https://stats.example/hit", "http://127.0.0.1:5000", "https://stats.example/hit")]
    [InlineData("http://stats.example/hit", "http://127.0.0.1:5000", "")]
    [InlineData("http://127.0.0.1:9/hit", "", "http://127.0.0.1:9/hit")]
    [InlineData("ftp://stats.example/", "", "")]
    public void TheEndpointSettingIsAPathOnTheServiceAFullSafeAddressOrOff(string setting, string service, string expected) =>
        Assert.Equal(expected, DesktopAnalytics.Resolve(setting, service));

    [Fact]
    public async Task AnUnreachableCollectorIsLoggedOnceAndDelaysNothing()
    {
        var log = new Log(null, toStderr: false);
        // The address is taken from a running service that is then stopped, which gives a
        // well-formed loopback address where the connection should fail.
        var closed = _service.BaseUrl;
        await _service.DisposeAsync();
        using var analytics = new DesktopAnalytics(new DesktopHttp(), Task.FromResult(closed + "/collect"), "UA-TEST-1", log);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Three sends but one log line expected below: repeated failures must not fill the log.
        // The one-second check covers only the calls to Send; the failures themselves are awaited
        // through Idle.
        for (var i = 0; i < 3; i++) analytics.Send(new AnalyticsHit(HitKind.SessionStart));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), "sending waits for nothing");
        await analytics.Idle.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Single(log.Lines, l => l.Contains("analytics: could not send"));
        // DisposeAsync will dispose whatever _service holds, so a running service is put back in
        // place of the one already stopped.
        _service = LoopbackService.Start(new StandIn(ServiceData.Parse(ServiceRig.Passing)));
    }

    /// <summary>
    /// The rows fail one rule each: wrong media type (415), JSON cut short, an array instead of an
    /// object, a value that is not a string, and no "t" (400). The last row meets them all and gets
    /// 204.
    /// </summary>
    [Theory]
    [InlineData("text/plain", "{\"t\":\"app-view\"}", 415)]
    [InlineData("application/json", "{\"t\":\"app-view\"", 400)]
    [InlineData("application/json", "[1,2]", 400)]
    [InlineData("application/json", "{\"t\":3}", 400)]
    [InlineData("application/json", "{\"cd\":\"x\"}", 400)]
    [InlineData("application/json", "{\"t\":\"app-view\",\"cd\":\"x\"}", 204)]
    public async Task TheCollectorTakesOnlySmallHitsOfStrings(string type, string body, int status)
    {
        var a = await StandIn.Answer(new ServiceRequest("POST", "/collect", type, Encoding.UTF8.GetBytes(body)));
        Assert.Equal(status, a.Status);
        // A refused hit must leave no trace in the list, so the count is one only for the accepted
        // row.
        Assert.Equal(status == 204 ? 1 : 0, StandIn.Hits.Recent().Count);
    }

    [Fact]
    public async Task AnOversizedHitIsRefusedAndTheListStaysBounded()
    {
        // The body comes to 5008 bytes and is otherwise a valid hit, so its size is the only
        // ground for the 413.
        var big = "{\"t\":\"" + new string('a', 5000) + "\"}";
        Assert.Equal(413, (await StandIn.Answer(new ServiceRequest("POST", "/collect", "application/json", Encoding.UTF8.GetBytes(big)))).Status);
        // Hits n0 to n(Keep + 4) are sent. The list must hold exactly Keep of them with the newest
        // last, so the five oldest, n0 to n4, have been dropped.
        for (var i = 0; i < HitLog.Keep + 5; i++)
            await StandIn.Answer(new ServiceRequest("POST", "/collect", "application/json", Encoding.UTF8.GetBytes($"{{\"t\":\"n{i}\"}}")));
        var recent = StandIn.Hits.Recent();
        Assert.Equal(HitLog.Keep, recent.Count);
        Assert.Equal($"n{HitLog.Keep + 4}", recent[^1]["t"]);
    }

    /// <summary>
    /// The privacy page's language is chosen by its path, the help page's by the Lang query, which
    /// is passed apart from the path. The privacy rows tie the text to what the game stores, so a
    /// rewording of the page can fail here.
    /// </summary>
    [Theory]
    [InlineData("/appli/privacy/jp/", "", "prefs.json")]
    [InlineData("/appli/privacy/jp/", "", "screenshotR.png")]
    [InlineData("/appli/privacy/jp/", "", "識別子")]
    [InlineData("/appli/privacy/en/", "", "prefs.json")]
    [InlineData("/appli/privacy/en/", "", "never sent anywhere")]
    [InlineData("/appli/privacy/en/", "", "nothing leaves your computer")]
    [InlineData("/appli/pimbojigsaw/help.php", "Lang=Ja", "あそびかた")]
    [InlineData("/appli/pimbojigsaw/help.php", "Lang=En", "How to play")]
    public async Task TheServicesPagesAreHtmlInBothLanguages(string path, string query, string says)
    {
        var a = await StandIn.Answer(new ServiceRequest("GET", path, "", [], query));
        Assert.Equal(200, a.Status);
        Assert.StartsWith("text/html", a.ContentType);
        Assert.Contains(says, Encoding.UTF8.GetString(a.Body));
    }

    [Theory]
    [InlineData("/appli/pimbojigsaw/help.php", "Lang=Fr", 400)]
    [InlineData("/appli/../help.php", "Lang=Ja", 404)]
    [InlineData("/appli/privacy/de/", "", 404)]
    public async Task OtherPageAddressesAreRefused(string path, string query, int status) =>
        Assert.Equal(status, (await StandIn.Answer(new ServiceRequest("GET", path, "", [], query))).Status);

    [Fact]
    public void ThePrivacyButtonShowsTheStandInsPolicyInsideTheGame()
    {
        using var host = GameHost.Create(new HostOptions { Language = "en", Http = _http, ServiceBase = _service.BaseUrl, PageReader = new DesktopPageReader(_http) });
        GameSession.Start(host.World);
        host.Run(host.Driver.WaitUntilTappable("StartButton", 20));
        host.Tap("PrivacyButton");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The page arrives over real HTTP, so frames are stepped with a short real sleep until the
        // view is no longer busy. If 20 seconds pass, the loop just ends and the assertions below
        // report the failure.
        while (KMWebViewMng.webView is { Busy: true } && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step();
            Thread.Sleep(1);
        }
        host.StepSeconds(0.3f);
        var view = KMWebViewMng.webView!;
        Assert.NotNull(view.Page);
        // Two different titles: the caption the game puts on its panel, and the title read from
        // the page itself.
        Assert.Equal("PRIVACY POLICY", KMWebViewMng.mng!.TitleText!.Text);
        Assert.Equal("Privacy policy", view.Page!.Title);
        Assert.Contains(view.Page.Blocks, b => b.Text.Contains("prefs.json"));
        Assert.Contains(view.LineTexts, l => l.Contains("What the game stores"));
        Assert.Contains(StandIn.Seen, r => r.Path == "/appli/privacy/en/");
    }

    [Theory]
    [InlineData("http://203.0.113.9/collect", "plain http goes to this machine only")]
    [InlineData("file:///tmp/hits", "the scheme 'file' is not https or http")]
    public async Task AUsageHitRedirectedOutsideTheAddressRuleIsNotSentOnAndIsLoggedWithItsAddress(string target, string reason)
    {
        // A 307 asks the client to repeat the POST with its body, so following it would hand the
        // hit to the other address.
        StandIn.Faults["collect"] = new Fault { Redirect = target, Status = 307 };
        var log = new Log(null, toStderr: false);
        using var analytics = new DesktopAnalytics(new DesktopHttp(), Task.FromResult(_service.BaseUrl + "/collect"), "UA-TEST-1", log);
        analytics.Send(new AnalyticsHit(HitKind.SessionStart));
        await analytics.Idle.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Single(log.Lines, l => l.Contains($"redirect to '{target}' refused: {reason}", StringComparison.Ordinal));
        Assert.Empty(StandIn.Hits.Recent());
    }

    [Theory]
    [InlineData("http://203.0.113.9/appli/privacy/en/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    public async Task APageRedirectedOutsideTheAddressRuleIsAPageThatCannotBeShown(string target)
    {
        StandIn.Faults["privacy"] = new Fault { Redirect = target };
        var log = new Log(null, toStderr: false);
        using var http = new DesktopHttp(log: log);
        var outcome = await http.Get(_service.BaseUrl + "/appli/privacy/en/", new HttpOptions(10) { AcceptedMediaTypes = ["text/html"] });
        Assert.False(outcome.Ok);
        Assert.Contains($"redirect to '{target}' refused", outcome.Error);
        // The same page is asked for again, now through the reader. With the direct Get above,
        // that makes the two refusals counted in the log.
        var page = await new DesktopPageReader(http).Load(_service.BaseUrl + "/appli/privacy/en/");
        Assert.False(page.Ok);
        Assert.Equal(PageFailure.Network, page.Failure);
        // The page panel keeps only the kind of failure; the facility's log names the address and the reason.
        Assert.Equal(2, log.Lines.Count(l => l.Contains($"http: redirect to '{target}' refused", StringComparison.Ordinal) && l.Contains("(from " + _service.BaseUrl + "/appli/privacy/en/)", StringComparison.Ordinal)));
    }
}
