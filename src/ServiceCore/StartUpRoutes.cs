using System.Text.Json;

namespace PimboJigsaw.ServiceCore;

/// <summary>
/// The start-up check's answers: the country as plain text, and by the form field "Mode" the
/// device rows, the property rows (the "All" row and the asking app's row) and the notice rows
/// ("null" when there is none).
/// </summary>
internal static class StartUpRoutes
{
    public const string CountryPath = "/appli/ipcheck_v2.php";
    public const string DataPath = "/appli/AppProperty/mysql_GetData.php";

    public static void Map(StandIn s)
    {
        s.Map("GET", CountryPath, (r, cancel) =>
            s.WithFault("country", () => ServiceAnswer.Text(200, s.Data.Country), cancel));
        s.Map("POST", DataPath, (r, cancel) => Data(s, r, cancel));
    }

    private static Task<ServiceAnswer> Data(StandIn s, ServiceRequest r, CancellationToken cancel)
    {
        // A prefix match, so a type with parameters such as "; charset=utf-8" still passes.
        if (!r.ContentType.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            return Task.FromResult(ServiceAnswer.Text(400, "Error: expected a form"));
        var form = FormReader.Read(r.Body);
        if (form == null) return Task.FromResult(ServiceAnswer.Text(400, "Error: malformed form"));
        var mode = FormReader.Value(form, "Mode");
        var bundle = FormReader.Value(form, "Bundle");
        // "CommonInfo" needs no bundle; the other two fall through to the 400 when it is null.
        return mode switch
        {
            "CommonInfo" => s.WithFault(mode, () => Rows(s.Data.CommonInfo), cancel),
            "Property" when bundle != null => s.WithFault(mode, () => Rows(s.Data.Property.Where(row => IsAll(row) || HasBundle(row, bundle))), cancel),
            "Nortification" when bundle != null => s.WithFault(mode, () => Notices(s.Data.Notices.Where(row => AppliesTo(row, bundle))), cancel),
            _ => Task.FromResult(ServiceAnswer.Text(400, "Error: unknown Mode or missing Bundle")),
        };
    }

    private static bool IsAll(JsonElement row) => HasBundle(row, "All");

    /// <summary>
    /// The kind is tested first because TryGetProperty throws on a JSON value that is not an
    /// object. The comparison is case-sensitive.
    /// </summary>
    private static bool HasBundle(JsonElement row, string bundle) =>
        row.ValueKind == JsonValueKind.Object && row.TryGetProperty("Bundle", out var b) && b.ValueKind == JsonValueKind.String && b.GetString() == bundle;

    /// <summary>A notice row without "Bundle" is for every app.</summary>
    private static bool AppliesTo(JsonElement row, string bundle) =>
        row.ValueKind != JsonValueKind.Object || !row.TryGetProperty("Bundle", out _) || HasBundle(row, bundle);

    private static ServiceAnswer Notices(IEnumerable<JsonElement> rows)
    {
        // Listed once, so the filter does not run again for the count and the writing.
        var list = rows.ToList();
        return list.Count == 0 ? ServiceAnswer.Text(200, "null") : Rows(list);
    }

    private static ServiceAnswer Rows(IEnumerable<JsonElement> rows)
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before ToArray, since that flushes its last bytes into the
        // buffer. No rows give "[]".
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var row in rows) row.WriteTo(w);
            w.WriteEndArray();
        }
        return new ServiceAnswer(200, ServiceAnswer.Json, buffer.ToArray());
    }
}
