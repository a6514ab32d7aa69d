namespace PimboJigsaw.Engine.Platform;

public enum HitKind
{
    SessionStart,
    AppView,
    SessionEnd,
}

/// <summary>One usage hit; ScreenName only for an app view.</summary>
public sealed record AnalyticsHit(HitKind Kind, string ScreenName = "");

/// <summary>
/// The usage-analytics client. App name and version are set before the first hit; hits are
/// sent in the order given, in the background: Send never waits and never throws.
/// </summary>
public interface IAnalytics
{
    string AppName { get; set; }
    string AppVersion { get; set; }
    void Send(AnalyticsHit hit);
}

/// <summary>Keeps the hits instead of sending them (headless runs, tests).</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public string AppName { get; set; } = "";
    public string AppVersion { get; set; } = "";
    public List<(AnalyticsHit Hit, string AppName, string AppVersion)> Sent { get; } = new();

    public void Send(AnalyticsHit hit)
    {
        lock (Sent) Sent.Add((hit, AppName, AppVersion));
    }
}
