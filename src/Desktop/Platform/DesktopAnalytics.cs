using System.Text.Json;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Platform;

namespace PimboJigsaw.Desktop.Platform;

/// <summary>
/// The usage-analytics client on a desktop: each hit is a small JSON post (app name and version,
/// hit kind, screen name, a random client id made for this run, the property identifier) to the
/// collector endpoint. Hits go one after another on a background task with a 5 s time-out each;
/// nothing waits for them. The first failure is logged, later ones are not.
/// </summary>
public sealed class DesktopAnalytics : IAnalytics, IDisposable
{
    public const double TimeoutSeconds = 5;

    private readonly DesktopHttp _http;
    private readonly Task<string> _endpoint;
    private readonly string _property;
    private readonly Log _log;
    private readonly CancellationTokenSource _quit = new();
    private readonly object _gate = new();
    private Task _chain = Task.CompletedTask;
    private int _failed;

    /// <param name="endpoint">the collector's address once known ("" turns the ping off)</param>
    /// <param name="http">the HTTP facility the hits go through (its redirect rule and the embedded stand-in included)</param>
    public DesktopAnalytics(DesktopHttp http, Task<string> endpoint, string property, Log log)
    {
        _http = http;
        _endpoint = endpoint;
        _property = property;
        _log = log;
        ClientId = RandomId.Hex(8);
    }

    public string AppName { get; set; } = "";
    public string AppVersion { get; set; } = "";

    /// <summary>Random for each run; never the installation identifier.</summary>
    public string ClientId { get; }

    /// <summary>Every hit handed over so far has been sent or given up on.</summary>
    public Task Idle
    {
        get
        {
            lock (_gate) return _chain;
        }
    }

    public void Send(AnalyticsHit hit)
    {
        var body = Body(hit, AppName, AppVersion, ClientId, _property);
        lock (_gate) _chain = _chain.ContinueWith(_ => Post(hit, body), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
    }

    public static string Kind(HitKind k) => k switch
    {
        HitKind.SessionStart => "session-start",
        HitKind.AppView => "app-view",
        _ => "session-end",
    };

    public static byte[] Body(AnalyticsHit hit, string appName, string appVersion, string clientId, string property)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("t", Kind(hit.Kind));
            w.WriteString("an", appName);
            w.WriteString("av", appVersion);
            if (hit.ScreenName.Length > 0) w.WriteString("cd", hit.ScreenName);
            w.WriteString("cid", clientId);
            w.WriteString("tid", property);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Where the hits go: a path alone ("/collect") on the service's address, or a full address
    /// (https, or http on this machine only); "" when the ping is off or the address is unusable.
    /// </summary>
    public static string Resolve(string setting, string serviceBase)
    {
        setting = setting.Trim();
        if (setting.Length == 0) return "";
        if (setting.StartsWith('/')) return serviceBase.Length == 0 ? "" : serviceBase.TrimEnd('/') + setting;
        if (!Uri.TryCreate(setting, UriKind.Absolute, out var uri) || uri.UserInfo.Length > 0) return "";
        return ServiceAddress.IsAllowed(uri) ? uri.AbsoluteUri : "";
    }

    private async Task Post(AnalyticsHit hit, byte[] body)
    {
        string url;
        try
        {
            url = await _endpoint.ConfigureAwait(false);
        }
        catch (Exception)
        {
            url = "";
        }
        if (url.Length == 0 || _quit.IsCancellationRequested) return;
        var what = hit.Kind == HitKind.AppView ? $"{Kind(hit.Kind)} '{hit.ScreenName}'" : Kind(hit.Kind);
        var outcome = await _http.PostJson(url, body, new HttpOptions(TimeoutSeconds, 64 * 1024), _quit.Token).ConfigureAwait(false);
        if (outcome.Ok)
        {
            _log.Info($"analytics: sent {what}");
            return;
        }
        if (_quit.IsCancellationRequested) return;
        if (Interlocked.Exchange(ref _failed, 1) == 0)
            _log.Warn($"analytics: could not send {what} to {url}: {(outcome.Error == "request timed out" ? "timed out" : outcome.Error)} (later failures are not logged)");
    }

    public void Dispose()
    {
        _quit.Cancel();
        _http.Dispose();
    }
}
