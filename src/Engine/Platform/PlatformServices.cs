using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Storage;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Engine.Platform;

/// <summary>Everything outside the scene that the game reaches: one bundle, handed to the world.</summary>
public sealed class PlatformServices
{
    public required AppInfo App { get; init; }
    public required AppPaths Paths { get; init; }
    public required Log Log { get; init; }
    public required PrefStore Prefs { get; init; }
    public required Resources Resources { get; init; }
    public SharedRandom Random { get; init; } = new();
    public required IBrowser Browser { get; init; }
    public required IShareSheet ShareSheet { get; init; }
    public required IScreenCapture Capture { get; init; }
    public required IReviewService Review { get; init; }
    public required IHttp Http { get; init; }
    public required IClipboard Clipboard { get; init; }
    public required IFolderOpener FolderOpener { get; init; }
    public IAnalytics Analytics { get; init; } = new RecordingAnalytics();
    public IPageReader PageReader { get; init; } = new NoPageReader();
    public ITextMeasurer TextMeasurer { get; set; } = new EstimatedTextMeasurer();

    /// <summary>
    /// Where the maker's web service answers: its base address ("https://host" or a loopback
    /// "http://127.0.0.1:PORT"), once known. The desktop may still be starting its stand-in when
    /// the first scene wakes, so this is a task; an empty address means no service.
    /// </summary>
    public Task<string> ServiceBase { get; init; } = Task.FromResult("");

    /// <summary>Game-level settings (addresses and the like), by name.</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();

    public string Setting(string name, string fallback = "") => Settings.TryGetValue(name, out var v) ? v : fallback;
}
