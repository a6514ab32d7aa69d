using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using PimboJigsaw.Desktop.Platform;
using PimboJigsaw.ServiceCore;

namespace PimboJigsaw.Desktop.Tests.Service;

/// <summary>
/// The standalone stand-in as the server it is: its own process on a loopback port, every route
/// under every fault mode, failing on any error line it writes; then the game itself, its
/// start-up check, page reader and usage ping, against it.
/// </summary>
public sealed class StandaloneServiceTests : IDisposable
{
    private const string DataPath = "/appli/AppProperty/mysql_GetData.php";
    /// <summary>
    /// Each test case has its own instance and so its own folder, named with ten digits of a new
    /// GUID to keep runs at the same time apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pimbo-service-test-" + Guid.NewGuid().ToString("N")[..10]);

    public StandaloneServiceTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException. A folder left behind is
        // accepted then, so that cleaning up does not fail a test that passed.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>One request: method, path with query, content type, body, and the status it gets with no fault.</summary>
    private sealed record Route(string Method, string Path, string Type, byte[] Body, int Status)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list every property, with a short name
        /// such as "GET /health" for the assertion messages.
        /// </summary>
        public override string ToString() => $"{Method} {Path}";
    }

    private static Route Form(string body, int status) => new("POST", DataPath, "application/x-www-form-urlencoded", Encoding.UTF8.GetBytes(body), status);

    /// <summary>
    /// The statuses are compared only in the "none" mode. The table mixes good requests with
    /// malformed, oversized and wrongly addressed ones, because refusals must not produce error
    /// lines either.
    /// </summary>
    private static readonly Route[] Routes =
    [
        new("GET", "/appli/ipcheck_v2.php", "", [], 200),
        Form("Mode=CommonInfo", 200),
        Form("Mode=Property&Bundle=pimbojigsaw", 200),
        Form("Mode=Nortification&OS=Android&Bundle=pimbojigsaw", 200),
        Form("Mode=Nothing", 400),
        Form("Mode=%ZZ", 400),
        new("POST", DataPath, "application/json", "{}"u8.ToArray(), 400),
        Form("Mode=CommonInfo&Pad=" + new string('a', StandIn.MaxRequestBytes), 413),
        new("GET", DataPath, "", [], 405),
        new("POST", "/collect", "application/json; charset=utf-8", """{"t":"app-view","cd":"StartUp"}"""u8.ToArray(), 204),
        new("POST", "/collect", "application/json", "[1]"u8.ToArray(), 400),
        new("GET", "/collect", "", [], 200),
        new("GET", "/appli/privacy/jp/", "", [], 200),
        new("GET", "/appli/privacy/en/", "", [], 200),
        new("GET", "/appli/pimbojigsaw/help.php?Lang=Ja", "", [], 200),
        new("GET", "/appli/pimbojigsaw/help.php?Lang=Xx", "", [], 400),
        new("GET", "/no/such/page", "", [], 404),
        new("HEAD", "/appli/ipcheck_v2.php", "", [], 405),
        new("PUT", "/collect", "application/json", "{}"u8.ToArray(), 405),
        new("GET", "/health", "", [], 200),
    ];

    /// <summary>The fault modes, each set on every answer that takes one.</summary>
    private static readonly Dictionary<string, string> FaultModes = new()
    {
        ["none"] = "",
        ["status 503"] = """{ "status": 503 }""",
        ["204 with a body"] = """{ "status": 204, "body": "never sent" }""",
        ["304 with a body"] = """{ "status": 304, "body": "never sent" }""",
        ["body replaced"] = """{ "body": "Error: replaced ピムボ" }""",
        ["delay"] = """{ "delay": 0.2 }""",
        ["trickle"] = """{ "trickle": 0.001 }""",
        ["redirect off this machine"] = """{ "redirect": "http://203.0.113.9/x" }""",
        ["redirect to a file, 307"] = """{ "redirect": "file:///etc/passwd", "status": 307 }""",
        ["lone surrogate"] = """{ "loneSurrogate": "*" }""",
        ["cut inside characters"] = """{ "splitCharacters": true, "body": "ピムボ😀のもり" }""",
        ["head, then silence"] = """{ "silence": true }""",
        ["reset mid-body"] = """{ "reset": 10 }""",
    };

    /// <summary>
    /// The keys under "faults" in the data file; the form answers go by their Mode value. "/health"
    /// has no entry, so it stays free of faults and can show that the server is alive in every
    /// mode.
    /// </summary>
    private static readonly string[] FaultNames = ["country", "CommonInfo", "Property", "Nortification", "privacy", "help", "collect"];

    private string DataFile(string faultMode)
    {
        // Starting from the shipped file keeps the tests on the data the service really ships
        // with; only the notices and faults are replaced.
        var data = JsonNode.Parse(File.ReadAllText(ServiceData.DefaultPath))!.AsObject();
        data["notices"] = JsonNode.Parse("""[{ "DiscriptJP": "おしらせ", "DiscriptEN": "News", "LinkURL": "https://news.example/" }]""");
        var faults = new JsonObject();
        if (FaultModes[faultMode].Length > 0)
        {
            // Parsed again for each name because a JsonNode can have only one parent; adding the
            // same node a second time would throw.
            foreach (var name in FaultNames) faults[name] = JsonNode.Parse(FaultModes[faultMode]);
        }
        data["faults"] = faults;
        // Spaces and commas become hyphens: "redirect to a file, 307" is written to
        // "redirect-to-a-file--307.json".
        var path = Path.Combine(_dir, faultMode.Replace(' ', '-').Replace(',', '-') + ".json");
        File.WriteAllText(path, data.ToJsonString());
        return path;
    }

    /// <summary>
    /// Hands out only the names, so each mode is a test case of its own; DataFile looks up the JSON
    /// by name.
    /// </summary>
    public static TheoryData<string> Modes() => new(FaultModes.Keys);

    [Theory]
    [MemberData(nameof(Modes))]
    public async Task EveryRouteUnderTheFaultModeIsAnsweredWithoutAnErrorLine(string faultMode)
    {
        using var service = ServiceProcess.Start(DataFile(faultMode));
        // Redirects are not followed, so the redirect answer itself is examined and the test never
        // goes to the address it names.
        using var client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(10) };
        var silent = faultMode == "head, then silence";
        // The requests run together, so the server is also tried with many open exchanges at once.
        var results = await Task.WhenAll(Routes.Select(async route =>
        {
            using var request = new HttpRequestMessage(new HttpMethod(route.Method), service.BaseUrl + route.Path);
            if (route.Body.Length > 0)
            {
                // Requests with an empty body get no content at all, and therefore no Content-Type
                // header. The others send the type exactly as the table gives it.
                request.Content = new ByteArrayContent(route.Body);
                request.Content.Headers.TryAddWithoutValidation("Content-Type", route.Type);
            }
            // Silence is waited out briefly: the client gives up, as the game's time-outs do.
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(silent ? 1 : 10));
            try
            {
                // Returns as soon as the head is in; the body is read separately under the same
                // time limit, so a server that stops after the head is caught there.
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, patience.Token);
                var body = await response.Content.ReadAsByteArrayAsync(patience.Token);
                return (route, status: (int)response.StatusCode, body, length: response.Content.Headers.ContentLength, type: response.Content.Headers.ContentType?.ToString(), error: (string?)null);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
            {
                // A reset or a silence is an expected outcome of some modes, so it becomes a
                // result with status 0 instead of ending the test. In the "none" mode that 0
                // matches no route and the exception's name appears in the message.
                return (route, status: 0, body: Array.Empty<byte>(), length: (long?)null, type: (string?)null, error: (string?)e.GetType().Name);
            }
        }));

        foreach (var (route, status, body, length, type, error) in results)
        {
            if (status is 204 or 304)
            {
                // No body, and nothing that announces one.
                Assert.Empty(body);
                Assert.True(length is null or 0, $"{route}: Content-Length {length}");
                Assert.Null(type);
            }
            if (faultMode == "none") Assert.True(route.Status == status, $"{route}: {status} {error}");
        }
        if (faultMode == "none")
        {
            var health = results.Single(r => r.route.Path == "/health");
            Assert.Equal("ok", Encoding.UTF8.GetString(health.body));
        }

        // The server is still there and well, and said nothing of a fault of its own.
        Assert.Equal("ok", await client.GetStringAsync(service.BaseUrl + "/health"));
        // The server's output reaches ServiceProcess through pipes, after the answers, so late
        // lines get a moment to arrive before they are judged.
        await Task.Delay(200);
        Assert.True(service.ErrorLines.Length == 0, string.Join('\n', service.Lines));
        // Shows that the output was being captured, since having no error lines would prove
        // nothing if no lines had been read.
        Assert.Contains(service.Lines, l => l.StartsWith("POST /collect -> ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AHundredUsageHitsAre204sWithoutAnErrorLine()
    {
        using var service = ServiceProcess.Start(DataFile("none"));
        using var http = new DesktopHttp();
        var hits = await Task.WhenAll(Enumerable.Range(0, 100).Select(i =>
            http.PostJson(service.BaseUrl + "/collect", Encoding.UTF8.GetBytes($$"""{"t":"app-view","cd":"n{{i}}"}"""), new(10))));
        // A 204 counts as success for the game's HTTP facility and gives an empty body, not an
        // error.
        Assert.All(hits, h => Assert.Equal((true, 204, ""), (h.Ok, h.Status, h.Body)));
        await Task.Delay(200);
        Assert.True(service.ErrorLines.Length == 0, string.Join('\n', service.ErrorLines.Take(20)));
        using var list = JsonDocument.Parse((await http.Get(service.BaseUrl + "/collect", new(10))).Body);
        // The collector's list is bounded, so this holds only while the bound is at least 100.
        Assert.Equal(100, list.RootElement.GetArrayLength());
    }

    [Fact]
    public void TheGamesStartUpCheckPageReaderAndUsagePingRunAgainstIt()
    {
        using var service = ServiceProcess.Start(DataFile("none"));
        using var run = new ProgramRun();
        // DataFile always supplies a notice, so the script first waits for a panel to close and
        // only then for the start button. The page panel is opened and closed before play begins.
        var script = run.Script("walk.txt",
            "waitfor CloseButton 20", "tap CloseButton",
            "waitfor StartButton 10", "tap PrivacyButton", "waitfor WebCloseButton 20", "wait 1", "tap WebCloseButton",
            "enter", "quit");
        // The language chosen here decides which privacy page is fetched: "ja" leads to the "jp"
        // path expected below.
        var r = run.Run("--headless", "--lang", "ja", "--service-url", service.BaseUrl, "--script", script);
        Assert.True(r.ExitCode == 0, r.ToString());

        // The game: its four requests, the notice read, the page read, its three hits sent, no error of its own.
        Assert.Contains("country_code: JP", r.Stderr);
        Assert.DoesNotContain(" error ", r.Stderr);
        Assert.DoesNotContain("Failed:", r.Stderr);
        Assert.DoesNotContain("analytics: could not send", r.Stderr);
        Assert.Contains("analytics: sent session-end", r.Stderr);

        // The server: every request answered as it should be, and no error line.
        var lines = service.Lines;
        Assert.Contains("GET /appli/ipcheck_v2.php -> 200", string.Join('\n', lines));
        // The three form posts are CommonInfo, Property and Nortification; with the country
        // request above they make up the four.
        Assert.Equal(3, lines.Count(l => l.StartsWith($"POST {DataPath} -> 200", StringComparison.Ordinal)));
        Assert.Single(lines, l => l.StartsWith("GET /appli/privacy/jp/ -> 200", StringComparison.Ordinal));
        // One line each for session start, screen view and session end, so none was lost when the
        // program quit.
        Assert.Equal(3, lines.Count(l => l.StartsWith("POST /collect -> 204", StringComparison.Ordinal)));
        Assert.True(service.ErrorLines.Length == 0, string.Join('\n', lines));
    }

    [Fact]
    public async Task ThePageReaderReadsTheServersPages()
    {
        using var service = ServiceProcess.Start(DataFile("none"));
        using var http = new DesktopHttp();
        var page = await new DesktopPageReader(http).Load(service.BaseUrl + "/appli/privacy/en/");
        // If loading fails, the message names the kind of failure, which is all the reader passes
        // on.
        Assert.True(page.Ok, page.Failure.ToString());
        Assert.Equal("Privacy policy", page.Title);
        Assert.Contains(page.Blocks, b => b.Text.Contains("prefs.json", StringComparison.Ordinal));
        Assert.Empty(service.ErrorLines);
    }
}
