using System.Text.Json;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Storage;

namespace PimboJigsaw.Desktop;

/// <summary>
/// The game's settings: settings.json beside the program, then the user's &lt;config&gt;/settings.json,
/// then --setting flags; a later source replaces a name's earlier value. Each file is a flat JSON
/// object of string values; a file that cannot be read is logged and skipped, and so is a value
/// that is not a string.
/// </summary>
public static class DesktopSettings
{
    public const string FileName = "settings.json";

    public static Dictionary<string, string> Load(string shippedFile, string userFile, IReadOnlyDictionary<string, string> overrides, Log log)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        Merge(result, shippedFile, log, required: true);
        Merge(result, userFile, log, required: false);
        foreach (var (k, v) in overrides) result[k] = v;
        return result;
    }

    private static void Merge(Dictionary<string, string> into, string file, Log log, bool required)
    {
        if (!File.Exists(file))
        {
            if (required) log.Warn($"settings: {file} not found; using the built-in defaults");
            return;
        }
        if (FileChecks.NotARegularFile(file) is { } why)
        {
            log.Warn($"settings: {file} is {why}; ignored");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warn($"settings: {file} is not a JSON object; ignored");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) into[p.Name] = p.Value.GetString()!;
                else log.Warn($"settings: {file}: '{p.Name}' is not a string; ignored");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warn($"settings: {file} unreadable ({e.Message}); ignored");
        }
    }
}
