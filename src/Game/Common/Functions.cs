using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Game.Shell;

namespace PimboJigsaw.Game.Common;

/// <summary>Sprite digit rows and the installation identifier.</summary>
public static class Functions
{
    private const string IdAlphabet = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";

    /// <summary>
    /// Shows score on the first <paramref name="digit"/> renderers (entry 0 the units), leading
    /// positions with the zero sprite. A longer number shows only its lowest digits.
    /// </summary>
    public static void DispNumberZero(int score, int digit, SpriteRenderer?[] renderers, Sprite?[] sprites) =>
        Show(score, digit, renderers, sprites, blankLeading: false);

    /// <summary>As <see cref="DispNumberZero"/>, but positions above the number's own digits are left empty.</summary>
    public static void DispNumber(int score, int digit, SpriteRenderer?[] renderers, Sprite?[] sprites) =>
        Show(score, digit, renderers, sprites, blankLeading: true);

    private static void Show(int score, int digit, SpriteRenderer?[] renderers, Sprite?[] sprites, bool blankLeading)
    {
        if (digit < 1) return;
        var length = DigitCount(score);
        var n = Math.Min(digit, renderers.Length);
        var divisor = 1L;
        for (var i = 0; i < n; i++)
        {
            var d = (int)(score / divisor % 10);
            divisor *= 10;
            var r = renderers[i];
            if (r == null) continue;
            if (d < 0 || d >= sprites.Length) continue;
            r.Sprite = sprites[d];
            if (blankLeading && i != 0 && d == 0 && i >= length - 1) r.Sprite = null;
        }
    }

    /// <summary>How many characters the number takes when written (a minus sign counts).</summary>
    private static int DigitCount(int score)
    {
        var n = score < 0 ? 2 : 1;
        for (var v = Math.Abs((long)score); v >= 10; v /= 10) n++;
        return n;
    }

    /// <summary>A new 16-character identifier of letters and digits from the shared random generator.</summary>
    public static string MakeUuid(World world)
    {
        var chars = new char[16];
        for (var i = 0; i < chars.Length; i++) chars[i] = IdAlphabet[world.Random.Range(0, IdAlphabet.Length)];
        return new string(chars);
    }

    /// <summary>Makes a new installation identifier into <see cref="CmnMng.UUID"/>.</summary>
    public static void makeUUID(World world) => CmnMng.UUID = MakeUuid(world);
}
