using System.Text;

namespace PimboJigsaw.Desktop.Rendering;

/// <summary>
/// The characters the font atlas holds from the start: ASCII and Latin-1, general and Japanese
/// punctuation, kana, full-width forms, common symbols and the kanji of the game's own texts.
/// Anything else is added when a text needs it. (The kanji of JIS level 1, rows 16 to 47 of JIS
/// X 0208 read through Shift_JIS, are listed too, for callers that want a wide set.)
/// </summary>
public static class GlyphSet
{
    private static readonly (int from, int to)[] Ranges =
    [
        (0x0020, 0x007E), // ASCII
        (0x00A0, 0x00FF), // Latin-1
        (0x2010, 0x2027), // dashes, quotes, ellipsis
        (0x2030, 0x203B), // per mille, primes, reference mark
        (0x2190, 0x2193), // arrows
        (0x25A0, 0x25CF), // squares, triangles, circles
        (0x2605, 0x2606), // stars
        (0x2660, 0x266F), // card suits, notes
        (0x3000, 0x303F), // Japanese punctuation
        (0x3040, 0x309F), // hiragana
        (0x30A0, 0x30FF), // katakana
        (0xFF01, 0xFF9F), // full-width forms, half-width katakana
    ];

    public static int[] Preload()
    {
        var set = new SortedSet<int>();
        foreach (var (from, to) in Ranges)
        {
            for (var c = from; c <= to; c++) set.Add(c);
        }
        foreach (var k in GameKanji.EnumerateRunes()) set.Add(k.Value);
        return set.ToArray();
    }

    /// <summary>
    /// The kanji of the game's own texts (messages, buttons, the stand-in service's answers).
    /// Kanji from elsewhere (a notice from the server) are added when their text first appears.
    /// </summary>
    public const string GameKanji = "一不中人供保信個具再利合問報場境完度情成所提新方日時更最本森版環用知確示秒等約行表規試認語読護込通針長閉間願";

    /// <summary>The 2,965 kanji of JIS level 1, in JIS order.</summary>
    public static IEnumerable<int> JisLevel1Kanji()
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var sjis = Encoding.GetEncoding(932, EncoderFallback.ExceptionFallback, new DecoderReplacementFallback("\uFFFD"));
        var bytes = new byte[2];
        for (var row = 16; row <= 47; row++)
        {
            for (var cell = 1; cell <= 94; cell++)
            {
                bytes[0] = (byte)((row + 1) / 2 + 0x80);
                var trail = row % 2 == 1 ? cell + 0x3F : cell + 0x9E;
                if (row % 2 == 1 && trail >= 0x7F) trail++;
                bytes[1] = (byte)trail;
                var s = sjis.GetString(bytes);
                if (s.Length != 1 || s[0] == '\uFFFD' || s[0] < 0x4E00 || s[0] > 0x9FFF) continue;
                yield return s[0];
            }
        }
    }

    /// <summary>The codepoints of a text (surrogate pairs joined, line breaks left out).</summary>
    public static IEnumerable<int> Codepoints(string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value >= 0x20) yield return r.Value;
        }
    }
}
