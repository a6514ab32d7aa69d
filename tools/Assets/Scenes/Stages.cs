/*
 * Pairs each stage name with its scene's drawing method, and turns such a method into a bitmap
 * through Render. The scenes import W and H from here, so their layouts depend on both.
 */
using SkiaSharp;

namespace PimboJigsaw.Assets.Scenes;

/// <summary>The ten stage pictures in play order; each draws into a 500 × 625 reference-pixel area.</summary>
static class Stages
{
    public const float W = 500;
    public const float H = 625;

    public static readonly (string Name, Action<SKCanvas> Draw)[] All =
    [
        ("Easy0", SpringMeadow.Draw),
        ("Easy1", RiverStones.Draw),
        ("Easy2", FireflyNight.Draw),
        ("Easy3", AutumnLeaves.Draw),
        ("Easy4", SnowDay.Draw),
        ("Hard0", Beach.Draw),
        ("Hard1", FlowerField.Draw),
        ("Hard2", RainyDay.Draw),
        ("Hard3", Campfire.Draw),
        ("Hard4", Sunrise.Draw),
    ];

    public static SKBitmap Render(Action<SKCanvas> draw)
    {
        var img = new Img(W, H);
        draw(img.Canvas);
        img.Canvas.Flush();
        // Copied first because the image is disposed next; the caller owns the copy.
        var bmp = img.Bitmap.Copy();
        img.Dispose();
        return bmp;
    }
}
