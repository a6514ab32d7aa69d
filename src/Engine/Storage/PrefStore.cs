using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using PimboJigsaw.Engine.Diagnostics;

namespace PimboJigsaw.Engine.Storage;

/// <summary>Why the store is not saving right now.</summary>
public enum SaveTrouble
{
    None,
    /// <summary>The last write failed (read-only folder, full disk...); it is tried again after a pause.</summary>
    WriteFailing,
    /// <summary>The file is there but could not be read (permission): left untouched, nothing is saved this run.</summary>
    NotReadable,
    /// <summary>The file's name is taken by a folder, FIFO or device: left alone, nothing is saved this run.</summary>
    NotAFile,
}

/// <summary>
/// The key-value preference store: typed values (int, float, string) in one JSON file,
/// <c>{"key": {"type": "int", "value": 5}, ...}</c>. A missing key reads 0 or empty, and so does
/// a key of another type.
/// Writing: <see cref="SafeFile.Replace"/> (a fresh temporary file flushed to disk and renamed over
/// the old one, the folder synced), so a crash or a power cut leaves the old file or the new one. A failed write keeps the values in memory, removes its temporary file and
/// is tried again after a growing pause; <see cref="Trouble"/> says so until a write succeeds.
/// Reading: a file that is not JSON, or larger than <see cref="MaxFileBytes"/>, is moved aside
/// with a time stamp and the store starts from defaults. A bad entry (wrong type, out of range, a
/// string over <see cref="MaxValueBytes"/>) drops that entry alone, and a copy of the file as it
/// was is kept beside it. A file that cannot be read (permission) or is not a regular file is
/// left as it is, and nothing is written over it this run.
/// </summary>
public sealed class PrefStore
{
    public const int MaxFileBytes = 1 << 20;
    public const int MaxValueBytes = 4 << 10;

    /// <summary>The pause before the first retry of a failed write, doubled after each failure up to <see cref="MaxRetryPause"/>.</summary>
    public static readonly TimeSpan FirstRetryPause = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan MaxRetryPause = TimeSpan.FromSeconds(30);

    private enum Kind { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string Str);

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private string? _lastError;
    private TimeSpan _pause;
    private TimeSpan _nextAttempt;

    private PrefStore(string? path, Log log)
    {
        FilePath = path;
        _log = log;
        var started = Stopwatch.GetTimestamp();
        Clock = () => Stopwatch.GetElapsedTime(started);
    }

    /// <summary>The file behind the store; null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>A value changed since the last write.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>How many times the file was written (tests and diagnostics).</summary>
    public int WriteCount { get; private set; }

    /// <summary>How many writes were attempted, failed ones included.</summary>
    public int Attempts { get; private set; }

    /// <summary>Why nothing is being saved right now; None while saves succeed.</summary>
    public SaveTrouble Trouble { get; private set; }

    /// <summary>The clock that paces retries (real time; a host on a manual clock sets its own).</summary>
    public Func<TimeSpan> Clock { get; set; }

    public static PrefStore InMemory(Log log) => new(null, log);

    /// <summary>Opens the store at path (see the class notes for what happens to a bad file).</summary>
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

