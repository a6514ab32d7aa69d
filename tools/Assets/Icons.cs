using SkiaSharp;

namespace PimboJigsaw.Assets;

/// <summary>
/// The game's icon: Pimbo's face over a green hill on a rounded sky tile, drawn afresh at each of
/// the sizes the desktop's icon theme asks for (Icons/16x16 ... Icons/512x512), so that no size is
/// a blurred copy of another. Small sizes leave the hill out and show the face larger, since the
/// detail would only turn to mush in 16 or 32 pixels. The same files are the window's icon.
/// </summary>
static class Icons
{
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256, 512];

    public static string Res(int size) => $"Icons/{size}x{size}";

    public static void Write(Output o)
    {
        foreach (var size in Sizes)
        {
            using var bmp = Draw(size);
            o.Png(Res(size), bmp);
        }
    }

    /// <summary>The icon at size x size pixels, drawn in a 256-unit design space.</summary>
    public static SKBitmap Draw(int size)
    {
        var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        var small = size <= 32;
        using var c = new SKCanvas(bmp);
        c.Scale(size / 256f);
        // The tile fills more of a small icon, and its border stays at least a pixel wide.
        var inset = small ? 4f : 8f;
        var radius = small ? 56f : 52f;
        var border = MathF.Max(5f, 256f / size * 1.2f);
        using var tile = G.Path(b => b.AddRoundRect(new SKRect(inset, inset, 256 - inset, 256 - inset), radius, radius, SKPathDirection.Clockwise));
        using (var sky = G.Linear(0, inset, 0, 256 - inset, G.C(0xBFEAFF), G.C(0xD8F4C8))) c.DrawPath(tile, sky);
        c.Save();
        c.ClipPath(tile, SKClipOperation.Intersect, true);
        if (small)
        {
            Pimbo.Face(c, 128, 146, 92, Eyes.Open);
        }
        else
        {
            Kit.Hill(c, 256, 256, 205, 8, 1, 1, G.C(0x9ADA78), G.C(0x72C05E));
            Pimbo.Face(c, 128, 148, 78, Eyes.Open);
        }
        c.Restore();
        c.DrawPath(tile, G.Stroke(G.C(0x6BA85A), border));
        return bmp;
    }
}
