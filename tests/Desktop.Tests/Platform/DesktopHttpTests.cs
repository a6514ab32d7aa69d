using System.Net;
using System.Net.Sockets;
using System.Text;
using PimboJigsaw.Desktop.Platform;
using PimboJigsaw.Desktop.Tests.Service;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.ServiceCore;

namespace PimboJigsaw.Desktop.Tests.Platform;

/// <summary>
/// The desktop HTTP facility against the stand-in with its fault modes, both ways the game meets
/// it: answered in-process (the built-in service) and over a socket (the standalone server).
/// </summary>
public sealed class DesktopHttpTests : IAsyncLifetime
{
    private LoopbackService _host = null!;
    private StandIn _inProcess = null!;
    private DesktopHttp _http = null!;

    private static readonly HttpOptions FiveSeconds = new(5);

    /// <summary>
    /// xUnit builds a new instance for each case, so the faults and the list of seen requests start
    /// empty. The checks that count requests rely on that.
    /// </summary>
    public Task InitializeAsync()
    {
        _host = LoopbackService.Start(new StandIn(ServiceData.Parse("""{ "country": "JP", "notices": [] }""")));
        _inProcess = new StandIn(ServiceData.Parse("""{ "country": "JP", "notices": [] }"""));
        _http = new DesktopHttp(new StandInHandler(_inProcess));
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _host.DisposeAsync();
    }

    private StandIn StandIn(bool inProcess) => inProcess ? _inProcess : _host.StandIn;

    /// <summary>
    /// The address alone decides the route, so it must be paired with StandIn called with the same
    /// flag.
    /// </summary>
    private string Url(bool inProcess, string path) => (inProcess ? StandInHandler.BaseUrl : _host.BaseUrl) + path;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AFormGoesAsAnOrderedUtf8FormAndTheAnswerComesBackAsText(bool inProcess)
    {
        var fields = new List<KeyValuePair<string, string>> { new("Mode", "Nortification"), new("OS", "Android"), new("Bundle", "ピムボ & co") };
        var r = await _http.PostForm(Url(inProcess, "/appli/AppProperty/mysql_GetData.php"), fields, FiveSeconds);

        Assert.True(r.Ok, r.Error);
        Assert.Equal(200, r.Status);
        Assert.Equal("null", r.Body);
        var seen = StandIn(inProcess).Seen.Single();
        Assert.Equal("POST", seen.Method);
        Assert.Equal("application/x-www-form-urlencoded", seen.ContentType);
        // The fields keep the order of the list. Each kana is three UTF-8 bytes, each escaped, a
        // space becomes + and the & inside the value becomes %26, so it cannot be taken for a
        // separator.
        Assert.Equal("Mode=Nortification&OS=Android&Bundle=%E3%83%94%E3%83%A0%E3%83%9C+%26+co", Encoding.UTF8.GetString(seen.Body));

        var get = await _http.Get(Url(inProcess, "/appli/ipcheck_v2.php"), FiveSeconds);
        Assert.Equal((true, "JP"), (get.Ok, get.Body));
        // Index 1 is the GET, as the form above was request 0.
        Assert.Empty(StandIn(inProcess).Seen[1].Body);
        Assert.Equal(Url(inProcess, "/appli/ipcheck_v2.php"), get.FinalUrl);
    }

    /// <summary>The faults by a short name, so a test's name does not carry a megabyte of body.</summary>
    private static readonly Dictionary<string, Fault> FaultsByName = new()
    {
        ["status 500"] = new Fault { Status = 500, Body = "server broke" },
        ["status 404"] = new Fault { Status = 404 },
        ["body of 1 MiB + 1"] = new Fault { Body = new string('x', 1024 * 1024 + 1) },
        ["3 s delay"] = new Fault { DelaySeconds = 3 },
        // 200 bytes at 8 bytes a 50 ms: the head arrives at once, the body takes more than a second.
        ["trickled body"] = new Fault { Body = new string('y', 200), TrickleSeconds = 0.05 },
        ["head, then silence"] = new Fault { Silence = true },
        ["reset mid-body"] = new Fault { Body = new string('r', 4000), ResetAfterBytes = 1000 },
        ["reset before the body"] = new Fault { ResetAfterBytes = 0 },
        ["redirect off this machine"] = new Fault { Redirect = "http://203.0.113.9/appli/ipcheck_v2.php" },
        ["redirect to a file"] = new Fault { Redirect = "file:///etc/passwd", Status = 307 },
        ["redirect to another scheme"] = new Fault { Redirect = "ftp://files.example/x" },
        ["redirect with a user name"] = new Fault { Redirect = "https://user@files.example/x" },
        ["redirect to itself"] = new Fault { Redirect = "/appli/ipcheck_v2.php" },
    };

