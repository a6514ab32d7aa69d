/*
 * Paints a river crossing from far to near: sky and hills, the river with its sandy edge, the
 * plants on the banks, then stones, fish and the figure. The river outline is a single path used
 * three times, as the edge stroke, as the water fill and as the clip for the ripples, so changing
 * its curve keeps those in step. Stones, fish and reeds have fixed coordinates and must be moved
 * by hand if the river moves.
 */
using SkiaSharp;
using static PimboJigsaw.Assets.Scenes.Stages;

namespace PimboJigsaw.Assets.Scenes;

static class RiverStones
{
    public static void Draw(SKCanvas c)
    {
        var rng = new Rng(202);
        Kit.Sky(c, W, H, G.C(0x9EDCFF), G.C(0xDDF3FF));
        Kit.Cloud(c, 90, 70, 40);
        Kit.Cloud(c, 380, 110, 50);
        Kit.Sun(c, 250, 50, 24);
        Kit.Cloud(c, 200, 160, 24);
        Kit.Bird(c, 150, 130, 8, G.C(0x5A6A8A));
        Kit.Bird(c, 172, 142, 6, G.C(0x5A6A8A));
        Kit.Balloon(c, 460, 40, 16, G.C(0xFF9A4A), G.C(0xFFE27A));
        Kit.Hill(c, W, H, 210, 35, 1.3f, 1.0f, G.C(0x9BCF8A), G.C(0x86C076));
        for (var i = 0; i < 7; i++) Kit.Pine(c, 20 + i * 78 + rng.R(-10, 10), 225 + rng.R(0, 20), 50 + rng.R(-8, 8), G.C(0x5FAE6A), false);
        Kit.Hill(c, W, H, 265, 14, 2.0f, 0.3f, G.C(0xA7DB7E), G.C(0x7FC264));
        Kit.Meadow(c, rng, 0, 250, W, 300, G.C(0x5FA94A), [G.C(0xFFFFFF), G.C(0xFFE066)], 70);
        // the river winding towards the viewer
        using var river = G.Path(b =>
        {
            // The outline goes down the left bank, along y 640 and back up the right bank. The
            // bottom lies below the 625 high picture, so the 16 wide edge stroke, reaching up to
            // 632, never shows there.
            b.MoveTo(180, 285);
            b.CubicTo(120, 360, 420, 400, 330, 470);
            b.CubicTo(260, 530, 60, 560, 90, 640);
            b.LineTo(470, 640);
            b.CubicTo(450, 560, 560, 500, 470, 430);
            b.CubicTo(400, 370, 240, 340, 260, 285);
            b.Close();
        });
        // Stroked before the fill, which then covers the inner 8 units and leaves 8 of sand
        // outside the water.
        using (var banks = G.Stroke(G.C(0xE9D39C), 16))
        {
            c.DrawPath(river, banks);
        }
        using (var rf = G.Linear(0, 285, 0, H, G.C(0x8FD8F0), G.C(0x4FB0E0), G.C(0x3E9AD6)))
        {
            c.DrawPath(river, rf);
        }
        c.Save();
        c.ClipPath(river, SKClipOperation.Intersect, true);
        for (var i = 0; i < 40; i++)
        {
            var x = rng.R(60, 480);
            var y = rng.R(290, H);
            // Ripples grow towards the viewer: the half width is about 6 at y 290 and 26 at y 625.
            // Their x range is wider than the river, hence the clip.
            var w = 6 + (y - 285) * 0.06f;
            c.Line(x - w, y, x + w, y, SKColors.White.A(140), 1.6f + (y - 285) * 0.006f);
        }
        c.Restore();
        // banks: grass with flowers and reeds
        Kit.Meadow(c, rng, 0, 300, 150, H, G.C(0x4E9E3E), [G.C(0xFFFFFF), G.C(0xFF9EC0), G.C(0xFFD23F)], 110);
        Kit.Meadow(c, rng, 400, 300, W, 420, G.C(0x4E9E3E), [G.C(0xFFFFFF), G.C(0xB99CFF)], 50);
        foreach (var (x, y) in new[] { (30f, 430f), (470f, 360f), (455f, 610f), (20f, 600f) })
            for (var k = 0; k < 4; k++)
            {
                Kit.Stem(c, x + k * 6, y, y - 45 - k * 6, 6, G.C(0x4E8F3E), 2.5f);
                c.Ellipse(x + k * 6 + 3, y - 45 - k * 6, 3.5f, 9, G.C(0x9A6040));
            }
        // stepping stones
        var stones = new[] { (215f, 320f, 20f, 8f), (290f, 365f, 24f, 10f), (330f, 420f, 28f, 12f), (270f, 480f, 32f, 14f), (200f, 540f, 38f, 16f), (150f, 600f, 44f, 18f) };
        // The list runs from far to near with growing radii, so a nearer stone would overlap a
        // farther one. The figure is later placed at the fourth stone, (270, 480).
        foreach (var (x, y, rx, ry) in stones) Kit.Stone(c, x, y, rx, ry, G.C(0xB9B2A6));
        // fish
        foreach (var (x, y, col) in new[] { (380f, 500f, G.C(0xFF9A5A)), (350f, 590f, G.C(0xFFC94A)) })
        {
            c.Ellipse(x, y, 14, 7, G.Fill(col));
            // The tail starts at x + 12, inside the body's radius of 14, so no gap shows.
            c.DrawPath(G.Poly(new SKPoint(x + 12, y), new SKPoint(x + 24, y - 7), new SKPoint(x + 24, y + 7)), G.Fill(col));
            c.Dot(x - 7, y - 1.5f, 1.8f, Kit.Ink);
        }
        Kit.Leaf(c, 420, 460, 16, 30, G.C(0x7CC95A));
        Pimbo.Draw(c, 270, 478, 44, new Pose(Arms.Cheer, Eyes.Open, MouthOpen: true, Shadow: false));
        Kit.Butterfly(c, 400, 250, 9, G.C(0xFFB3D9));
    }
}
