using System.Buffers.Binary;

namespace PimboJigsaw.Game.OwnPictures;

public enum PictureFormat
{
    Png,
    Jpeg,
    Gif,
    Bmp,
}

/// <summary>
/// What a picture file's own structure says, read by this game before any decoder sees the bytes:
/// the kind, the size, the bits a channel, whether it is animated, its EXIF orientation (1-8), and
/// whether the file is whole (a PNG's chunks run to IEND with good checksums, a JPEG has its end
/// marker, a GIF its trailer, a BMP all its rows).
/// </summary>
public sealed record PictureHeader(PictureFormat Format, int Width, int Height, int BitsPerChannel, bool Animated, int Orientation)
{
    public long Pixels => (long)Width * Height;

    /// <summary>The eight bytes every PNG file begins with.</summary>
    public static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> JpegEnd => [0xFF, 0xD9];

    /// <summary>Orientations 5 to 8 turn the picture a quarter: its shown width is its stored height.</summary>
    public bool QuarterTurned => Orientation is >= 5 and <= 8;

    /// <summary>The header of a whole file's bytes, or the trouble with them.</summary>
    public static (PictureHeader? header, PictureTrouble? trouble) Read(ReadOnlySpan<byte> b)
    {
        if (b.Length == 0) return (null, PictureTrouble.Empty);
        try
        {
            if (b.StartsWith(PngSignature)) return Png(b);
            if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF) return Jpeg(b);
            if (b.StartsWith("GIF87a"u8) || b.StartsWith("GIF89a"u8)) return Gif(b);
            if (b.StartsWith("BM"u8)) return Bmp(b);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            // A length or offset that points past the end: the file is cut short.
            return (null, PictureTrouble.Damaged);
        }
        return (null, PictureTrouble.NotAPicture);
    }

    private static (PictureHeader?, PictureTrouble?) Damaged => (null, PictureTrouble.Damaged);

    private static (PictureHeader?, PictureTrouble?) Png(ReadOnlySpan<byte> b)
    {
        var at = 8;
        int w = 0, h = 0, bits = 0;
        var animated = false;
        var orientation = 1;
        var sawHeader = false;
        var sawData = false;
        while (true)
        {
            if (at + 12 > b.Length) return Damaged;
            var length = BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
            if (length > int.MaxValue || at + 12 + (long)length > b.Length) return Damaged;
            var type = b.Slice(at + 4, 4);
            var data = b.Slice(at + 8, (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at + 8 + (int)length, 4));
            if (Crc32.Of(b.Slice(at + 4, 4 + (int)length)) != crc) return Damaged;
            if (!sawHeader)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) return Damaged;
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                bits = data[8];
                sawHeader = true;
            }
            else if (type.SequenceEqual("acTL"u8) && length >= 4)
            {
                animated = BinaryPrimitives.ReadUInt32BigEndian(data) > 1;
            }
            else if (type.SequenceEqual("eXIf"u8))
            {
                orientation = Exif.Orientation(data);
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                sawData = true;
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
            at += 12 + (int)length;
        }
        if (!sawData || w <= 0 || h <= 0 || bits is not (1 or 2 or 4 or 8 or 16)) return Damaged;
        return (new PictureHeader(PictureFormat.Png, w, h, bits == 16 ? 16 : 8, animated, orientation), null);
    }

    private static (PictureHeader?, PictureTrouble?) Jpeg(ReadOnlySpan<byte> b)
    {
        var at = 2;
        int w = 0, h = 0, bits = 8;
        var orientation = 1;
        while (true)
        {
            // Markers may be padded with any number of 0xFF bytes.
            if (at >= b.Length || b[at] != 0xFF) return Damaged;
            while (at < b.Length && b[at] == 0xFF) at++;
            if (at >= b.Length) return Damaged;
            var marker = b[at++];
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) continue;
            if (marker == 0xD9) return Damaged; // the end before any picture
            if (at + 2 > b.Length) return Damaged;
            var length = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));
            if (length < 2 || at + length > b.Length) return Damaged;
            var segment = b.Slice(at + 2, length - 2);
            if (marker == 0xE1 && segment.StartsWith("Exif\0\0"u8) && orientation == 1)
            {
                orientation = Exif.Orientation(segment[6..]);
            }
            else if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (segment.Length < 6) return Damaged;
                bits = segment[0];
                h = BinaryPrimitives.ReadUInt16BigEndian(segment[1..]);
                w = BinaryPrimitives.ReadUInt16BigEndian(segment[3..]);
            }
            else if (marker == 0xDA)
            {
                // The coded data never holds 0xFF 0xD9 (a 0xFF there is followed by 0 or a restart
                // marker), so a whole file has its end marker after the first scan.
                if (w <= 0 || h <= 0) return Damaged;
                if (b[(at + length)..].IndexOf(JpegEnd) < 0) return Damaged;
                return (new PictureHeader(PictureFormat.Jpeg, w, h, bits > 8 ? 16 : 8, false, orientation), null);
            }
            at += length;
        }
    }

    private static (PictureHeader?, PictureTrouble?) Gif(ReadOnlySpan<byte> b)
    {
        int w = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(6, 2));
        int h = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(8, 2));
        var flags = b[10];
        var at = 13 + ((flags & 0x80) != 0 ? 3 << ((flags & 7) + 1) : 0);
        var frames = 0;
        while (true)
        {
            if (at >= b.Length) return Damaged;
            var kind = b[at++];
            if (kind == 0x3B) break;
            if (kind == 0x21)
            {
                at++; // the extension's label
            }
            else if (kind == 0x2C)
            {
                var imageFlags = b[at + 8];
                at += 9 + ((imageFlags & 0x80) != 0 ? 3 << ((imageFlags & 7) + 1) : 0);
                at++; // the LZW code size
                frames++;
            }
            else
            {
                return Damaged;
            }
            // Sub-blocks up to the empty one.
            while (true)
            {
                if (at >= b.Length) return Damaged;
                var size = b[at++];
                if (size == 0) break;
                at += size;
            }
        }
        if (frames == 0 || w <= 0 || h <= 0) return Damaged;
        return (new PictureHeader(PictureFormat.Gif, w, h, 8, frames > 1, 1), null);
    }

    private static (PictureHeader?, PictureTrouble?) Bmp(ReadOnlySpan<byte> b)
    {
        var offset = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(10, 4));
        var infoSize = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(14, 4));
        if (infoSize < 40) return (null, PictureTrouble.NotAPicture); // the old OS/2 form is not read here
        var w = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(18, 4));
        var h = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(22, 4));
        var bpp = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(28, 2));
        var compression = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(30, 4));
        if (h == int.MinValue || w <= 0 || h == 0) return Damaged;
        h = Math.Abs(h);
        if (bpp is not (1 or 4 or 8 or 16 or 24 or 32) || compression is not (0 or 3)) return (null, PictureTrouble.NotAPicture);
        var stride = ((long)w * bpp + 31) / 32 * 4;
        if (offset + stride * h > b.Length) return Damaged;
        return (new PictureHeader(PictureFormat.Bmp, w, h, 8, false, 1), null);
    }
}

