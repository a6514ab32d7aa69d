using System.Reflection;
using PimboJigsaw.Desktop.Platform;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Hosting;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Storage;
using PimboJigsaw.Game;
using PimboJigsaw.Game.OwnPictures;
using PimboJigsaw.ServiceCore;

namespace PimboJigsaw.Desktop;

/// <summary>
/// The game's world with the desktop's services: folders, log, preference store, settings,
/// resources and the platform stand-ins. Shared by the window and the headless run.
/// </summary>
public sealed class DesktopGame : IDisposable
{
    /// <summary>The setting naming another data file for the built-in stand-in service.</summary>
    public const string ServiceDataSetting = "serviceData";

    private readonly DataFolderLock _folderLock;

    private DesktopGame(DesktopOptions options, World world, DesktopCapture capture, DesktopHttp http, Task<StandIn?>? standIn, DataFolderLock folderLock)
    {
        Options = options;
        World = world;
        Capture = capture;
        _folderLock = folderLock;
        _http = http;
        _standIn = standIn;
        // A request still running at quit is cancelled, never waited for.
        world.Quitting += http.CancelAll;
    }

    private readonly DesktopHttp _http;
    private readonly Task<StandIn?>? _standIn;

    /// <summary>The built-in stand-in service, once it is loaded (null when a service address was given or it could not start).</summary>
    public StandIn? StandIn => _standIn is { IsCompletedSuccessfully: true } t ? t.Result : null;

    public DesktopOptions Options { get; }
    public World World { get; }
    public DesktopCapture Capture { get; }
    public Log Log => World.Log;

    /// <summary>"1.0.0": the program's informational version without the build's source revision.</summary>
    public static string Version
    {
        get
        {
            var v = typeof(DesktopGame).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "1.0.0";
            var plus = v.IndexOf('+');
            return plus >= 0 ? v[..plus] : v;
        }
    }

    private static StartupException RefusedPicture(AddOutcome refusal, string language)
    {
        var texts = PictureTexts.Load(AssetLocator.Find(), language.StartsWith("ja", StringComparison.OrdinalIgnoreCase) ? "ja" : "en");
        return new StartupException($"cannot add the picture {refusal.SourceName}: {PictureTexts.Trouble(texts, refusal.Trouble!.Value)}", Program.ExitUsage);
    }

