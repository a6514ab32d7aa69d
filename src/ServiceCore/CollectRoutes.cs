using System.Text.Json;

namespace PimboJigsaw.ServiceCore;

/// <summary>
/// The usage collector: "POST /collect" takes one small JSON hit and records it; "GET /collect"
/// lists the recent ones (newest last). A hit is an object of short string fields; anything
/// else is refused.
/// </summary>
internal static class CollectRoutes
{
    public const string Path = "/collect";
    public const int MaxHitBytes = 4 * 1024;
    public const int MaxFieldChars = 200;

    public static void Map(StandIn s)
    {
        s.Map("POST", Path, (r, cancel) => Task.FromResult(Post(s, r)), fault: "collect");
        s.Map("GET", Path, (r, cancel) => Task.FromResult(List(s)));
    }

    private static ServiceAnswer Post(StandIn s, ServiceRequest r)
    {
        // Tested before parsing, so an oversized body costs no JSON work: 4096 bytes pass, 4097
        // get 413.
        if (r.Body.Length > MaxHitBytes) return ServiceAnswer.Text(413, "Error: hit too large");
        // A prefix test, so "application/json; charset=utf-8" passes too.
        if (!r.ContentType.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return ServiceAnswer.Text(415, "Error: expected JSON");
        Dictionary<string, string> hit;
        try
        {
            using var doc = JsonDocument.Parse(r.Body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return ServiceAnswer.Text(400, "Error: expected an object");
            hit = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) return ServiceAnswer.Text(400, "Error: fields are strings");
                var v = p.Value.GetString()!;
                if (p.Name.Length > MaxFieldChars || v.Length > MaxFieldChars) return ServiceAnswer.Text(400, "Error: field too long");
                // A repeated name keeps its last value.
                hit[p.Name] = v;
            }
        }
        catch (JsonException)
        {
            return ServiceAnswer.Text(400, "Error: malformed JSON");
        }
        // "t" is the one required field: {} and {"t":""} both get 400.
        if (!hit.TryGetValue("t", out var kind) || kind.Length == 0) return ServiceAnswer.Text(400, "Error: no hit kind");
        s.Hits.Add(hit);
        return new ServiceAnswer(204, "", []);
    }

    private static ServiceAnswer List(StandIn s)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var hit in s.Hits.Recent())
            {
                w.WriteStartObject();
                foreach (var (k, v) in hit) w.WriteString(k, v);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        // The writer's using block has ended by now, which flushed its output into the buffer;
        // copying inside it could lose the tail.
        return new ServiceAnswer(200, ServiceAnswer.Json, buffer.ToArray());
    }
}

/// <summary>The most recent usage hits the collector took (a bounded list, oldest dropped first).</summary>
public sealed class HitLog
{
    public const int Keep = 200;
    private readonly Queue<IReadOnlyDictionary<string, string>> _hits = new();

    public void Add(IReadOnlyDictionary<string, string> hit)
    {
        lock (_hits)
        {
            // The new hit goes in first, so the 201st pushes out the oldest.
            _hits.Enqueue(hit);
            while (_hits.Count > Keep) _hits.Dequeue();
        }
    }

    public IReadOnlyList<IReadOnlyDictionary<string, string>> Recent()
    {
        // A copy made under the lock, so List can walk it while Add goes on changing the queue.
        lock (_hits) return _hits.ToArray();
    }
}
