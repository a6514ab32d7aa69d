using System.Buffers.Binary;
using System.IO.Compression;
using PimboJigsaw.Game.OwnPictures;
using StbImageWriteSharp;

namespace PimboJigsaw.Game.Tests.OwnPictures;

/// <summary>Real picture files made in the test: PNG and JPEG through an encoder, the odd kinds by hand.</summary>
public static class TestPictures
{
    public static readonly uint Red = 0xFF2020E0, Green = 0xFF20C020, Blue = 0xFFE02020, Yellow = 0xFF20E0E0;

    /// <summary>A picture of four coloured quarters: red top left, green top right, blue bottom left, yellow bottom right.</summary>
    public static RgbaPicture Quarters(int w, int h) => Paint(w, h, (x, y) => (x < w / 2, y < h / 2) switch
    {
        (true, true) => Red,
        (false, true) => Green,
        (true, false) => Blue,
        _ => Yellow,
    });

    public static RgbaPicture Paint(int w, int h, Func<int, int, uint> colour)
    {
        var p = new RgbaPicture(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                BinaryPrimitives.WriteUInt32LittleEndian(p.Pixels.AsSpan((y * w + x) * 4), colour(x, y));
        return p;
    }

    public static byte[] Png(RgbaPicture p)
    {
        using var s = new MemoryStream();
        new ImageWriter().WritePng(p.Pixels, p.Width, p.Height, ColorComponents.RedGreenBlueAlpha, s);
        return s.ToArray();
    }

    /// <summary>A JPEG, with an EXIF block carrying the orientation tag when one is given.</summary>
    public static byte[] Jpeg(RgbaPicture p, int? orientation = null, int quality = 95)
    {
        using var s = new MemoryStream();
        new ImageWriter().WriteJpg(p.Pixels, p.Width, p.Height, ColorComponents.RedGreenBlueAlpha, s, quality);
        var jpeg = s.ToArray();
        if (orientation is not { } o) return jpeg;
        // APP1 "Exif": a big-endian TIFF header and one directory with the orientation tag (SHORT).
        var tiff = new byte[] { (byte)'M', (byte)'M', 0, 42, 0, 0, 0, 8, 0, 1, 0x01, 0x12, 0, 3, 0, 0, 0, 1, 0, (byte)o, 0, 0, 0, 0, 0, 0 };
        var body = "Exif\0\0"u8.ToArray().Concat(tiff).ToArray();
        var app1 = new byte[] { 0xFF, 0xE1, (byte)((body.Length + 2) >> 8), (byte)(body.Length + 2) }.Concat(body);
        return jpeg.Take(2).Concat(app1).Concat(jpeg.Skip(2)).ToArray();
    }

    /// <summary>A PNG written chunk by chunk: 8 or 16 bits RGB, any extra chunks before the pixels, a header that may lie about the size.</summary>
    public static byte[] RawPng(int w, int h, int bits = 8, (string type, byte[] data)[]? extra = null, (int w, int h)? claimed = null, byte[]? pixelData = null)
    {
        var bytesPerPixel = 3 * bits / 8;
        var raw = new byte[(w * bytesPerPixel + 1) * h];
        for (var y = 0; y < h; y++)
            for (var i = 0; i < w * bytesPerPixel; i++)
                raw[y * (w * bytesPerPixel + 1) + 1 + i] = (byte)(i * 7 + y * 3);
        using var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, claimed?.w ?? w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), claimed?.h ?? h);
        header[8] = (byte)bits;
        header[9] = 2;
        using var png = new MemoryStream();
        png.Write(PictureHeader.PngSignature);
        Chunk(png, "IHDR", header);
        foreach (var (type, data) in extra ?? Array.Empty<(string, byte[])>()) Chunk(png, type, data);
        Chunk(png, "IDAT", pixelData ?? z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    public static void Chunk(Stream s, string type, byte[] data)
    {
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        var four = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        s.Write(t);
        s.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32.Of(t.Concat(data).ToArray()));
        s.Write(four);
    }

    /// <summary>An animated PNG: the animation chunk says two frames.</summary>
    public static byte[] AnimatedPng(int w, int h) => RawPng(w, h, extra: new[] { ("acTL", new byte[] { 0, 0, 0, 2, 0, 0, 0, 0 }) });

    /// <summary>A GIF of two 1 x 1 frames (the smallest LZW stream: clear, colour 0, end).</summary>
    public static byte[] AnimatedGif()
    {
        var b = new List<byte>();
        b.AddRange("GIF89a"u8.ToArray());
        b.AddRange(new byte[] { 1, 0, 1, 0, 0x80, 0, 0 }); // 1 x 1, a global table of 2 colours
        b.AddRange(new byte[] { 0xFF, 0x80, 0x00, 0x00, 0x00, 0xFF });
        for (var f = 0; f < 2; f++)
        {
            b.AddRange(new byte[] { 0x21, 0xF9, 4, 0, 10, 0, 0, 0 }); // a frame delay
            b.AddRange(new byte[] { 0x2C, 0, 0, 0, 0, 1, 0, 1, 0, 0 });
            b.AddRange(new byte[] { 2, 2, 0x44, 0x01, 0 });
        }
        b.Add(0x3B);
        return b.ToArray();
    }
}
