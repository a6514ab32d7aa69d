using System.Globalization;
using System.Text;
using System.Text.Json;
using PimboJigsaw.Engine.Diagnostics;

namespace PimboJigsaw.Engine.Storage;

/// <summary>
/// The key-value preference store: typed values (int, float, string) in one JSON file,
/// <c>{"key": {"type": "int", "value": 5}, ...}</c>. A missing key reads 0 or empty, and so does
/// a key of another type. Writes go to a temporary file in the same folder, which is flushed to
/// disk and renamed over the old file, so a crash leaves the old file or the new one, never a
/// torn one. A file that cannot be read is moved aside with a time stamp and the game starts
/// from defaults.
/// </summary>
public sealed class PrefStore
{
    private enum Kind { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string Str);

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private string? _lastError;

    private PrefStore(string? path, Log log)
    {
        FilePath = path;
        _log = log;
    }

    /// <summary>The file behind the store; null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>A value changed since the last write.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>How many times the file was written (tests and diagnostics).</summary>
    public int WriteCount { get; private set; }

    public static PrefStore InMemory(Log log) => new(null, log);

    /// <summary>Opens the store at path, moving an unreadable file aside.</summary>
    public static PrefStore Open(string path, Log log)
    {
        var store = new PrefStore(path, log);
        store.Load();
        return store;
    }

    public IEnumerable<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : fallback;

    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Str : fallback;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, ""));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, ""));

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) IsDirty = true;
    }

    private void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(e)) return;
        _values[key] = e;
        IsDirty = true;
    }

    /// <summary>Writes the store to its file now (temporary file, flush to disk, rename over).</summary>
    public void Flush()
    {
        if (FilePath == null)
        {
            IsDirty = false;
            return;
        }
        var tmp = FilePath + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (dir != null) Directory.CreateDirectory(dir);
            var bytes = Serialize();
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            IsDirty = false;
            WriteCount++;
            _lastError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the values in memory and try again at the next change; say it once per streak.
            if (_lastError != e.Message) _log.Error($"preferences not written to {FilePath}: {e.Message}");
            _lastError = e.Message;
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (key, e) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", e.Int);
                        break;
                    case Kind.Float:
                        w.WriteString("type", "float");
                        if (float.IsFinite(e.Float)) w.WriteNumber("value", e.Float);
                        else w.WriteString("value", e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", e.Str);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    private void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        string? problem;
        try
        {
            var text = File.ReadAllText(FilePath, Encoding.UTF8);
            problem = Parse(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            problem = e.Message;
        }
        if (problem == null) return;
        _values.Clear();
        var aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        for (var n = 1; File.Exists(aside); n++) aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{n}";
        try
        {
            File.Move(FilePath, aside);
            _log.Error($"preferences unreadable ({problem}); moved to {aside}, starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences unreadable ({problem}) and could not be moved aside ({e.Message}); starting from defaults");
        }
    }

    /// <summary>Reads the file's text; returns what is wrong with it, or null.</summary>
    private string? Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return "empty file";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return "not JSON: " + e.Message;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            var read = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                if (v.ValueKind != JsonValueKind.Object
                    || !v.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
                    || !v.TryGetProperty("value", out var value))
                {
                    return $"entry '{p.Name}' is malformed";
                }
                Entry? e = type.GetString() switch
                {
                    "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) => new Entry(Kind.Int, i, 0f, ""),
                    "float" when value.ValueKind == JsonValueKind.Number => new Entry(Kind.Float, 0, value.GetSingle(), ""),
                    "float" when value.ValueKind == JsonValueKind.String
                        && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => new Entry(Kind.Float, 0, f, ""),
                    "string" when value.ValueKind == JsonValueKind.String => new Entry(Kind.String, 0, 0f, value.GetString()!),
                    _ => null,
                };
                if (e == null) return $"entry '{p.Name}' has a wrong type";
                read[p.Name] = e.Value;
            }
            foreach (var kv in read) _values[kv.Key] = kv.Value;
        }
        return null;
    }
}
