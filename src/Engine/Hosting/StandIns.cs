using PimboJigsaw.Engine.Platform;

namespace PimboJigsaw.Engine.Hosting;

/// <summary>Records the addresses the game asked to open, instead of opening them.</summary>
public sealed class RecordingBrowser : IBrowser
{
    public List<string> Opened { get; } = new();

    public Task<OpenOutcome> Open(string url)
    {
        Opened.Add(url);
        return Task.FromResult(new OpenOutcome(OpenResult.Opened, url));
    }
}

/// <summary>Records every share the game handed over.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    public List<(string Message, string Link, string ImagePath)> Shared { get; } = new();

    /// <summary>What every share reports: a phone's sheet takes it unless a test says there is none.</summary>
    public ShareOutcome Outcome { get; set; } = ShareOutcome.Handed;

    public ShareOutcome Share(string message, string link, string imagePath)
    {
        Shared.Add((message, link, imagePath));
        return Outcome;
    }
}

/// <summary>
/// Records captures; writes a small placeholder PNG where the capture would land, so that code
/// that looks for the file finds one.
/// </summary>
public sealed class RecordingCapture : IScreenCapture
{
    private static readonly byte[] OnePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    private readonly string _dataDir;

    public RecordingCapture(string dataDir) => _dataDir = dataDir;

    public List<string> Captured { get; } = new();

    /// <summary>When set, captures are recorded but nothing is written (a full or read-only disk).</summary>
    public bool Fails { get; set; }

    public void Capture(string fileName)
    {
        var path = Path.IsPathRooted(fileName) ? fileName : Path.GetFullPath(Path.Combine(_dataDir, fileName));
        Captured.Add(path);
        if (Fails) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, OnePixelPng);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// An in-app review service that completes at once (or fails where told to) and records each
/// step: "request", "launch".
/// </summary>
public sealed class RecordingReview : IReviewService
{
    public List<string> Calls { get; } = new();
    public string? FailRequestWith { get; set; }
    public string? FailLaunchWith { get; set; }

    /// <summary>When set, the tasks stay pending until Complete is called.</summary>
    public bool Hold { get; set; }

    private readonly List<TaskCompletionSource<ReviewResult>> _held = new();

    public Task<ReviewResult> RequestReviewFlow()
    {
        Calls.Add("request");
        return Answer(FailRequestWith == null ? new ReviewResult(true, null, "review-info") : new ReviewResult(false, FailRequestWith));
    }

    public Task<ReviewResult> LaunchReviewFlow(object? info)
    {
        Calls.Add("launch");
        return Answer(FailLaunchWith == null ? new ReviewResult(true) : new ReviewResult(false, FailLaunchWith));
    }

    /// <summary>Completes every held task.</summary>
    public void Complete()
    {
        foreach (var t in _held.ToArray()) t.TrySetResult(new ReviewResult(true, null, "review-info"));
        _held.Clear();
    }

    private Task<ReviewResult> Answer(ReviewResult r)
    {
        if (!Hold) return Task.FromResult(r);
        var tcs = new TaskCompletionSource<ReviewResult>();
        _held.Add(tcs);
        return tcs.Task;
    }
}

/// <summary>
/// A network that is not there: every request fails at once with "no connection". The test host
/// uses it unless a test hands it a real client (which then talks to the stand-in on loopback).
/// </summary>
public sealed class OfflineHttp : IHttp
{
    public const string Error = "no connection (offline)";

    public List<string> Requested { get; } = new();

    public Task<HttpOutcome> Get(string url, HttpOptions options, CancellationToken cancel = default)
    {
        Requested.Add("GET " + url);
        return Task.FromResult(HttpOutcome.Failure(Error));
    }

    public Task<HttpOutcome> PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, HttpOptions options, CancellationToken cancel = default)
    {
        Requested.Add("POST " + url);
        return Task.FromResult(HttpOutcome.Failure(Error));
    }
}
