/*
 * Turns PNG files and X server screen dumps into one common form, rows of 0xRRGGBBAA pixels, so
 * that tests can look at pictures from either source in the same way. Decode first walks the
 * chunks, taking the size and format from the header and collecting the compressed data, then
 * unpacks that data and undoes the row filters from top to bottom, because a row may depend on the
 * one above it. FromXwd reads uncompressed pixels straight from their offsets. Input in a format
 * they do not handle ends in an InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// A PNG read back into pixels: 8-bit RGB or RGBA, not interlaced, the five row filters. Enough
/// to look at the program's screenshots.
/// </summary>
public sealed class PngImage
{
    private PngImage(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Row by row, each pixel 0xRRGGBBAA.</summary>
    public uint[] Pixels { get; }

    /// <summary>
    /// The index is y * Width + x: in a picture 61 wide, At(3, 2) reads entry 125. x must stay
    /// below Width, as a larger value can land in a later row.
    /// </summary>
    public uint At(int x, int y) => Pixels[y * Width + x];

    public static PngImage Load(string file) => Decode(File.ReadAllBytes(file));

    /// <summary>
    /// A screen dump of the X server (xwd's format, a true-colour Z pixmap of 24 or 32 bits a
    /// pixel in either byte order) as pixels.
    /// </summary>
    public static PngImage FromXwd(byte[] xwd)
    {
        // The header is a run of 32-bit big-endian numbers, so number i starts at byte 4 * i. This
        // holds even when the pixels are stored least significant byte first.
        uint Field(int i) => BinaryPrimitives.ReadUInt32BigEndian(xwd.AsSpan(i * 4));
        var headerSize = (int)Field(0);
        var (width, height) = ((int)Field(4), (int)Field(5));
        var lsbFirst = Field(7) == 0;
        var bytesPerPixel = (int)Field(11) / 8;
        // Rows may be padded, so the loop steps by this value and not by width * bytesPerPixel.
        var bytesPerLine = (int)Field(12);
        var colours = (int)Field(19);
        if (Field(2) != 2 || bytesPerPixel is not (3 or 4)) throw new InvalidDataException("not a true-colour screen dump");
        // The colour table lies between the header and the pixels, at 12 bytes an entry, and has
        // to be skipped even though its colours are not used.
        var at = headerSize + 12 * colours;
        var pixels = new uint[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = at + y * bytesPerLine + x * bytesPerPixel;
                // Least significant byte first means blue, green, red from p on. In the other
                // order the colour is in the last three bytes of the pixel, so with 4 bytes the
                // offsets are 1, 2 and 3, and with 3 bytes they are 0, 1 and 2.
                var (r, g, b) = lsbFirst ? (xwd[p + 2], xwd[p + 1], xwd[p]) : (xwd[p + bytesPerPixel - 3], xwd[p + bytesPerPixel - 2], xwd[p + bytesPerPixel - 1]);
                pixels[y * width + x] = (uint)r << 24 | (uint)g << 16 | (uint)b << 8 | 0xFF;
            }
        }
        return new PngImage(width, height, pixels);
    }

    public static PngImage Decode(byte[] png)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var at = 8;
        // A chunk begins with 4 bytes of length and 4 of type; with fewer than 8 bytes left there
        // is no further chunk to read.
        while (at + 8 <= png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    var depth = data[8];
                    var colour = data[9];
                    var interlace = data[12];
                    if (depth != 8 || interlace != 0) throw new InvalidDataException($"unsupported PNG: depth {depth}, interlace {interlace}");
                    channels = colour switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new InvalidDataException($"unsupported PNG colour type {colour}"),
                    };
                    break;
                case "IDAT":
                    // The compressed data may be split over several IDAT chunks that form a single
                    // zlib stream, so they are joined before unpacking.
                    idat.Write(data);
                    break;
            }
            if (type == "IEND") break;
            // The 12 bytes are the length, the type and the checksum around the data. A header
            // chunk with 13 bytes of data moves from 8 to 33.
            at += 12 + length;
        }
        // The size is still 0 if no IHDR chunk was met.
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG without a header");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row has one filter byte in front of its pixels. At 61 x 47 with 4 channels the
        // stride is 244 and raw holds 47 * 245 = 11,515 bytes. ReadExactly throws if the stream
        // ends sooner.
        var raw = new byte[height * (stride + 1)];
        z.ReadExactly(raw);

        var pixels = new uint[width * height];
        // Starts as zeros, which is what the filters expect above the first row. The two buffers
        // swap after each row, and cur may keep old bytes because each one is written before it is
        // read.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = raw.AsSpan(y * (stride + 1), stride + 1);
            var filter = row[0];
            for (var i = 0; i < stride; i++)
            {
                // a is the same channel of the pixel to the left, b the one above and c the one
                // above left; a and c are 0 for the first pixel of a row. The sum wraps to a byte
                // as the format requires: with filter 1, x = 200 and a = 100 give 300, stored as
                // 44.
                int a = i >= channels ? cur[i - channels] : 0;
                int b = prev[i];
                int c = i >= channels ? prev[i - channels] : 0;
                int x = row[i + 1];
                cur[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad PNG filter {filter} on row {y}"),
                });
            }
            for (var px = 0; px < width; px++)
            {
                var o = px * channels;
                var alpha = channels == 4 ? cur[o + 3] : (byte)255;
                pixels[y * width + px] = (uint)(cur[o] << 24 | cur[o + 1] << 16 | cur[o + 2] << 8 | alpha);
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage(width, height, pixels);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. For 10, 20 and 12 that is 18, with distances 8, 2
    /// and 6, so 20 is returned. Ties go to a, then b, then c; another order would decode some rows
    /// wrongly.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
