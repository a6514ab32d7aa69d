/*
 * Parses the font bytes once, in the constructor, into a sorted list of inclusive character ranges
 * that Has then searches by halving. The bytes are not kept, so the caller may release them
 * afterwards. Nothing changes the list after construction, which lets a worker and the drawing
 * thread both call Has. Reads past the end throw from Slice, and the constructor turns that into
 * the unknown state.
 */
using System.Buffers.Binary;

namespace PimboJigsaw.Desktop.Rendering;

/// <summary>
/// Which characters a TrueType or OpenType font has glyphs for, read from its character map
/// (formats 4 and 12 of the 'cmap' table). A font that cannot be read is taken to have them all.
/// </summary>
public sealed class FontCoverage
{
    private readonly List<(uint from, uint to)> _ranges = new();
    private readonly bool _known;

    public FontCoverage(ReadOnlySpan<byte> font)
    {
        try
        {
            _known = font.Length > 0 && Read(font);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            // Ranges added before the failure stay in the list, but Has never looks at them while
            // this is false.
            _known = false;
        }
    }

    public bool Has(int codepoint)
    {
        if (!_known) return true;
        var c = (uint)codepoint;
        int lo = 0, hi = _ranges.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (c < _ranges[mid].from) hi = mid - 1;
            else if (c > _ranges[mid].to) lo = mid + 1;
            else return true;
        }
        return false;
    }

    private static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));

    private bool Read(ReadOnlySpan<byte> d)
    {
        var tables = U16(d, 4);
        var cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            var rec = 12 + 16 * i;
            if (U32(d, rec) == 0x636D6170) cmap = (int)U32(d, rec + 8); // 'cmap'
        }
        if (cmap < 0) return false;
        int best = -1, bestFormat = 0;
        var subtables = U16(d, cmap + 2);
        for (var i = 0; i < subtables; i++)
        {
            var rec = cmap + 4 + 8 * i;
            var platform = U16(d, rec);
            var encoding = U16(d, rec + 2);
            var at = cmap + (int)U32(d, rec + 4);
            var format = U16(d, at);
            var unicode = platform == 0 || platform == 3 && encoding is 1 or 10;
            if (!unicode) continue;
            // Format 12 replaces format 4 in whichever order they come; among equals the first
            // stays.
            if (format == 12 && bestFormat != 12 || format == 4 && bestFormat == 0)
            {
                best = at;
                bestFormat = format;
            }
        }
        if (best < 0) return false;
        if (bestFormat == 12)
        {
            var groups = U32(d, best + 12);
            for (var g = 0; g < groups; g++)
            {
                var at = best + 16 + 12 * g;
                // A group whose first glyph is 0 is skipped whole.
                if (U32(d, at + 8) != 0) _ranges.Add((U32(d, at), U32(d, at + 4)));
            }
        }
        else
        {
            var segs = U16(d, best + 6) / 2;
            var ends = best + 14;
            // The extra 2 steps over the padding word between the end and start arrays.
            var starts = ends + 2 * segs + 2;
            var deltas = starts + 2 * segs;
            var offsets = deltas + 2 * segs;
            for (var s = 0; s < segs; s++)
            {
                var end = U16(d, ends + 2 * s);
                var start = U16(d, starts + 2 * s);
                var delta = U16(d, deltas + 2 * s);
                var offset = U16(d, offsets + 2 * s);
                if (start == 0xFFFF) continue;
                // A uint counter gets past an end of 0xFFFF, where a ushort would wrap and loop
                // forever.
                for (var c = (uint)start; c <= end; c++)
                {
                    int glyph;
                    // The sum wraps at 16 bits: 0x41 with delta 0xFFE3 gives 0x10024, so glyph
                    // 0x24.
                    if (offset == 0) glyph = (int)((c + delta) & 0xFFFF);
                    else
                    {
                        // The offset counts bytes from its own place in the array: segment 2,
                        // offset 8, fourth character reads at offsets + 4 + 8 + 6.
                        var at = offsets + 2 * s + offset + 2 * (int)(c - start);
                        glyph = U16(d, at);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph == 0) continue;
                    if (_ranges.Count > 0 && _ranges[^1].to == c - 1) _ranges[^1] = (_ranges[^1].from, c);
                    else _ranges.Add((c, c));
                }
            }
        }
        _ranges.Sort();
        // A map that yields no range counts as unreadable, so Has answers true instead of
        // rejecting every character.
        return _ranges.Count > 0;
    }
}
