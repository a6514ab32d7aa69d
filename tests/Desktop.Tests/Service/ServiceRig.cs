using System.Text;
using PimboJigsaw.Desktop.Platform;
using PimboJigsaw.Engine.Hosting;
using PimboJigsaw.Game;
using PimboJigsaw.Game.Service;
using PimboJigsaw.ServiceCore;

namespace PimboJigsaw.Desktop.Tests.Service;

/// <summary>
/// The whole game headless, started as a player starts it (launch screen, then the start-up
/// check), talking through the desktop's HTTP facility to the stand-in answering in-process,
/// as the game does with its built-in service.
/// </summary>
public sealed class ServiceRig : IDisposable
{
    /// <summary>The game's shared state is static: tests that start a game in this process run one at a time.</summary>
    public const string Collection = "game in this process";

    public const string Bundle = "pimbojigsaw";

    /// <summary>All passes: Japan, the shipped device rows, version 1.0.0 published, no notice.</summary>
    public const string Passing = """
        {
          "country": "JP",
          "commonInfo": [ { "Kind": "iPadModel", "Data": "iPad8" }, { "Kind": "iPhoneSize", "Data": "1125,2436" } ],
          "property": [
            { "Bundle": "All", "Maintenance": "false" },
            { "Bundle": "pimbojigsaw", "Maintenance": "false", "AndroidID": "com.pimbo.jigsaw.store", "AndroidVer": "1.0.0", "ReviewVer": "0.0.0" }
          ],
          "notices": []
        }
        """;

    public ServiceRig(string data = Passing, string language = "ja", string version = "1.0.0",
        Func<DateTime>? localNow = null, Func<DateTime>? utcNow = null, string? serviceBase = null, Action<StandIn>? before = null,
        int width = 540, int height = 960, double? timeOut = null, double? countryTimeOut = null)
    {
        StandIn = new StandIn(ServiceData.Parse(data));
        Http = new DesktopHttp(new StandInHandler(StandIn));
        before?.Invoke(StandIn);
        Host = GameHost.Create(new HostOptions
        {
            Seed = 1,
            Language = language,
            Version = version,
            ScreenWidth = width,
            ScreenHeight = height,
            LocalNow = localNow,
            UtcNow = utcNow,
            Http = Http,
            ServiceBase = serviceBase ?? StandInHandler.BaseUrl,
        });
        // Failed requests are warnings; the game logs no error for any answer.
        GameSession.Start(Host.World);
        // Before the first frame, which starts the chain.
        if (timeOut is { } t) Kaluma.timeOut = t;
        if (countryTimeOut is { } c) Kaluma.countryTimeOut = c;
        Host.Step();
    }

    public StandIn StandIn { get; }
    public DesktopHttp Http { get; }
    public GameHost Host { get; }
    public Kaluma Kaluma => Kaluma.mng ?? throw new InvalidOperationException("no service module");

    /// <summary>Steps frames until the running chain has ended (at most 20 s of real time).</summary>
    public void EndChain(int ended = 1)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Kaluma.ChainsEnded < ended)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("the start-up chain did not end");
            Host.Step();
            Thread.Sleep(1);
        }
        Host.Step();
    }

    /// <summary>Which alert panels are shown now, by object name.</summary>
    public string[] Panels() =>
        new[] { Kaluma.AlertNetwork, Kaluma.AlertUpdate, Kaluma.AlertMaintenance, Kaluma.AlertNews }
            .Where(p => p is { ActiveInHierarchy: true }).Select(p => p!.Name).ToArray();

    /// <summary>Whether a player's press would reach an object of that name now.</summary>
    public bool CanTap(string name) => Host.Driver.Tappables(name).Any(Host.Driver.TakesPressNow);

    public void Tap(string name) => Host.Tap(name);

    /// <summary>The form bodies and paths the service saw, in order ("GET path" or "POST body").</summary>
    public string[] Requests() =>
        StandIn.Seen.Select(r => r.Method == "GET" ? "GET " + r.Path : "POST " + Encoding.UTF8.GetString(r.Body)).ToArray();

    public bool Logged(string fragment) => Host.Log.Contains(fragment);

    public void Dispose()
    {
        Host.Dispose();
        Http.Dispose();
    }
}

[CollectionDefinition(ServiceRig.Collection, DisableParallelization = true)]
public sealed class GameInProcessCollection;
