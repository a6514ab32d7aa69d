using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Storage;

namespace PimboJigsaw.Engine.Hosting;

/// <summary>
/// The facilities a platform brings to the game. Whatever is left out is the engine's stand-in:
/// a recording browser, share sheet, capture, review, clipboard and folder opener, no network,
/// no service, no settings. The desktop fills in its own; the test host only what a test asks for.
/// </summary>
public sealed record PlatformParts
{
    public IBrowser? Browser { get; init; }
    public IShareSheet? ShareSheet { get; init; }
    public IScreenCapture? Capture { get; init; }
    public IReviewService? Review { get; init; }
    public IHttp? Http { get; init; }
    public IClipboard? Clipboard { get; init; }
    public IFolderOpener? FolderOpener { get; init; }
    public IAnalytics? Analytics { get; init; }
    public IPageReader? PageReader { get; init; }
    public Task<string>? ServiceBase { get; init; }
    public IReadOnlyDictionary<string, string>? Settings { get; init; }

    /// <summary>The seed of the shared random numbers (a fresh one when null).</summary>
    public int? Seed { get; init; }
}

/// <summary>The one place the platform services are put together, for the desktop and the test host alike.</summary>
public static class PlatformComposition
{
    /// <summary>
    /// The services for a game: the store in the config folder's "prefs.json", the pictures and
    /// sounds from the asset folder, and the platform's parts (stand-ins for those it leaves out).
    /// </summary>
    public static PlatformServices Compose(AppInfo app, AppPaths paths, Log log, string assetRoot, PlatformParts parts) => new()
    {
        App = app,
        Paths = paths,
        Log = log,
        Prefs = PrefStore.Open(Path.Combine(paths.Config, "prefs.json"), log),
        Resources = new Resources(assetRoot, log),
        Random = new SharedRandom(parts.Seed),
        Browser = parts.Browser ?? new RecordingBrowser(),
        ShareSheet = parts.ShareSheet ?? new RecordingShareSheet(),
        Capture = parts.Capture ?? new RecordingCapture(paths.Data),
        Review = parts.Review ?? new RecordingReview(),
        Http = parts.Http ?? new OfflineHttp(),
        ServiceBase = parts.ServiceBase ?? Task.FromResult(""),
        Clipboard = parts.Clipboard ?? new RecordingClipboard(),
        FolderOpener = parts.FolderOpener ?? new RecordingFolderOpener(),
        Settings = parts.Settings ?? new Dictionary<string, string>(),
        Analytics = parts.Analytics ?? new RecordingAnalytics(),
        PageReader = parts.PageReader ?? new NoPageReader(),
    };
}
