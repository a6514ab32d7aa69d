/*
 * Puts two separate StandIn objects, parsed from the same Data, behind a real socket and behind an
 * in-process handler, and demands identical answers. xUnit makes a new instance for each mode, so
 * InitializeAsync builds both hosts before the test and DisposeAsync takes them down after it. The
 * test plants the mode's fault in both, then Fetch turns each route's exchange into one string per
 * host for comparison.
 */
using System.Text;
using PimboJigsaw.ServiceCore;

namespace PimboJigsaw.Desktop.Tests.Service;

/// <summary>
/// The two hosts of the stand-in send the same answer: the in-process handler the game embeds and
/// the ASP.NET Core server give every route under every fault mode the same status, headers and
/// bytes (and a reset is a failed read from both).
/// </summary>
public sealed class HostParityTests : IAsyncLifetime
{
    private const string Data = """
        {
          "country": "JP",
          "commonInfo": [ { "Kind": "iPadModel", "Data": "iPad8" } ],
          "property": [ { "Bundle": "All", "Maintenance": "false" } ],
          "notices": [ { "DiscriptJP": "ピムボのおしらせ😀", "DiscriptEN": "News" } ]
        }
        """;

    private LoopbackService _server = null!;
    private StandIn _embedded = null!;
    private HttpClient _overSocket = null!;
    private HttpClient _inProcess = null!;

    public Task InitializeAsync()
    {
        _server = LoopbackService.Start(new StandIn(ServiceData.Parse(Data)));
        _embedded = new StandIn(ServiceData.Parse(Data));
        // Redirects are left unfollowed so the test sees the 307 and its Location; following it
        // would send the client off to another host.
        _overSocket = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(10) };
        _inProcess = new HttpClient(new StandInHandler(_embedded)) { Timeout = TimeSpan.FromSeconds(10) };
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The clients go first so that their idle connections are closed before the server is
        // asked to stop.
        _overSocket.Dispose();
        _inProcess.Dispose();
        await _server.DisposeAsync();
    }

    private static readonly (string method, string path, string? form)[] Routes =
    [
        ("GET", "/appli/ipcheck_v2.php", null),
        ("POST", "/appli/AppProperty/mysql_GetData.php", "Mode=CommonInfo"),
        ("POST", "/appli/AppProperty/mysql_GetData.php", "Mode=Property&Bundle=pimbojigsaw"),
        ("POST", "/appli/AppProperty/mysql_GetData.php", "Mode=Nortification&OS=Android&Bundle=pimbojigsaw"),
        ("POST", "/appli/AppProperty/mysql_GetData.php", "Mode=Nothing"),
        ("GET", "/appli/privacy/en/", null),
        ("GET", "/appli/pimbojigsaw/help.php?Lang=Ja", null),
        ("GET", "/collect", null),
        ("GET", "/nowhere", null),
    ];

    /// <summary>
    /// Eight modes against nine routes make 72 comparisons. The null entry is the run without a
    /// fault.
    /// </summary>
    private static readonly Dictionary<string, Fault?> Modes = new()
    {
        ["none"] = null,
        ["status 503 and a body"] = new Fault { Status = 503, Body = "Error: busy" },
        ["204 with a body"] = new Fault { Status = 204, Body = "never sent" },
        ["redirect 307"] = new Fault { Redirect = "http://203.0.113.9/x", Status = 307 },
        ["lone surrogate"] = new Fault { LoneSurrogate = "*" },
        ["cut inside characters"] = new Fault { SplitCharacters = true },
        ["trickle"] = new Fault { TrickleSeconds = 0.001 },
        ["reset mid-body"] = new Fault { ResetAfterBytes = 7 },
    };

    /// <summary>
    /// Only the names go to xUnit, as plain strings it can list row by row; the test looks the
    /// Fault up itself.
    /// </summary>
    public static TheoryData<string> ModeNames() => new(Modes.Keys);

    [Theory]
    [MemberData(nameof(ModeNames))]
    public async Task BothHostsSendTheSameAnswer(string mode)
    {
        foreach (var s in new[] { _server.StandIn, _embedded })
        {
            s.Faults.Clear();
            if (Modes[mode] is { } fault)
            {
                foreach (var name in new[] { "country", "CommonInfo", "Property", "Nortification", "privacy", "help", "collect" }) s.Faults[name] = fault;
            }
        }
        foreach (var route in Routes)
        {
            var socket = await Fetch(_overSocket, _server.BaseUrl, route);
            var embedded = await Fetch(_inProcess, StandInHandler.BaseUrl, route);
            Assert.True(socket == embedded, $"{route.method} {route.path} under {mode}:\n  socket     {socket}\n  in-process {embedded}");
        }
    }

    /// <summary>
    /// What a client sees: status, content type and length, location and the body; or that the
    /// exchange broke off (a reset may reach a socket's reader before the head does, so where it
    /// broke off is not compared).
    /// </summary>
    private static async Task<string> Fetch(HttpClient client, string baseUrl, (string method, string path, string? form) route)
    {
        using var request = new HttpRequestMessage(new HttpMethod(route.method), baseUrl + route.path);
        if (route.form != null) request.Content = new StringContent(route.form, Encoding.UTF8, "application/x-www-form-urlencoded");
        try
        {
            // Returning at the headers matters for the length: once a body is buffered,
            // ContentLength can be worked out from it, which would hide an answer sent without
            // that header.
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
            var head = $"{(int)response.StatusCode} type={response.Content.Headers.ContentType} length={response.Content.Headers.ContentLength} location={response.Headers.Location}";
            var body = await response.Content.ReadAsByteArrayAsync();
            // Hex keeps bytes that are not valid text comparable; decoding could turn different
            // broken sequences into the same replacement character.
            return head + " body=" + Convert.ToHexString(body);
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            // Breaks in the head and in the body both land here and compare equal. A client
            // time-out raises another exception type, so it fails the test rather than passing as
            // a reset.
            return "broke off";
        }
    }
}
