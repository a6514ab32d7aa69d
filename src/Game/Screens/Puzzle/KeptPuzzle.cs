using System.Globalization;
using System.Text;
using System.Text.Json;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Storage;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.Screens.Puzzle;

/// <summary>Where one piece of a kept puzzle lay: the picture it carries, placed or not, its parent, place, scale and draw order.</summary>
public sealed record KeptPiece(int Picture, bool Placed, string Parent, float X, float Y, float Scale, int Order);

/// <summary>
/// A puzzle in progress, kept a file a stage in the data folder ("puzzle-Easy0.json"; a player's own
/// picture a file a level, "puzzle-own-1a2b3c4d-Easy.json", Own its id) so that it
/// comes back after the game is closed in any way: written with the records' crash-safe replace
/// after every piece put down, at every page turn and pause, and at quit; read with the same care
/// (a file that is not a puzzle of its stage is set aside and the stage starts fresh). It never
/// touches the records' file.
/// </summary>
public sealed record KeptPuzzle(string Level, int Stage, float Elapsed, bool Paused, int Page, IReadOnlyList<KeptPiece> Pieces, string? Own = null)
{
    public const int Version = 1;

    /// <summary>Larger than any real one (20 pieces are about 3 KB).</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>The longest time a kept puzzle may say (far beyond the timer's 9999).</summary>
    public const float MaxElapsed = 1e7f;

    /// <summary>How far from the middle of the scene a kept piece may lie (world units).</summary>
    public const float MaxCoordinate = 50f;

    public int PlacedCount => Pieces.Count(p => p.Placed);

    /// <summary>The file of a built-in stage, or of an own picture (by its id) on a level: an own picture is stage 0.</summary>
    public static string FileName(string level, int stage, string? own = null)
    {
        if (own == null) return "puzzle-" + level + stage.ToString(CultureInfo.InvariantCulture) + ".json";
        // Own ids are hex digits (the picture store makes and reads no other), so never a path of their own.
        if (own.Length is 0 or > 16 || !own.All(char.IsAsciiHexDigit)) throw new ArgumentException($"not an own picture's id: '{own}'", nameof(own));
        return "puzzle-own-" + own + "-" + level + ".json";
    }

    /// <summary>How the log names the puzzle: "Easy 3", or "Easy own 1a2b3c4d".</summary>
    public static string Describe(Level level, int stage, string? own) =>
        own == null ? $"{level.Name} {stage}" : $"{level.Name} own {own}";

    public static KeptFile FileFor(World world, Level level, int stage, string? own = null) =>
        new(Path.Combine(world.Platform.Paths.Data, FileName(level.Name, stage, own)), world.Log, MaxBytes);

    /// <summary>Whether the stage has a puzzle in progress (a file of its name; read only when opened).</summary>
    public static bool Exists(World world, Level level, int stage, string? own = null) => FileFor(world, level, stage, own).Exists;

    /// <summary>The stage's puzzle in progress, or null: none, or one that was damaged (set aside, with a log line).</summary>
    public static KeptPuzzle? Load(World world, Level level, int stage, string? own = null)
    {
        var file = FileFor(world, level, stage, own);
        var (outcome, bytes) = file.Read();
        if (outcome != KeptRead.Read || bytes == null) return null;
        var (kept, problem) = Parse(bytes, level, stage, own);
        if (kept != null) return kept;
        file.SetAside(problem ?? "not a puzzle");
        world.Log.Info($"puzzle in progress of {Describe(level, stage, own)} set aside; the stage starts fresh");
        return null;
    }

    public static void Save(World world, KeptPuzzle kept)
    {
        if (Levels.Find(kept.Level) is not { } level) return;
        FileFor(world, level, kept.Stage, kept.Own).Write(kept.ToBytes());
    }

    public static void Discard(World world, Level level, int stage, string? own = null) => FileFor(world, level, stage, own).Delete();