    /// <summary>
    /// Each of the 13 faults runs once per route, 26 cases in all. Only the name travels in the
    /// data; the test looks the fault up again.
    /// </summary>
    public static TheoryData<string, string, bool> Failures()
    {
        // The second text is a part the error must contain. For the two resets it is empty, which
        // any error contains, so there the test asks only that some error text is given.
        var cases = new (string fault, string error)[]
        {
            ("status 500", "500"),
            ("status 404", "404"),
            ("body of 1 MiB + 1", "response too large"),
            ("3 s delay", "request timed out"),
            ("trickled body", "request timed out"),
            ("head, then silence", "request timed out"),
            ("reset mid-body", ""),
            ("reset before the body", ""),
            ("redirect off this machine", "redirect to 'http://203.0.113.9/appli/ipcheck_v2.php' refused: plain http goes to this machine only"),
            ("redirect to a file", "redirect to 'file:///etc/passwd' refused: the scheme 'file' is not https or http"),
            ("redirect to another scheme", "redirect to 'ftp://files.example/x' refused: the scheme 'ftp' is not https or http"),
            ("redirect with a user name", "refused: an address with a user name"),
            ("redirect to itself", "too many redirects"),
        };
        var data = new TheoryData<string, string, bool>();
        foreach (var (fault, error) in cases)
        {
            data.Add(fault, error, true);
            data.Add(fault, error, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task EachFaultIsAFailureWithTheClientsErrorText(string faultName, string error, bool inProcess)
    {
        var fault = FaultsByName[faultName];
        StandIn(inProcess).Faults["country"] = fault;
        // Time-outs are tried with a short limit, everything else with room for a busy machine.
        var timeout = error == "request timed out" ? 0.6 : 10;
        // The short limit of 0.6 s has to cover the body as well as the head: the trickled body
        // needs 200 / 8 = 25 pieces at 50 ms, about 1.25 s, though its head comes at once.
        var r = await _http.Get(Url(inProcess, "/appli/ipcheck_v2.php"), new HttpOptions(timeout));
        Assert.False(r.Ok);
        Assert.NotEmpty(r.Error);
        Assert.Contains(error, r.Error);
        // An error status still hands over the body it came with. The 404 fault sets no body, so
        // the usual country answer, JP, is expected.
        if (fault.Status is >= 400) Assert.Equal(fault.Body ?? "JP", r.Body);
        // Nothing was sent to a refused target: the stand-in saw the first request alone (or its own redirects).
        if (fault.Redirect is { } to && !to.StartsWith('/')) Assert.Single(StandIn(inProcess).Seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ABodyCutInsideEveryCharacterArrivesWhole(bool inProcess)
    {
        // Mixes characters of three, four and two UTF-8 bytes, 15 bytes a round. Decoding each
        // received piece by itself would turn the cut characters into replacement marks.
        var text = string.Concat(Enumerable.Repeat("ピムボ😀é", 300));
        StandIn(inProcess).Faults["country"] = new Fault { Body = text, SplitCharacters = true };
        var r = await _http.Get(Url(inProcess, "/appli/ipcheck_v2.php"), FiveSeconds);
        Assert.True(r.Ok, r.Error);
        Assert.Equal(text, r.Body);
    }

    [Theory]
    [InlineData(true, 302)]
    [InlineData(true, 307)]
    [InlineData(false, 303)]
    [InlineData(false, 308)]
    public async Task ARedirectOnThisMachineIsFollowedAndAFormGoesOnAsTheStatusSays(bool inProcess, int status)
    {
        var s = StandIn(inProcess);
        s.Faults["CommonInfo"] = new Fault { Redirect = Url(inProcess, "/moved"), Status = status };
        // The same path is mapped for both methods with different answers, so the body that comes
        // back tells which method the client went on with.
        s.Map("POST", "/moved", (r, c) => Task.FromResult(ServiceAnswer.Text(200, "posted " + Encoding.UTF8.GetString(r.Body))));
        s.Map("GET", "/moved", (r, c) => Task.FromResult(ServiceAnswer.Text(200, "got")));
        var r = await _http.PostForm(Url(inProcess, "/appli/AppProperty/mysql_GetData.php"), [new("Mode", "CommonInfo")], FiveSeconds);
        Assert.True(r.Ok, r.Error);
        // 307 and 308 repeat the form; 302 and 303 go on with a GET.
        Assert.Equal(status is 307 or 308 ? "posted Mode=CommonInfo" : "got", r.Body);
        Assert.Equal(Url(inProcess, "/moved"), r.FinalUrl);
    }

    [Fact]
    public async Task ARedirectBetweenTheEmbeddedAndARealServiceIsCheckedLikeAnyOther()
    {
        _inProcess.Faults["country"] = new Fault { Redirect = _host.BaseUrl + "/appli/ipcheck_v2.php" };
        _host.StandIn.Data.Country = "FR";
        var r = await _http.Get(StandInHandler.BaseUrl + "/appli/ipcheck_v2.php", FiveSeconds);
        Assert.True(r.Ok, r.Error);
        Assert.Equal("FR", r.Body);
        Assert.Equal(_host.BaseUrl + "/appli/ipcheck_v2.php", r.FinalUrl);
    }

    [Theory]
    [InlineData("http://198.51.100.1/page", "plain http goes to this machine only")]
    [InlineData("file:///etc/hosts", "the scheme 'file' is not https or http")]
    [InlineData("not an address", "bad address")]
    public async Task AFirstAddressOutsideTheRuleIsRefusedUnsent(string url, string error)
    {
        // A refused address gives a failed result with the reason in its error, even when the text
        // cannot be read as an address.
        var r = await _http.Get(url, FiveSeconds);
        Assert.False(r.Ok);
        Assert.Contains(error, r.Error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ABodyOfExactlyTheCapIsRead(bool inProcess)
    {
        // The cap is inclusive: 1,048,576 bytes pass here, while the fault with one more is
        // refused as too large. The letter is one byte, so characters and bytes count the same.
        StandIn(inProcess).Faults["country"] = new Fault { Body = new string('z', 1024 * 1024) };
        var r = await _http.Get(Url(inProcess, "/appli/ipcheck_v2.php"), FiveSeconds);
        Assert.True(r.Ok, r.Error);
        Assert.Equal(1024 * 1024, r.Body.Length);
    }

    [Fact]
    public async Task NoConnectionIsAFailureNotAnException()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves that port with
        // nobody listening, so the connection fails.
        var free = new TcpListener(IPAddress.Loopback, 0);
        free.Start();
        var port = ((IPEndPoint)free.LocalEndpoint).Port;
        free.Stop();
        var r = await _http.Get($"http://127.0.0.1:{port}/appli/ipcheck_v2.php", FiveSeconds);
        Assert.False(r.Ok);
        Assert.NotEmpty(r.Error);
        Assert.Equal("", r.Body);

        // A facility without the embedded stand-in cannot reach its address either.
        using var plain = new DesktopHttp();
        var none = await plain.Get(StandInHandler.BaseUrl + "/appli/ipcheck_v2.php", FiveSeconds);
        Assert.False(none.Ok);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task InvalidBytesAreReplacedAndARefusedMediaTypeFails(bool inProcess)
    {
        // 0xFF and 0xFE cannot occur in UTF-8, so each becomes one U+FFFD and the letters around
        // them survive. Bad bytes do not make the request fail.
        StandIn(inProcess).Map("GET", "/bytes", (_, _) => Task.FromResult(new ServiceAnswer(200, "text/plain", [(byte)'o', 0xFF, 0xFE, (byte)'k'])));
        var r = await _http.Get(Url(inProcess, "/bytes"), FiveSeconds);
        Assert.True(r.Ok);
        Assert.Equal("o\uFFFD\uFFFDk", r.Body);

        // The same answer as before, but now with a list of accepted types that lacks its own; the
        // error names the type that came.
        var html = await _http.Get(Url(inProcess, "/bytes"), new HttpOptions(5) { AcceptedMediaTypes = ["text/html"] });
        Assert.False(html.Ok);
        Assert.Contains("text/plain", html.Error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task CancellingAtQuitEndsARunningRequestAtOnce(bool inProcess)
    {
        StandIn(inProcess).Faults["country"] = new Fault { DelaySeconds = 30 };
        // Delay and limit are both 30 s, so neither can end the request within the 5 s allowed
        // below; only the cancelling can.
        var running = _http.Get(Url(inProcess, "/appli/ipcheck_v2.php"), new HttpOptions(30));
        // Gives the request time to get under way, so that a running one is cancelled.
        await Task.Delay(200);
        _http.CancelAll();
        // Racing against a delay makes a cancel that does not work fail the test after 5 s instead
        // of holding it up for 30.
        var done = await Task.WhenAny(running, Task.Delay(5000));
        Assert.Same(running, done);
        Assert.Equal("request cancelled", (await running).Error);
        Assert.False((await _http.Get(Url(inProcess, "/appli/ipcheck_v2.php"), FiveSeconds)).Ok);
    }
}
