/*
 * Holds a colour as an immutable value whose channels are stored unclamped; hex text is parsed to
 * bytes, then divided by 255.
 */
namespace PimboJigsaw.Engine.Rendering;

/// <summary>A colour with channels from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f, 1f);
    /// <summary>
    /// White at zero alpha, which the draw list skips.
    /// </summary>
    public static readonly Color Clear = new(1f, 1f, 1f, 0f);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>From 8-bit channels (0 to 255).</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        // Without an eighth digit alpha is 255, so "#FF8000" gives (1, 0.502, 0, 1); fewer than
        // six digits throw.
        return FromBytes(P(0), P(2), P(4), h.Length >= 8 ? P(6) : (byte)255);
    }
}