    public static DesktopGame Create(DesktopOptions options, bool headless)
    {
        // Numbers (the shared result's seconds) are written as the locale writes them.
        System.Globalization.CultureInfo.DefaultThreadCurrentCulture = System.Globalization.CultureInfo.CurrentCulture =
            DesktopLocale.NumberCulture(Environment.GetEnvironmentVariable);
        var paths = DesktopPaths.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
        var logFolder = DesktopPaths.LogFolder(options.DataDir, paths, Environment.GetEnvironmentVariable);
        var language = options.Language ?? DesktopLocale.SystemLanguage(Environment.GetEnvironmentVariable);
        // A picture to add is checked before any folder is made, so that a file refused leaves the
        // data folder exactly as it was, even one that did not exist yet (reading the list writes nothing).
        var pictures = new OwnPictureStore(paths.Data);
        PreparedPicture? toAdd = null;
        if (options.AddPicture is { } file)
        {
            var (ready, refusal) = pictures.Prepare(file);
            if (ready == null) throw RefusedPicture(refusal!, language);
            toAdd = ready;
        }
        DesktopPaths.Prepare(paths, logFolder);
        StartTimeline.Mark("folders");
        // Held until the program ends: a second game on these records would lose one game's clears.
        DataFolderLock folderLock;
        try
        {
            folderLock = DataFolderLock.TryAcquire(paths.Config)
                ?? throw new StartupException($"already running with this data folder ({options.DataDir ?? paths.Config})", Program.ExitAlreadyRunning);
        }
        catch (IOException e)
        {
            throw new StartupException(e.Message, Program.ExitUsage);
        }
        // Stored before the log opens, so that a picture that cannot be stored leaves the data folder as it was.
        AddOutcome? added = null;
        if (toAdd != null)
        {
            added = pictures.Store(toAdd);
            if (added.Trouble != null)
            {
                folderLock.Dispose();
                throw RefusedPicture(added, language);
            }
        }
        StartTimeline.Mark("lock");
        var log = new Log(Path.Combine(logFolder, "game.log"), toStderr: true);
        log.Info($"{CommandLine.ProgramName} {Version} starting ({(headless ? "headless" : "window")}, " +
                 $"{options.ScreenWidth}x{options.ScreenHeight}, platform {options.Platform}); config {paths.Config}, data {paths.Data}, cache {paths.Cache}, log {logFolder}");
        if (added?.Picture is { } picture) log.Info($"picture added: {added.SourceName}" + (added.Notes != PictureNote.None ? $" ({added.Notes})" : ""));
        var settings = DesktopSettings.Load(
            Path.Combine(AppContext.BaseDirectory, DesktopSettings.FileName),
            Path.Combine(paths.Config, DesktopSettings.FileName),
            options.Settings,
            log);
        StartTimeline.Mark("settings");
        // The service address: the flag, else the setting, else the stand-in answering inside this
        // program through the HTTP facility, its data read beside the window rather than before it.
        var serviceHost = options.ServiceUrl
            ?? (settings.TryGetValue(Game.Shell.GameSettings.ServiceHost, out var host) && host.Length > 0 ? CommandLine.ServiceUrl(host, "the serviceHost setting") : null);
        Task<StandIn?>? standIn = null;
        StandInHandler? standInHandler = null;
        Task<string> serviceBase;
        if (serviceHost != null)
        {
            log.Info($"web service: {serviceHost}");
            serviceBase = Task.FromResult(serviceHost);
        }
        else
        {
            var dataFile = settings.TryGetValue(ServiceDataSetting, out var f) && f.Length > 0 ? Path.GetFullPath(f) : ServiceData.DefaultPath;
            standIn = Task.Run(() => LoadStandIn(dataFile, log));
            standInHandler = new StandInHandler(standIn);
            serviceBase = standIn.ContinueWith(t => t.Result != null ? StandInHandler.BaseUrl : "", TaskScheduler.Default);
        }
        var capture = new DesktopCapture(paths.Data, log, headless);
        var shareSheet = new DesktopShareSheet(log);
        var http = new DesktopHttp(standInHandler, log);
        var browser = new DesktopBrowser(log);
        var endpointSetting = settings.TryGetValue(Game.Shell.GameSettings.AnalyticsEndpoint, out var ep) ? ep : Game.Shell.GameSettings.Defaults[Game.Shell.GameSettings.AnalyticsEndpoint];
        var endpoint = serviceBase.ContinueWith(t => DesktopAnalytics.Resolve(endpointSetting, t.IsCompletedSuccessfully ? t.Result : ""), TaskScheduler.Default);
        var property = settings.TryGetValue(Game.Shell.GameSettings.AnalyticsProperty, out var prop) ? prop : "";
        // The hits have a facility of their own: the session's last hit goes out while the game's requests are cancelled at quit.
        var analytics = new DesktopAnalytics(new DesktopHttp(standInHandler, log), endpoint, property, log);
        _ = endpoint.ContinueWith(t => log.Info(t.Result.Length == 0 ? "analytics: the usage ping is off" : $"analytics: hits go to {t.Result}"), TaskScheduler.Default);
        var app = new AppInfo
        {
            Platform = options.Platform,
            SystemLanguage = DesktopLocale.SystemLanguage(Environment.GetEnvironmentVariable),
            LanguageFlag = options.Language,
            Version = Version,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
        };
        var services = PlatformComposition.Compose(app, paths, log, AssetLocator.Find(), new PlatformParts
        {
            Browser = browser,
            ShareSheet = shareSheet,
            // Headless runs leave the system clipboard alone.
            Clipboard = headless ? null : new DesktopClipboard(log),
            FolderOpener = new DesktopFolderOpener(log),
            Capture = capture,
            Review = new DesktopReview(log),
            Http = http,
            Analytics = analytics,
            PageReader = new DesktopPageReader(http),
            ServiceBase = serviceBase,
            Settings = settings,
        });
        StartTimeline.Mark("services");
        var world = new World(services);
        StartTimeline.Mark("world");
        return new DesktopGame(options, world, capture, http, standIn, folderLock);
    }

    private static StandIn? LoadStandIn(string dataFile, Log log)
    {
        try
        {
            var standIn = new StandIn(ServiceData.Load(dataFile), line => log.Info("stand-in: " + line));
            log.Info($"web service: the built-in stand-in, answering inside the game at {StandInHandler.BaseUrl} (data {dataFile})");
            return standIn;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            log.Error($"the built-in stand-in service did not start: {e.Message}");
            return null;
        }
    }

    /// <summary>Builds the first scene (the text measurer must be in place by now).</summary>
    public void Start() =>
        GameSession.Start(World, new GameOptions { StageLevel = Options.StageLevel, StageNo = Options.StageNo });

    /// <summary>The pictures the first screen will show, as its builder lists them.</summary>
    public IReadOnlySet<string> FirstScreenPictures() =>
        GameSession.FirstScreenPictures(World, new GameOptions { StageLevel = Options.StageLevel, StageNo = Options.StageNo });

    /// <summary>The script runner for --script, with the game's own commands.</summary>
    public ScriptRunner MakeScript(string text, Func<double> now)
    {
        var driver = new Driver(World);
        var runner = new ScriptRunner(text, driver, now, Capture.QueueShot);
        GameScripts.Register(runner, driver);
        return runner;
    }

    public void Dispose()
    {
        if (World.Platform.Analytics is DesktopAnalytics analytics)
        {
            // A short run still delivers its start-up hits; a slow collector does not hold the quit up.
            analytics.Idle.Wait(TimeSpan.FromSeconds(1));
            analytics.Dispose();
        }
        _http.Dispose();
        Log.Dispose();
        _folderLock.Dispose();
    }
}
