/*
 * Paints a tulip field under a rainbow, working from the sky to the front rows. Seven rows are
 * laid far to near, each a strip of ground followed by its flowers, so nearer rows cover the feet
 * of those behind. Tulip draws one flower at a given size, and Bouquet is passed in the pose for
 * Pimbo to hold. The small offsets and the meadow come from one fixed-seed Rng.
 */
using SkiaSharp;
using static PimboJigsaw.Assets.Scenes.Stages;

namespace PimboJigsaw.Assets.Scenes;

static class FlowerField
{
    public static void Draw(SKCanvas c)
    {
        var rng = new Rng(707);
        Kit.Sky(c, W, H, G.C(0x9FD8FF), G.C(0xD8F0FF), G.C(0xFFF0F4));
        Kit.Rainbow(c, 250, 330, 230, 12, 120);
        Kit.Cloud(c, 60, 300, 40);
        Kit.Cloud(c, 450, 290, 44);
        Kit.Cloud(c, 250, 80, 36);
        Kit.Balloon(c, 80, 90, 22, G.C(0xB98AF0), G.C(0xFFE27A));
        Kit.Cloud(c, 430, 50, 28);
        foreach (var (x, y) in new[] { (330f, 150f), (350f, 162f), (180f, 190f) }) Kit.Bird(c, x, y, 7, G.C(0x5A6A8A));
        Kit.Hill(c, W, H, 330, 25, 1.2f, 1.5f, G.C(0xB6E08E), G.C(0x9AD07A));
        // windmill
        c.DrawPath(G.Poly(new SKPoint(395, 330), new SKPoint(405, 250), new SKPoint(425, 250), new SKPoint(435, 330)), G.Fill(G.C(0xFFF4E2)));
        c.DrawPath(G.Poly(new SKPoint(400, 252), new SKPoint(415, 232), new SKPoint(430, 252)), G.Fill(G.C(0xE8505B)));
        for (var i = 0; i < 4; i++)
        {
            c.Save();
            c.Translate(415, 250);
            // Save and Restore make each blade turn from the same start, giving 20, 110, 200 and
            // 290 degrees. The blade lies above the hub, from -50 to -4, so turning swings it
            // round the centre.
            c.RotateDegrees(20 + i * 90);
            using var blade = G.RoundRect(-4, -50, 12, 46, 3);
            c.FillStroke(blade, G.C(0xFFFFFF), G.C(0xB8A890), 1.5f);
            c.Restore();
        }
        c.Dot(415, 250, 4, G.C(0x8A5A38));
        // rows of tulips, receding
        var rowCols = new[] { G.C(0xFF6B8A), G.C(0xFFD04A), G.C(0xB98AF0), G.C(0xFF9A4A), G.C(0xFFFFFF), G.C(0xFF5A6A), G.C(0xFF9EC8) };
        // The row number also indexes rowCols, so more rows need more colours.
        for (var row = 0; row < 7; row++)
        {
            var t = row / 6f;
            // The squared term widens the gaps towards the viewer. Row 0 is at y 350 with size 3,
            // row 3 at 432.5 with 7.5, and row 6 at 640 with 12.
            var y = 350 + t * t * 250 + t * 40;
            var s = 3 + t * 9;
            var band = G.Mix(G.C(0x8CCB6A), G.C(0x5FAE4A), t);
            // The strip's base level is just above the stem ends, which reach y + 2s, so the
            // flowers look planted.
            using (var stripe = Kit.HillPath(W, H, y + s * 1.8f, 3, 1.5f, row))
            {
                c.DrawPath(stripe, G.Fill(band));
            }
            // Spacing is 2.4 times the size, so far rows hold more flowers: n is 72 for size 3 and
            // 18 for size 12, and the loop draws one more than n.
            var n = (int)(520 / (s * 2.4f));
            for (var i = 0; i <= n; i++)
            {
                // Odd rows shift by half a space so that the flowers don't line up in columns.
                var x = i * s * 2.4f + (row % 2) * s * 1.2f + rng.R(-1, 1);
                Tulip(c, x, y + rng.R(-1, 1), s, rowCols[row]);
            }
        }
        Kit.Meadow(c, rng, 0, 590, W, H, G.C(0x4E9E3E), [G.C(0xFFFFFF), G.C(0xFFE066)], 40);
        Pimbo.Draw(c, 250, 560, 60, new Pose(Arms.Hold, Eyes.Happy, MouthOpen: false, Held: Bouquet));
        Kit.Butterfly(c, 340, 420, 10, G.C(0xFFE27A), 15);
        Kit.Butterfly(c, 140, 460, 11, G.C(0xA8D8FF), -15);
        Kit.Butterfly(c, 380, 520, 9, G.C(0xFFB3D9), 25);
        // bees
        foreach (var (x, y) in new[] { (100f, 380f), (420f, 450f) })
        {
            c.Ellipse(x, y - 5, 5, 4, G.C(0xFFFFFF).A(200));
            c.Ellipse(x, y, 7, 5, G.Fill(G.C(0xFFD23F)));
            c.Line(x - 1, y - 4.5f, x - 1, y + 4.5f, Kit.Ink, 2);
            c.Line(x + 3, y - 4, x + 3, y + 4, Kit.Ink, 2);
        }
    }

