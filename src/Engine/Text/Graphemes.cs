using System.Buffers;
using System.Globalization;
using System.Text;

namespace PimboJigsaw.Engine.Text;

/// <summary>
/// Text cut and broken only between graphemes (what a reader sees as one character: a surrogate
/// pair, a letter with its accents, an emoji with its modifiers), so no cut, wrap or ellipsis
/// leaves half of a character behind. A lone surrogate counts as a grapheme of its own.
/// </summary>
public static class Graphemes
{
    /// <summary>The longest start of the text, at most <paramref name="max"/> UTF-16 units, that ends between graphemes.</summary>
    public static int CutIndex(string text, int max)
    {
        if (max <= 0) return 0;
        if (text.Length <= max) return text.Length;
        var at = 0;
        while (at < text.Length)
        {
            var next = at + StringInfo.GetNextTextElementLength(text, at);
            if (next > max) break;
            at = next;
        }
        return at;
    }

    /// <summary>The text cut to at most <paramref name="max"/> UTF-16 units between graphemes.</summary>
    public static string Cut(string text, int max) => text[..CutIndex(text, max)];

    /// <summary>The text without its last grapheme.</summary>
    public static string DropLast(string text)
    {
        if (text.Length == 0) return text;
        var at = 0;
        var last = 0;
        while (at < text.Length)
        {
            last = at;
            at += StringInfo.GetNextTextElementLength(text, at);
        }
        return text[..last];
    }

    /// <summary>The graphemes of the text in order.</summary>
    public static IEnumerable<string> Of(string text)
    {
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) yield return (string)e.Current;
    }

    /// <summary>Whether the text holds half of a surrogate pair anywhere.</summary>
    public static bool HasLoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            if (char.IsSurrogate(c)) return true;
        }
        return false;
    }

    /// <summary>The text with every half of a surrogate pair replaced by U+FFFD.</summary>
    public static string Whole(string text)
    {
        if (!HasLoneSurrogate(text)) return text;
        var b = new StringBuilder(text.Length);
        foreach (var r in Runes(text)) b.Append(r.ToString());
        return b.ToString();
    }

    private static IEnumerable<Rune> Runes(string text)
    {
        var at = 0;
        while (at < text.Length)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(at), out var r, out var used) != OperationStatus.Done) r = Rune.ReplacementChar;
            yield return r;
            at += Math.Max(1, used);
        }
    }

    /// <summary>
    /// Characters that reorder text around them (bidi embeddings, overrides, isolates and marks).
    /// Shown or logged raw they can make an address or a log line read as something it is not.
    /// </summary>
    public static bool IsBidiControl(char c) =>
        c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
