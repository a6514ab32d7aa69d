using System.Net;
using System.Net.Sockets;
using System.Text;
using PimboJigsaw.Desktop.Platform;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Desktop.Tests.Service;
using PimboJigsaw.ServiceCore;

namespace PimboJigsaw.Desktop.Tests.Platform;

/// <summary>The desktop HTTP client against the stand-in service on loopback, with its fault modes.</summary>
public sealed class DesktopHttpTests : IAsyncLifetime
{
    private LoopbackService _host = null!;
    private readonly DesktopHttp _http = new();

    private StandIn StandIn => _host.StandIn;
    private string Url(string path) => _host.BaseUrl + path;
    private static readonly HttpOptions FiveSeconds = new(5);

    public Task InitializeAsync()
    {
        _host = LoopbackService.Start(new StandIn(ServiceData.Parse("""{ "country": "JP", "notices": [] }""")));
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _host.DisposeAsync();
    }

    [Fact]
    public async Task AFormGoesAsAnOrderedUtf8FormAndTheAnswerComesBackAsText()
    {
        var fields = new List<KeyValuePair<string, string>> { new("Mode", "Nortification"), new("OS", "Android"), new("Bundle", "ピムボ & co") };
        var r = await _http.PostForm(Url("/appli/AppProperty/mysql_GetData.php"), fields, FiveSeconds);

        Assert.True(r.Ok, r.Error);
        Assert.Equal(200, r.Status);
        Assert.Equal("null", r.Body);
        var seen = StandIn.Seen.Single();
        Assert.Equal("POST", seen.Method);
        Assert.Equal("application/x-www-form-urlencoded", seen.ContentType);
        Assert.Equal("Mode=Nortification&OS=Android&Bundle=%E3%83%94%E3%83%A0%E3%83%9C+%26+co", Encoding.UTF8.GetString(seen.Body));

        var get = await _http.Get(Url("/appli/ipcheck_v2.php"), FiveSeconds);
        Assert.Equal((true, "JP"), (get.Ok, get.Body));
        Assert.Empty(StandIn.Seen[1].Body);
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
    };

    public static TheoryData<string, string> Failures => new()
    {
        { "status 500", "500" },
        { "status 404", "404" },
        { "body of 1 MiB + 1", "response too large" },
        { "3 s delay", "request timed out" },
        { "trickled body", "request timed out" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task EachFaultIsAFailureWithTheClientsErrorText(string faultName, string error)
    {
        var fault = FaultsByName[faultName];
        StandIn.Faults["country"] = fault;
        // Time-outs are tried with a short limit, everything else with room for a busy machine.
        var timeout = error == "request timed out" ? 0.6 : 10;
        var r = await _http.Get(Url("/appli/ipcheck_v2.php"), new HttpOptions(timeout));
        Assert.False(r.Ok);
        Assert.Contains(error, r.Error);
        if (fault.Status != null) Assert.Equal(fault.Body ?? "JP", r.Body);
    }

    [Fact]
    public async Task ABodyOfExactlyTheCapIsRead()
    {
        StandIn.Faults["country"] = new Fault { Body = new string('z', 1024 * 1024) };
        var r = await _http.Get(Url("/appli/ipcheck_v2.php"), FiveSeconds);
        Assert.True(r.Ok, r.Error);
        Assert.Equal(1024 * 1024, r.Body.Length);
    }

    [Fact]
    public async Task NoConnectionIsAFailureNotAnException()
    {
        var free = new TcpListener(IPAddress.Loopback, 0);
        free.Start();
        var port = ((IPEndPoint)free.LocalEndpoint).Port;
        free.Stop();
        var r = await _http.Get($"http://127.0.0.1:{port}/appli/ipcheck_v2.php", FiveSeconds);
        Assert.False(r.Ok);
        Assert.NotEmpty(r.Error);
        Assert.Equal("", r.Body);

        var bad = await _http.Get("not an address", FiveSeconds);
        Assert.False(bad.Ok);
    }

    [Fact]
    public async Task InvalidBytesAreReplacedAndARefusedMediaTypeFails()
    {
        StandIn.Map("GET", "/bytes", (_, _) => Task.FromResult(new ServiceAnswer(200, "text/plain", [(byte)'o', 0xFF, 0xFE, (byte)'k'])));
        var r = await _http.Get(Url("/bytes"), FiveSeconds);
        Assert.True(r.Ok);
        Assert.Equal("o\uFFFD\uFFFDk", r.Body);

        var html = await _http.Get(Url("/bytes"), new HttpOptions(5) { AcceptedMediaTypes = ["text/html"] });
        Assert.False(html.Ok);
        Assert.Contains("text/plain", html.Error);
    }

    [Fact]
    public async Task CancellingAtQuitEndsARunningRequestAtOnce()
    {
        StandIn.Faults["country"] = new Fault { DelaySeconds = 30 };
        var running = _http.Get(Url("/appli/ipcheck_v2.php"), new HttpOptions(30));
        await Task.Delay(200);
        _http.CancelAll();
        var done = await Task.WhenAny(running, Task.Delay(5000));
        Assert.Same(running, done);
        Assert.Equal("request cancelled", (await running).Error);
        Assert.False((await _http.Get(Url("/appli/ipcheck_v2.php"), FiveSeconds)).Ok);
    }
}
