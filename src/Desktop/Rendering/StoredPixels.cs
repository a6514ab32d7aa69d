using System.IO.Compression;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace PimboJigsaw.Desktop.Rendering;

/// <summary>
/// A texture's pixels kept compressed while the picture is not shown (the game's art is large flat
/// areas and soft gradients: a full-screen panel of 2.2 MB keeps in a few hundred KB), and a texture
/// made from them again, pixel for pixel the one they were read from.
/// </summary>
public static unsafe class StoredPixels
{
    /// <summary>Compresses a read-back picture (four bytes a pixel) and frees it; on a worker.</summary>
    public static byte[] Compress(Image image)
    {
        try
        {
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            using var kept = new MemoryStream(pixels.Length / 8);
            using (var z = new ZLibStream(kept, CompressionLevel.Fastest, leaveOpen: true)) z.Write(pixels);
            return kept.ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A texture of the given size from pixels compressed by <see cref="Compress"/>; on the drawing thread.</summary>
    public static Texture2D Upload(byte[] stored, int width, int height)
    {
        var length = width * height * 4;
        var pixels = NativeMemory.Alloc((nuint)length);
        try
        {
            using (var z = new ZLibStream(new MemoryStream(stored, writable: false), CompressionMode.Decompress))
                z.ReadExactly(new Span<byte>(pixels, length));
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
        finally
        {
            NativeMemory.Free(pixels);
        }
    }
}
