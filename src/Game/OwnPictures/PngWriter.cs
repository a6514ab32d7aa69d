/*
 * Builds a complete PNG file in memory from an RgbaPicture. Encode picks three or four channels,
 * filters the rows into one buffer and compresses it, then Chunk frames IHDR, a single IDAT and
 * IEND in that order. PictureHeader.Read checks that framing and each checksum when such a file is
 * read back.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace PimboJigsaw.Game.OwnPictures;

/// <summary>
/// Writes pixels the game made itself as a PNG: 8-bit RGB for an opaque picture, RGBA otherwise,
/// each row with the "up" filter (photos shrink well with it), compressed with zlib.
/// </summary>
public static class PngWriter
{
    public static byte[] Encode(RgbaPicture p, CompressionLevel level = CompressionLevel.Optimal)
    {
        var opaque = true;
        for (var i = 3; i < p.Pixels.Length; i += 4)
        {
            if (p.Pixels[i] != 255)
            {
                opaque = false;
                break;
            }
        }
        var channels = opaque ? 3 : 4;
        var stride = p.Width * channels;
        // One extra byte a row holds the filter number: an opaque row 10 pixels wide takes 31
        // bytes.
        var raw = new byte[(stride + 1) * p.Height];
        var previous = new byte[stride];
        var current = new byte[stride];
        for (var y = 0; y < p.Height; y++)
        {
            for (var x = 0; x < p.Width; x++)
            {
                Buffer.BlockCopy(p.Pixels, (y * p.Width + x) * 4, current, x * channels, channels);
            }
            var o = y * (stride + 1);
            raw[o] = 2; // up
            // Differences wrap modulo 256, so 10 under 250 is stored as 16; the first row is
            // subtracted from zeros.
            for (var i = 0; i < stride; i++) raw[o + 1 + i] = (byte)(current[i] - previous[i]);
            (previous, current) = (current, previous);
        }
        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes its final bytes, so it must close before compressed is
        // read.
        using (var z = new ZLibStream(compressed, level, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write(PictureHeader.PngSignature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, p.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], p.Height);
        header[8] = 8;
        header[9] = (byte)(opaque ? 2 : 6);
        Chunk(png, "IHDR"u8, header);
        // The buffer can be longer than what was written, hence the cut to Length.
        Chunk(png, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        Chunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    private static void Chunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        s.Write(type);
        s.Write(data);
        // The checksum runs over type and data, not the length field.
        var crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }
}