    /// <summary>Forgets an own picture's puzzles in progress on every level (the picture is being removed).</summary>
    public static void DiscardOwn(World world, string own)
    {
        foreach (var level in Levels.All) Discard(world, level, 0, own);
    }

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteString("level", Level);
            w.WriteNumber("stage", Stage);
            if (Own != null) w.WriteString("own", Own);
            w.WriteNumber("elapsed", Elapsed);
            w.WriteBoolean("paused", Paused);
            w.WriteNumber("page", Page);
            w.WriteStartArray("pieces");
            foreach (var p in Pieces)
            {
                w.WriteStartObject();
                w.WriteNumber("picture", p.Picture);
                w.WriteBoolean("placed", p.Placed);
                w.WriteString("parent", p.Parent);
                w.WriteNumber("x", p.X);
                w.WriteNumber("y", p.Y);
                w.WriteNumber("scale", p.Scale);
                w.WriteNumber("order", p.Order);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>The kept puzzle in the bytes, or what is wrong with them for this level and stage.</summary>
    public static (KeptPuzzle? kept, string? problem) Parse(byte[] bytes, Level level, int stage, string? own = null)
    {
        try
        {
            using var doc = JsonDocument.Parse(StrictUtf8.GetString(bytes));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return (null, "not a JSON object");
            if (Int(root, "version") != Version) return (null, "an unknown version");
            if (Str(root, "level") != level.Name || Int(root, "stage") != stage) return (null, "another stage's puzzle");
            if (own != null && Str(root, "own") != own) return (null, "another picture's puzzle");
            var elapsed = Float(root, "elapsed");
            if (elapsed is not { } e || e < 0f || e > MaxElapsed) return (null, "no time, or a time out of range");
            if (!root.TryGetProperty("paused", out var paused) || paused.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return (null, "no paused flag");
            var page = Int(root, "page");
            if (page is not { } pg || pg < 0 || pg >= level.Pages) return (null, "a tray page out of range");
            if (!root.TryGetProperty("pieces", out var arr) || arr.ValueKind != JsonValueKind.Array) return (null, "no pieces");
            if (arr.GetArrayLength() != level.Pieces) return (null, $"{arr.GetArrayLength()} pieces instead of {level.Pieces}");
            var pieces = new List<KeptPiece>();
            var seen = new bool[level.Pieces];
            foreach (var p in arr.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Object) return (null, "a piece that is not an object");
                var pic = Int(p, "picture");
                if (pic is not { } k || k < 0 || k >= level.Pieces || seen[k]) return (null, "the pictures are not one each");
                seen[k] = true;
                if (!p.TryGetProperty("placed", out var placed) || placed.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return (null, "a piece without its placed flag");
                var parent = Str(p, "parent");
                if (parent != "Board" && !IsPage(parent, level)) return (null, $"a piece under '{parent}'");
                var (x, y, scale, order) = (Float(p, "x"), Float(p, "y"), Float(p, "scale"), Int(p, "order"));
                if (x is not { } px || y is not { } py || MathF.Abs(px) > MaxCoordinate || MathF.Abs(py) > MaxCoordinate) return (null, "a piece out of the scene");
                if (scale is not { } sc || sc <= 0f || sc > 4f) return (null, "a piece's scale out of range");
                if (order is not { } o || o < 0 || o > 10000) return (null, "a piece's order out of range");
                pieces.Add(new KeptPiece(k, placed.GetBoolean(), parent!, px, py, sc, o));
            }
            var kept = new KeptPuzzle(level.Name, stage, e, paused.GetBoolean(), pg, pieces, own);
            if (kept.PlacedCount == level.Pieces) return (null, "every piece placed already");
            return (kept, null);
        }
        catch (Exception ex) when (ex is JsonException or DecoderFallbackException or ArgumentException)
        {
            return (null, "not JSON: " + ex.Message);
        }
    }

    private static bool IsPage(string? s, Level level) =>
        s != null && s.StartsWith("Page", StringComparison.Ordinal)
        && int.TryParse(s.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n < level.Pages;

    private static int? Int(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;

    private static float? Float(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number) return null;
        var d = v.GetDouble();
        return double.IsFinite(d) && Math.Abs(d) <= float.MaxValue ? (float)d : null;
    }

    private static string? Str(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
