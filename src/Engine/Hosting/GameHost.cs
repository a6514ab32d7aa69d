using System.Numerics;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.Storage;

namespace PimboJigsaw.Engine.Hosting;

/// <summary>How to set up a headless host.</summary>
public sealed class HostOptions
{
    /// <summary>Folder for config, data and cache (a new temporary folder when null).</summary>
    public string? DataDir { get; init; }

    /// <summary>The asset folder (found beside the program or up from the working folder when null).</summary>
    public string? AssetRoot { get; init; }

    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Other;
    /// <summary>The device's language (the locale).</summary>
    public string Language { get; init; } = "ja";

    /// <summary>The language asked for as "--lang" would, winning over a stored choice; null for none.</summary>
    public string? LanguageFlag { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public int? Seed { get; init; }
    public string Version { get; init; } = "1.0.0";
    public IReadOnlyDictionary<string, string>? Settings { get; init; }

    /// <summary>The usage-ping client (a recording one when null).</summary>
    public IAnalytics? Analytics { get; init; }

    /// <summary>The web page panel's reader (none: every page fails as unreachable).</summary>
    public IPageReader? PageReader { get; init; }
    public Func<DateTime>? LocalNow { get; init; }
    public Func<DateTime>? UtcNow { get; init; }

    /// <summary>The HTTP facility (a real client for tests against the stand-in; offline when null).</summary>
    public IHttp? Http { get; init; }

    /// <summary>The web service's base address (none when null).</summary>
    public string? ServiceBase { get; init; }

    /// <summary>The system browser (a recording one when null).</summary>
    public IBrowser? Browser { get; init; }

    /// <summary>The share sheet (a recording one, as a phone's sheet, when null).</summary>
    public IShareSheet? ShareSheet { get; init; }

    /// <summary>Whether disposing the host fails when the game logged an error nobody declared (see <see cref="GameHost.ExpectError"/>).</summary>
    public bool FailOnUnexpectedErrors { get; init; } = true;
}

/// <summary>
/// Runs the game loop without a window, on a manual clock: the test steps N frames of dt seconds
/// and plays through names ("tap StartBtn", "drag a piece to Board3"). Files and the store are
/// real; the browser, share sheet, capture and review service are recording stand-ins.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const float DefaultDt = 1f / 60f;

    private GameHost(World world, string dataDir, bool ownsDir, bool failOnUnexpectedErrors)
    {
        World = world;
        _failOnUnexpectedErrors = failOnUnexpectedErrors;
        DataDir = dataDir;
        _ownsDir = ownsDir;
        Driver = new Driver(world);
    }

    private readonly bool _ownsDir;
    private readonly bool _failOnUnexpectedErrors;
    private readonly List<string> _expectedErrors = new();

    public World World { get; }
    public Driver Driver { get; }
    public string DataDir { get; }
    public PlatformServices Platform => World.Platform;
    public RecordingBrowser Browser => Platform.Browser as RecordingBrowser ?? throw new InvalidOperationException("this host was given its own browser");
    public RecordingShareSheet ShareSheet => Platform.ShareSheet as RecordingShareSheet ?? throw new InvalidOperationException("this host was given its own share sheet");
    public RecordingCapture Capture => (RecordingCapture)Platform.Capture;
    public RecordingReview Review => (RecordingReview)Platform.Review;
    public PrefStore Prefs => World.Prefs;
    public Log Log => World.Log;

