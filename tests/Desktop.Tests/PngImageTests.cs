using Raylib_cs;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// The screenshot check is only as good as the PNG reader, so it reads pictures whose pixels are
/// known: noise and gradients written by the same image library the program writes with.
/// </summary>
public class PngImageTests
{
    [Theory]
    [InlineData(PixelFormat.UncompressedR8G8B8A8)]
    [InlineData(PixelFormat.UncompressedR8G8B8)]
    public unsafe void ReadsBackEveryPixelOfAWrittenPicture(PixelFormat format)
    {
        var dir = Directory.CreateTempSubdirectory("pimbo-png-");
        try
        {
            // Noise on the left, smooth gradients on the right: rows choose different filters.
            var image = Raylib.GenImageWhiteNoise(61, 47, 0.5f);
            var gradient = Raylib.GenImageGradientLinear(30, 47, 45, new Color(10, 200, 30, 128), new Color(250, 20, 90, 255));
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageDraw(ref image, gradient, new Rectangle(0, 0, 30, 47), new Rectangle(31, 0, 30, 47), Color.White);
            for (var i = 0; i < 47; i++) Raylib.ImageDrawPixel(ref image, i, i, new Color((byte)(i * 5), (byte)(255 - i), (byte)(i * 3), (byte)(255 - i * 2)));
            Raylib.ImageFormat(ref image, format);
            var file = Path.Combine(dir.FullName, "known.png");
            Assert.True((bool)Raylib.ExportImage(image, file));

            var colours = Raylib.LoadImageColors(image);
            var want = new uint[image.Width * image.Height];
            for (var i = 0; i < want.Length; i++)
            {
                var c = colours[i];
                want[i] = (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
            }
            Raylib.UnloadImageColors(colours);
            Raylib.UnloadImage(gradient);
            Raylib.UnloadImage(image);

            var png = PngImage.Load(file);
            Assert.Equal((61, 47), (png.Width, png.Height));
            Assert.Equal(want, png.Pixels);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void SomethingThatIsNotAPngIsRefused()
    {
        Assert.Throws<InvalidDataException>(() => PngImage.Decode("GIF89a not a png at all"u8.ToArray()));
    }
}
