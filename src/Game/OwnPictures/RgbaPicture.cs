namespace PimboJigsaw.Game.OwnPictures;

/// <summary>Pixels in memory: straight (not premultiplied) RGBA, 4 bytes a pixel, rows top to bottom.</summary>
public sealed class RgbaPicture
{
    public RgbaPicture(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture has at least one pixel");
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[checked(width * height * 4)];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel count does not match the size", nameof(pixels));
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>The pixel at (x, y) as 0xAABBGGRR.</summary>
    public uint At(int x, int y) => BitConverter.ToUInt32(Pixels, (y * Width + x) * 4);
}
