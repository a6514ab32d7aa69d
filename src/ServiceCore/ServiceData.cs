using System.Text.Json;

namespace PimboJigsaw.ServiceCore;

/// <summary>
/// What the stand-in answers with, read from service-data.json: the country, the device rows,
/// the property rows ("All" and one row for each app) and the notice rows. Rows are kept as the
/// file has them and written back unchanged, so a data file can hold any value a test needs.
/// </summary>
public sealed class ServiceData
{
    public const string FileName = "service-data.json";

    public string Country { get; set; } = "JP";
    public List<JsonElement> CommonInfo { get; set; } = [];
    public List<JsonElement> Property { get; set; } = [];
    public List<JsonElement> Notices { get; set; } = [];

    /// <summary>Fault modes named in the file (see <see cref="Fault"/>).</summary>
    public Dictionary<string, Fault> Faults { get; } = new(StringComparer.Ordinal);

    /// <summary>The file shipped beside the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    public static ServiceData Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>Reads the data; a file that is not of this form throws <see cref="FormatException"/>.</summary>
    public static ServiceData Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the service data is not a JSON object");
            var data = new ServiceData();
            if (root.TryGetProperty("country", out var c))
            {
                data.Country = c.ValueKind == JsonValueKind.String ? c.GetString()! : throw new FormatException("\"country\" is not a string");
            }
            data.CommonInfo = Rows(root, "commonInfo");
            data.Property = Rows(root, "property");
            data.Notices = Rows(root, "notices");
            if (root.TryGetProperty("faults", out var faults))
            {
                if (faults.ValueKind != JsonValueKind.Object) throw new FormatException("\"faults\" is not an object");
                foreach (var f in faults.EnumerateObject()) data.Faults[f.Name] = Fault.From(f.Value);
            }
            return data;
        }
        catch (JsonException e)
        {
            throw new FormatException($"the service data is not JSON: {e.Message}", e);
        }
    }

    private static List<JsonElement> Rows(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var a)) return [];
        if (a.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{name}\" is not an array");
        // Cloned, so the rows outlive the parsed document.
        return a.EnumerateArray().Select(e => e.Clone()).ToList();
    }
}

/// <summary>
/// A fault mode for one answer ("country", "CommonInfo", "Property", "Nortification", and the
/// pages "privacy", "help" and the collector "collect"): wait before answering, answer with
/// another status, replace the body, trickle the body slowly, redirect elsewhere, put a lone
/// surrogate into string fields, cut the body inside every multi-byte character, fall silent
/// after the head, or reset the connection part-way through the body.
/// </summary>
public sealed record Fault
{
    public double DelaySeconds { get; init; }
    public int? Status { get; init; }
    public string? Body { get; init; }
    public double TrickleSeconds { get; init; }

    /// <summary>Answers with a redirect to this address (302 unless <see cref="Status"/> names another 3xx).</summary>
    public string? Redirect { get; init; }

    /// <summary>The string field of that name (any depth; "*" every string) gets the escape "\ud800" added.</summary>
    public string? LoneSurrogate { get; init; }

    /// <summary>The body goes in pieces that each end inside a multi-byte character.</summary>
    public bool SplitCharacters { get; init; }

    /// <summary>The head goes out, then nothing.</summary>
    public bool Silence { get; init; }

    /// <summary>The connection is reset after this many bytes of the body.</summary>
    public int? ResetAfterBytes { get; init; }

    internal static Fault From(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("a fault is not an object");
        var f = new Fault();
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            f = p.Name switch
            {
                "delay" when v.ValueKind == JsonValueKind.Number && v.GetDouble() >= 0 => f with { DelaySeconds = v.GetDouble() },
                // A final status: informational ones cannot end an exchange.
                "status" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var st) && st is >= 200 and <= 599 => f with { Status = st },
                "body" when v.ValueKind == JsonValueKind.String => f with { Body = v.GetString() },
                "trickle" when v.ValueKind == JsonValueKind.Number && v.GetDouble() >= 0 => f with { TrickleSeconds = v.GetDouble() },
                "redirect" when v.ValueKind == JsonValueKind.String => f with { Redirect = v.GetString() },
                "loneSurrogate" when v.ValueKind == JsonValueKind.String => f with { LoneSurrogate = v.GetString() },
                "splitCharacters" when v.ValueKind is JsonValueKind.True or JsonValueKind.False => f with { SplitCharacters = v.GetBoolean() },
                "silence" when v.ValueKind is JsonValueKind.True or JsonValueKind.False => f with { Silence = v.GetBoolean() },
                "reset" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var r) && r >= 0 => f with { ResetAfterBytes = r },
                _ => throw new FormatException($"fault field \"{p.Name}\" is unknown or of the wrong kind"),
            };
        }
        return f;
    }
}