    static void Tulip(SKCanvas c, float x, float y, float s, SKColor col)
    {
        // The minimum width keeps distant stems visible: size 3 would give only 0.75.
        c.Line(x, y, x, y + s * 2, G.C(0x4E9A3E), Math.Max(1, s * 0.25f));
        Kit.Leaf(c, x, y + s * 1.9f, s * 1.2f, -60, G.C(0x5FAE4A), false);
        using var p = G.Path(b =>
        {
            // Zigzags across three petal tips, the middle one slightly higher, then two curves
            // round off the cup below y.
            b.MoveTo(x - s * 0.7f, y - s * 0.9f);
            b.LineTo(x - s * 0.35f, y - s * 0.45f);
            b.LineTo(x, y - s * 1.0f);
            b.LineTo(x + s * 0.35f, y - s * 0.45f);
            b.LineTo(x + s * 0.7f, y - s * 0.9f);
            b.QuadTo(x + s * 0.8f, y + s * 0.3f, x, y + s * 0.3f);
            b.QuadTo(x - s * 0.8f, y + s * 0.3f, x - s * 0.7f, y - s * 0.9f);
            b.Close();
        });
        using var f = G.Linear(0, y - s, 0, y + s * 0.3f, col.Lighter(0.35f), col.Darker(0.05f));
        c.DrawPath(p, f);
        using var o = G.Stroke(col.Darker(0.35f).A(140), Math.Max(0.6f, s * 0.1f));
        c.DrawPath(p, o);
    }

    /// <summary>
    /// Drawn in small units on a canvas already scaled for the held object. Stems fan out from a
    /// narrow foot, and the wrap comes last to cover their lower part.
    /// </summary>
    static void Bouquet(SKCanvas c)
    {
        for (var i = -2; i <= 2; i++) c.Line(i * 0.05f, 0.65f, i * 0.16f, 0.05f, G.C(0x4E9A3E), 0.05f);
        var cols = new[] { G.C(0xFF6B8A), G.C(0xFFD04A), G.C(0xB98AF0), G.C(0xFF9A4A), G.C(0xFFFFFF) };
        // Distance from the middle flower lowers the others, so the heights run 0.17, 0.11, 0.05,
        // 0.11, 0.17 and form an arch.
        for (var i = 0; i < 5; i++) Kit.Flower(c, (i - 2) * 0.17f, 0.05f + MathF.Abs(i - 2) * 0.06f, 0.16f, cols[i]);
        using var wrap = G.Poly(new SKPoint(-0.3f, 0.25f), new SKPoint(0.3f, 0.25f), new SKPoint(0.08f, 0.75f), new SKPoint(-0.08f, 0.75f));
        c.FillStroke(wrap, G.C(0xFFE8F0), G.C(0xD08AA0), 0.03f);
        c.Ellipse(0, 0.5f, 0.12f, 0.05f, G.C(0xFF6B8A));
    }
}