    public static GameHost Create(HostOptions? options = null)
    {
        options ??= new HostOptions();
        var ownsDir = options.DataDir == null;
        var dir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "pimbo-host-" + Guid.NewGuid().ToString("N")[..12]);
        var paths = AppPaths.Under(dir);
        paths.Create();
        var log = new Log(Path.Combine(paths.Data, "game.log"), toStderr: false);
        var assets = options.AssetRoot ?? AssetLocator.Find();
        var app = new AppInfo
        {
            Platform = options.Platform,
            SystemLanguage = options.Language,
            LanguageFlag = options.LanguageFlag,
            Version = options.Version,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            LocalNow = options.LocalNow ?? (() => DateTime.Now),
            UtcNow = options.UtcNow ?? (() => DateTime.UtcNow),
        };
        var services = PlatformComposition.Compose(app, paths, log, assets, new PlatformParts
        {
            Seed = options.Seed,
            Browser = options.Browser,
            ShareSheet = options.ShareSheet,
            Http = options.Http,
            ServiceBase = Task.FromResult(options.ServiceBase ?? ""),
            Settings = options.Settings,
            Analytics = options.Analytics,
            PageReader = options.PageReader,
        });
        var world = new World(services);
        // Failed saves are retried on the host's manual clock, like everything else in it.
        services.Prefs.Clock = () => TimeSpan.FromSeconds(world.Time);
        return new GameHost(world, dir, ownsDir, options.FailOnUnexpectedErrors);
    }

    /// <summary>Runs frames of dt seconds.</summary>
    public void Step(int frames = 1, float dt = DefaultDt)
    {
        for (var i = 0; i < frames; i++) World.Step(dt);
    }

    /// <summary>Lets the given game time pass in frames of dt.</summary>
    public void StepSeconds(float seconds, float dt = DefaultDt) => Step((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    /// <summary>Runs a sequence whose every step is one frame.</summary>
    public void Run(IEnumerable<object?> frames, float dt = DefaultDt)
    {
        foreach (var _ in frames) World.Step(dt);
    }

    public GameObject? Find(string name) => World.Find(name);

    public GameObject Tappable(string name, int n = 0) => Driver.Tappable(name, n);

    /// <summary>Taps the n-th active tappable object of that name (two frames).</summary>
    public void Tap(string name, int n = 0) => Run(Driver.Tap(Driver.Tappable(name, n)));

    public void Tap(GameObject o) => Run(Driver.Tap(o));

    /// <summary>Drags one named object onto another.</summary>
    public void Drag(string from, string to, int fromIndex = 0, int toIndex = 0) =>
        Run(Driver.Drag(Driver.Tappable(from, fromIndex), Driver.Object(to, toIndex)));

    public void Drag(GameObject from, GameObject to, int moveFrames = 12) => Run(Driver.Drag(from, to, moveFrames));

    public void DragToWorld(GameObject from, Vector2 world, int moveFrames = 12) => Run(Driver.DragToWorld(from, world, moveFrames));

    /// <summary>The error lines the game logged so far ("error ..."), oldest first.</summary>
    public IReadOnlyList<string> Errors => Log.Lines.Where(l => l.StartsWith("error ", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Declares that the test provokes an error: logged lines that contain the fragment do not fail
    /// the host when it is disposed.
    /// </summary>
    public void ExpectError(string fragment) => _expectedErrors.Add(fragment);

    /// <summary>The error lines that no <see cref="ExpectError"/> fragment covers.</summary>
    public IReadOnlyList<string> UnexpectedErrors =>
        Errors.Where(e => !_expectedErrors.Any(f => e.Contains(f, StringComparison.Ordinal))).ToArray();

    /// <summary>
    /// Closes the log and removes the host's own folder; then fails when the game logged an error
    /// the test did not expect, so that a fault the game only logged cannot pass unseen.
    /// </summary>
    public void Dispose()
    {
        var unexpected = _failOnUnexpectedErrors ? UnexpectedErrors : Array.Empty<string>();
        World.Log.Dispose();
        if (_ownsDir)
        {
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        if (unexpected.Count > 0)
        {
            throw new UnexpectedErrorsException(unexpected);
        }
    }
}

/// <summary>The game logged errors that the test did not declare with <see cref="GameHost.ExpectError"/>.</summary>
public sealed class UnexpectedErrorsException : Exception
{
    public UnexpectedErrorsException(IReadOnlyList<string> lines)
        : base("the game logged errors the test did not expect:\n  " + string.Join("\n  ", lines))
    {
        Lines = lines;
    }

    public IReadOnlyList<string> Lines { get; }
}

/// <summary>Finds the game's asset folder: beside the program, or in a parent of the working folder.</summary>
public static class AssetLocator
{
    public static string Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (File.Exists(Path.Combine(beside, "sprites.json")) || Directory.Exists(Path.Combine(beside, "ComptImg"))) return beside;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(d.FullName, "PimboJigsaw.sln"))) return candidate;
        }
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(d.FullName, "PimboJigsaw.sln"))) return candidate;
        }
        return beside;
    }
}
