using System.Text;
using System.Text.Json;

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

    /// <summary>How many of the latest requests <see cref="Seen"/> keeps: a server that runs for weeks holds no more.</summary>
    public const int SeenKept = 1000;

    /// <summary>The latest requests seen, in order, at most <see cref="SeenKept"/> (lock it to read it while requests come in).</summary>
    public List<ServiceRequest> Seen { get; } = new();

    /// <summary>The usage hits "/collect" took.</summary>
    public HitLog Hits { get; } = new();

    /// <summary>Adds a route; with a fault name, the fault mode of that name applies to its answers.</summary>
    public void Map(string method, string path, Handler handler, string? fault = null) => MapWhere(method, p => p == path, handler, fault);

    public void MapWhere(string method, Func<string, bool> path, Handler handler, string? fault = null) =>
        _routes.Add((method, path, fault == null ? handler : (r, c) => WithFault(fault, () => handler(r, c), c)));

    /// <summary>Answers one request; logs one line for it.</summary>
    public async Task<ServiceAnswer> Answer(ServiceRequest request, CancellationToken cancel = default)
    {
        lock (Seen)
        {
            Seen.Add(request);
            // Dropped a thousand at a time, so each request costs no copy of the list.
            if (Seen.Count >= 2 * SeenKept) Seen.RemoveRange(0, Seen.Count - SeenKept);
        }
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
        answer = answer.Normalised();
        _log($"{request.Method} {Printable(request.Path)} -> {answer.Status} ({answer.Body.Length} bytes){note}");
        return answer;
    }

    /// <summary>Applies the fault mode of that name, if one is set, around an answer.</summary>
    public Task<ServiceAnswer> WithFault(string mode, Func<ServiceAnswer> answer, CancellationToken cancel) =>
        WithFault(mode, () => Task.FromResult(answer()), cancel);

    public async Task<ServiceAnswer> WithFault(string mode, Func<Task<ServiceAnswer>> answer, CancellationToken cancel)
    {
        if (!Faults.TryGetValue(mode, out var f)) return await answer();
        if (f.DelaySeconds > 0) await Task.Delay(TimeSpan.FromSeconds(f.DelaySeconds), cancel);
        if (f.Redirect != null) return ServiceAnswer.Redirect(f.Status is >= 300 and <= 399 ? f.Status.Value : 302, f.Redirect);
        var a = await answer();
        if (f.Body != null) a = a with { Body = Encoding.UTF8.GetBytes(f.Body) };
        if (f.LoneSurrogate != null) a = a with { Body = WithLoneSurrogate(a.Body, f.LoneSurrogate) };
        if (f.Status is { } s) a = a with { Status = s };
        return a with
        {
            TrickleDelay = f.TrickleSeconds > 0 ? TimeSpan.FromSeconds(f.TrickleSeconds) : a.TrickleDelay,
            SplitCharacters = a.SplitCharacters || f.SplitCharacters,
            SilentAfterHead = a.SilentAfterHead || f.Silence,
            ResetAfterBytes = f.ResetAfterBytes ?? a.ResetAfterBytes,
        };
    }

    /// <summary>
    /// The JSON body with the escape "\ud800" (half of a surrogate pair, alone) added to every string
    /// under that key ("*": every string). A body that is not JSON gets the three bytes such a half
    /// would have in UTF-8, which no strict decoder takes.
    /// </summary>
    public static byte[] WithLoneSurrogate(byte[] body, string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                Rewrite(doc.RootElement, w, key, null);
            }
            return buffer.ToArray();
        }
        catch (JsonException)
        {
            return [.. body, 0xED, 0xA0, 0x80];
        }
    }

    private static void Rewrite(JsonElement e, Utf8JsonWriter w, string key, string? name)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                w.WriteStartObject();
                foreach (var p in e.EnumerateObject())
                {
                    w.WritePropertyName(p.Name);
                    Rewrite(p.Value, w, key, p.Name);
                }
                w.WriteEndObject();
                break;
            case JsonValueKind.Array:
                w.WriteStartArray();
                foreach (var item in e.EnumerateArray()) Rewrite(item, w, key, null);
                w.WriteEndArray();
                break;
            case JsonValueKind.String when key == "*" || key == name:
                // Written raw: the JSON writer would refuse a lone surrogate.
                w.WriteRawValue("\"" + JsonEncodedText.Encode(e.GetString()!).ToString() + "\\ud800\"", skipInputValidation: true);
                break;
            default:
                e.WriteTo(w);
                break;
        }
    }

    /// <summary>Control characters never reach the log raw; a long text is cut to 200 characters between graphemes.</summary>
    internal static string Printable(string s)
    {
        var n = s.Length;
        if (n > 200)
        {
            n = 0;
            while (n < s.Length && n + System.Globalization.StringInfo.GetNextTextElementLength(s, n) <= 200) n += System.Globalization.StringInfo.GetNextTextElementLength(s, n);
        }
        var b = new StringBuilder(n);
        foreach (var c in s.AsSpan(0, n)) b.Append(char.IsControl(c) ? $"\\x{(int)c:x2}" : c);
        return b.ToString();
    }
}
