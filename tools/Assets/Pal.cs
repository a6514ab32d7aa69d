/*
 * Names the fixed colour sets that ribbons, badges, bars and button faces are painted from. Each
 * set runs from light to dark (top, bottom, lip, outline), so a shape can take its fill and its
 * matching edge from one value and stay consistent.
 */
using SkiaSharp;

namespace PimboJigsaw.Assets;

/// <summary>Colours of one button family: face gradient, the darker lip under it, and the outline.</summary>
sealed record Pal(SKColor Top, SKColor Bottom, SKColor Lip, SKColor Outline)
{
    public static readonly Pal Orange = new(G.C(0xFFC76E), G.C(0xFF963A), G.C(0xD9661C), G.C(0x8A461C));
    public static readonly Pal Green = new(G.C(0xA6E38C), G.C(0x5DBB5A), G.C(0x3E903D), G.C(0x2C6432));
    public static readonly Pal Blue = new(G.C(0x94D8FF), G.C(0x4AA8EE), G.C(0x2C78C0), G.C(0x1F4F8A));
    public static readonly Pal Pink = new(G.C(0xFFB8CE), G.C(0xFF7FA2), G.C(0xD65A80), G.C(0x8A2F4F));
    public static readonly Pal Cream = new(G.C(0xFFFDF4), G.C(0xFFE9C2), G.C(0xE0B878), G.C(0x8A5A30));
    public static readonly Pal Gold = new(G.C(0xFFEA8A), G.C(0xF7B731), G.C(0xC8861A), G.C(0x7A4A10));
    public static readonly Pal Grey = new(G.C(0xE4E4E4), G.C(0xB4B4B8), G.C(0x8A8A90), G.C(0x55555C));
}
