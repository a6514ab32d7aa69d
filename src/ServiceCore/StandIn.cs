using System.Text;

namespace PimboJigsaw.ServiceCore;

/// <summary>
/// The stand-in for the maker's web service, free of any web host: a request in, an answer out.
/// Routes are added by route sets (see <see cref="RouteSets"/>); each set lives in a file of its
/// own. Requests with a body over <see cref="MaxRequestBytes"/> are refused before any route runs.
/// </summary>
public sealed class StandIn
{
    public const int MaxRequestBytes = 64 * 1024;

    public delegate Task<ServiceAnswer> Handler(ServiceRequest request, CancellationToken cancel);

    private readonly List<(string method, Func<string, bool> path, Handler handler)> _routes = new();
    private readonly Action<string> _log;

    public StandIn(ServiceData data, Action<string>? log = null)
    {
        Data = data;
        _log = log ?? (_ => { });
        foreach (var add in RouteSets.All) add(this);
    }

    public ServiceData Data { get; }

    /// <summary>Fault modes by answer name; set by tests, or read from the data file's "faults".</summary>
    public Dictionary<string, Fault> Faults => Data.Faults;

    /// <summary>Every request seen, in order (method, path, content type, body as text).</summary>
    public List<ServiceRequest> Seen { get; } = new();

    /// <summary>The usage hits "/collect" took.</summary>
    public HitLog Hits { get; } = new();

    public void Map(string method, string path, Handler handler) => _routes.Add((method, p => p == path, handler));

    public void MapWhere(string method, Func<string, bool> path, Handler handler) => _routes.Add((method, path, handler));

    /// <summary>Answers one request; logs one line for it.</summary>
    public async Task<ServiceAnswer> Answer(ServiceRequest request, CancellationToken cancel = default)
    {
        lock (Seen) Seen.Add(request);
        ServiceAnswer answer;
        string note = "";
        if (request.Body.Length > MaxRequestBytes)
        {
            answer = ServiceAnswer.Text(413, "Error: request too large");
        }
        else
        {
            var route = _routes.FirstOrDefault(r => r.method == request.Method && r.path(request.Path));
            if (route.handler == null)
            {
                var pathKnown = _routes.Any(r => r.path(request.Path));
                answer = pathKnown ? ServiceAnswer.Text(405, "Error: method not allowed") : ServiceAnswer.Text(404, "Error: not found");
            }
            else
            {
                try
                {
                    answer = await route.handler(request, cancel);
                }
                catch (OperationCanceledException)
                {
                    throw;
                }
                catch (Exception e)
                {
                    note = " (" + e.GetType().Name + ")";
                    answer = ServiceAnswer.Text(500, "Error: internal");
                }
            }
        }
        _log($"{request.Method} {Printable(request.Path)} -> {answer.Status} ({answer.Body.Length} bytes){note}");
        return answer;
    }

    /// <summary>Applies the fault mode of that name, if one is set, around an answer.</summary>
    public async Task<ServiceAnswer> WithFault(string mode, Func<ServiceAnswer> answer, CancellationToken cancel)
    {
        if (!Faults.TryGetValue(mode, out var f)) return answer();
        if (f.DelaySeconds > 0) await Task.Delay(TimeSpan.FromSeconds(f.DelaySeconds), cancel);
        var a = answer();
        if (f.Body != null) a = a with { Body = Encoding.UTF8.GetBytes(f.Body) };
        if (f.Status is { } s) a = a with { Status = s };
        if (f.TrickleSeconds > 0) a = a with { TrickleDelay = TimeSpan.FromSeconds(f.TrickleSeconds) };
        return a;
    }

    /// <summary>Control characters never reach the log raw.</summary>
    internal static string Printable(string s)
    {
        var b = new StringBuilder(s.Length);
        foreach (var c in s.Length > 200 ? s[..200] : s) b.Append(char.IsControl(c) ? $"\\x{(int)c:x2}" : c);
        return b.ToString();
    }
}