/// <summary>The orientation tag (0x0112) of an EXIF block (a TIFF header and its first directory).</summary>
public static class Exif
{
    /// <summary>1 to 8 as the tag says; 1 (as stored) when the block has none or cannot be read.</summary>
    public static int Orientation(ReadOnlySpan<byte> tiff)
    {
        if (tiff.Length < 8) return 1;
        bool little;
        if (tiff.StartsWith("II*\0"u8)) little = true;
        else if (tiff.StartsWith("MM\0*"u8)) little = false;
        else return 1;
        var dir = U32(tiff, 4, little);
        if (dir > (uint)tiff.Length - 2) return 1;
        var count = U16(tiff, (int)dir, little);
        for (var i = 0; i < count; i++)
        {
            var entry = (int)dir + 2 + i * 12;
            if (entry + 12 > tiff.Length) return 1;
            if (U16(tiff, entry, little) != 0x0112) continue;
            if (U16(tiff, entry + 2, little) != 3) return 1; // a SHORT, as the tag is defined
            var value = U16(tiff, entry + 8, little);
            return value is >= 1 and <= 8 ? value : 1;
        }
        return 1;
    }

    private static uint U32(ReadOnlySpan<byte> b, int at, bool little) =>
        little ? BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(at, 4)) : BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));

    private static ushort U16(ReadOnlySpan<byte> b, int at, bool little) =>
        little ? BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(at, 2)) : BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));
}