    /// <summary>
    /// Writes the store to its file now, unless a failed write's pause is still running (force:
    /// try anyway, as at quit) or the file is one this run must leave alone.
    /// </summary>
    public void Flush(bool force = false)
    {
        if (FilePath == null)
        {
            IsDirty = false;
            return;
        }
        if (Trouble is SaveTrouble.NotReadable or SaveTrouble.NotAFile) return;
        if (Trouble == SaveTrouble.WriteFailing && !force && Clock() < _nextAttempt) return;
        Attempts++;
        try
        {
            SafeFile.Replace(FilePath, Serialize(), _log);
            IsDirty = false;
            WriteCount++;
            if (Trouble == SaveTrouble.WriteFailing) _log.Info($"preferences written to {FilePath} again");
            Trouble = SaveTrouble.None;
            _pause = TimeSpan.Zero;
            _lastError = null;
        }
        catch (Exception e)
        {
            Trouble = SaveTrouble.WriteFailing;
            _pause = _pause == TimeSpan.Zero ? FirstRetryPause : TimeSpan.FromTicks(Math.Min(_pause.Ticks * 2, MaxRetryPause.Ticks));
            _nextAttempt = Clock() + _pause;
            // Said once per kind of failure, not on every retry (the message names the temporary file).
            var kind = $"{e.GetType().Name} {e.HResult}";
            if (_lastError != kind)
            {
                _log.Error($"preferences not written to {FilePath}: {e.Message}; the game keeps its records in memory and tries again");
            }
            _lastError = kind;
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
        if (FilePath == null) return;
        var (kind, size, errno) = Posix.Stat(FilePath);
        if (errno != 0)
        {
            Hold(SaveTrouble.NotReadable, $"preferences {FilePath} cannot be looked at ({Posix.Describe(errno)})");
            return;
        }
        switch (kind)
        {
            case Posix.FileKind.Missing:
                return;
            case Posix.FileKind.Directory:
            case Posix.FileKind.Other:
                Hold(SaveTrouble.NotAFile, $"preferences {FilePath} is not a regular file ({(kind == Posix.FileKind.Directory ? "a folder" : "a FIFO, socket or device")})");
                return;
        }
        RemoveStaleTemporaries();
        if (size > MaxFileBytes)
        {
            SetAside($"larger than {MaxFileBytes} bytes ({size})");
            return;
        }
        byte[] bytes;
        try
        {
            using var f = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            bytes = ReadAtMost(f, MaxFileBytes + 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Hold(SaveTrouble.NotReadable, $"preferences {FilePath} cannot be read ({e.Message})");
            return;
        }
        if (bytes.Length > MaxFileBytes)
        {
            SetAside($"larger than {MaxFileBytes} bytes");
            return;
        }
        var dropped = new List<string>();
        var problem = Parse(bytes, dropped);
        if (problem != null)
        {
            SetAside(problem);
            return;
        }
        if (dropped.Count == 0) return;
        foreach (var d in dropped) _log.Error($"preferences entry {d}: dropped, the other records are kept");
        var copy = AsideName("dropped");
        try
        {
            File.Copy(FilePath, copy, overwrite: false);
            _log.Error($"preferences had {dropped.Count} bad entries; the file as it was is kept in {copy}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences had {dropped.Count} bad entries; a copy could not be kept ({e.Message})");
        }
    }

    /// <summary>Leaves the file as it is and saves nothing over it this run.</summary>
    private void Hold(SaveTrouble why, string what)
    {
        Trouble = why;
        _log.Error($"{what}; left as it is, and records will not be saved this run");
    }

    private void SetAside(string problem)
    {
        _values.Clear();
        var aside = AsideName("corrupt");
        try
        {
            File.Move(FilePath!, aside);
            _log.Error($"preferences unreadable ({problem}); moved to {aside}, starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences unreadable ({problem}) and could not be moved aside ({e.Message}); starting from defaults");
        }
    }

    private string AsideName(string kind) => SafeFile.AsideName(FilePath!, kind);

    private void RemoveStaleTemporaries() => SafeFile.RemoveStaleTemporaries(FilePath!, _log);

    private static byte[] ReadAtMost(Stream s, int max) => SafeFile.ReadAtMost(s, max);

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads the file's bytes; returns what is wrong with the file as a whole, or null. Bad entries go to dropped.</summary>
    private string? Parse(byte[] bytes, List<string> dropped)
    {
        string text;
        try
        {
            var start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
            text = StrictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException)
        {
            return "not UTF-8 text";
        }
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
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var why = ReadEntry(p.Value, out var e);
                if (why != null)
                {
                    _values.Remove(p.Name);
                    dropped.Add($"'{p.Name}' {why}");
                }
                else
                {
                    _values[p.Name] = e;
                }
            }
        }
        return null;
    }

    /// <summary>One entry; returns what is wrong with it, or null.</summary>
    private static string? ReadEntry(JsonElement v, out Entry entry)
    {
        entry = default;
        if (v.ValueKind != JsonValueKind.Object
            || !v.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !v.TryGetProperty("value", out var value))
        {
            return "is not a {type, value} entry";
        }
        switch (type.GetString())
        {
            case "int":
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var i)) return "is not a 32-bit whole number";
                entry = new Entry(Kind.Int, i, 0f, "");
                return null;
            case "float":
                float f;
                if (value.ValueKind == JsonValueKind.Number)
                {
                    var d = value.GetDouble();
                    if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue) return "is out of range";
                    f = (float)d;
                }
                else if (value.ValueKind != JsonValueKind.String
                         || !float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f))
                {
                    return "is not a number";
                }
                if (float.IsNaN(f)) return "is not a number (NaN)";
                entry = new Entry(Kind.Float, 0, f, "");
                return null;
            case "string":
                if (value.ValueKind != JsonValueKind.String) return "is not text";
                var s = value.GetString()!;
                if (Encoding.UTF8.GetByteCount(s) > MaxValueBytes) return $"is longer than {MaxValueBytes} bytes";
                entry = new Entry(Kind.String, 0, 0f, s);
                return null;
            default:
                return "has an unknown type";
        }
    }
}
