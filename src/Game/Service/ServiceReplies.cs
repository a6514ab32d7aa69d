using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace PimboJigsaw.Game.Service;

/// <summary>
/// How the start-up check reads the web service's answers. Every answer is untrusted: only JSON
/// strings are taken where a value is read, booleans are the words true/false in any case with
/// white space around, sizes are two decimal integers. A row that breaks a rule stops the reading
/// there (<see cref="UnreadableReply"/>); rows before it have had their effect.
/// </summary>
public static class ServiceReplies
{
    /// <summary>Responses are logged cut to this many characters.</summary>
    public const int LogCut = 2000;

    /// <summary>A common-info or property text that must be refused before any JSON is read.</summary>
    public static bool Rejected(string text) => text.Length == 0 || text.Contains("Error", StringComparison.Ordinal);

    /// <summary>The rows of an answer: a JSON array of objects, or unreadable.</summary>
    public static List<JsonElement> Rows(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new UnreadableReply("not a JSON array");
            var rows = new List<JsonElement>();
            foreach (var row in doc.RootElement.EnumerateArray())
            {
                // A row that is not an object cannot be read; it stops the reading where it stands.
                rows.Add(row.Clone());
            }
            return rows;
        }
        catch (JsonException e)
        {
            throw new UnreadableReply("not JSON: " + e.Message);
        }
    }

    /// <summary>The string under the key; null when absent or JSON null; unreadable when any other kind.</summary>
    public static string? Text(JsonElement row, string key)
    {
        if (row.ValueKind != JsonValueKind.Object) throw new UnreadableReply("a row is not an object");
        if (!row.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw new UnreadableReply($"\"{key}\" is not a string");
        try
        {
            return v.GetString();
        }
        catch (InvalidOperationException)
        {
            // An escape that is half of a surrogate pair ("\ud800") is no text.
            throw new UnreadableReply($"\"{key}\" holds a lone surrogate");
        }
    }

    /// <summary>The boolean under the key: "true" or "false", any case, white space around.</summary>
    public static bool Flag(JsonElement row, string key)
    {
        var s = Text(row, key) ?? throw new UnreadableReply($"\"{key}\" is missing");
        return s.Trim().ToLowerInvariant() switch
        {
            "true" => true,
            "false" => false,
            _ => throw new UnreadableReply($"\"{key}\" is not true or false"),
        };
    }

    /// <summary>"W,H" (further parts after a comma are not read): two decimal integers.</summary>
    public static Vector2 Size(string data)
    {
        var parts = data.Split(',');
        if (parts.Length < 2 || !Int(parts[0], out var w) || !Int(parts[1], out var h)) throw new UnreadableReply($"size '{Cut(data, 40)}' is not two integers");
        return new Vector2(w, h);
    }

    private static bool Int(string s, out int v) => int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);

    /// <summary>
    /// The update decision: no update while the running version equals the review version;
    /// otherwise the dot-less digit strings compare as whole 32-bit numbers. Why there is no
    /// update when either version cannot be read goes to <paramref name="why"/>.
    /// </summary>
    public static bool UpdateOffered(string running, string? published, string? review, out string? why)
    {
        why = null;
        if (running == review) return false;
        if (!VersionNumber(running, out var r))
        {
            why = $"update check skipped: the running version '{Cut(running, 40)}' is not a dotted number";
            return false;
        }
        if (published == null || !VersionNumber(published, out var p))
        {
            why = published == null ? "update check skipped: no published version" : $"update check skipped: the published version '{Cut(published, 40)}' is not a dotted number of 32 bits";
            return false;
        }
        return r < p;
    }

    /// <summary>Digits and dots only, the dots removed, within a 32-bit signed integer.</summary>
    public static bool VersionNumber(string version, out int value)
    {
        value = 0;
        var digits = version.Replace(".", "", StringComparison.Ordinal);
        if (digits.Length == 0 || !digits.All(char.IsAsciiDigit)) return false;
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The clock fallback for the country: local hour minus UTC hour of 9 or -15 is Japan.</summary>
    public static bool ClockSaysJapan(DateTime local, DateTime utc)
    {
        var d = local.Hour - utc.Hour;
        return d is 9 or -15;
    }

    /// <summary>
    /// A text for the log: cut to at most <paramref name="max"/> characters, never inside a
    /// character made of several (a surrogate pair, an emoji sequence, a letter with its marks),
    /// control characters escaped.
    /// </summary>
    public static string Cut(string text, int max = LogCut)
    {
        var cut = text.Length > max ? text[..WholeCharactersWithin(text, max)] : text;
        var b = new System.Text.StringBuilder(cut.Length);
        foreach (var c in cut) b.Append(char.IsControl(c) ? $"\\x{(int)c:x2}" : c);
        if (text.Length > max) b.Append('…');
        return b.ToString();
    }

    /// <summary>The length of the longest start of the text, within max, that ends between whole characters.</summary>
    public static int WholeCharactersWithin(string text, int max)
    {
        if (text.Length <= max) return text.Length;
        var end = 0;
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            var next = e.ElementIndex + ((string)e.Current).Length;
            if (next > max) break;
            end = next;
        }
        return end;
    }

    /// <summary>
    /// Text from the service as the player may see it: no control characters but line breaks, and
    /// none of the marks that turn the direction of text (overrides, embeddings, isolates).
    /// </summary>
    public static string Shown(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var b = new System.Text.StringBuilder(text.Length);
        foreach (var c in text.Replace("\r\n", "\n"))
        {
            if (c == '\n' || !char.IsControl(c) && !IsDirectionMark(c) && c is not ('\u2028' or '\u2029')) b.Append(c);
        }
        return b.ToString();
    }

    /// <summary>Left-to-right and right-to-left marks, embeddings, overrides and isolates, and the Arabic letter mark.</summary>
    public static bool IsDirectionMark(char c) => c is '\u200E' or '\u200F' or >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\u061C';
}

/// <summary>An answer that does not have the form the game reads.</summary>
public sealed class UnreadableReply : Exception
{
    public UnreadableReply(string message) : base(message) { }
}
