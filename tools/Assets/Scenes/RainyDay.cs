/*
 * Paints a rainy garden back to front, so the order of the statements is the depth order. Draw
 * lays down sky, hills and bushes, then puddles and small animals, then the figure, its umbrella
 * and boots, with rain on top. The umbrella is split: Handle goes to Pimbo.Draw as a delegate,
 * while Umbrella paints the canopy straight afterwards. One Rng built from a constant is shared
 * throughout, so adding or moving a random draw shifts the placement of what follows.
 */
using SkiaSharp;
using static PimboJigsaw.Assets.Scenes.Stages;

namespace PimboJigsaw.Assets.Scenes;

static class RainyDay
{
    public static void Draw(SKCanvas c)
    {
        var rng = new Rng(808);
        Kit.Sky(c, W, H, G.C(0xA9BEDC), G.C(0xC8D8EC), G.C(0xE4ECF4));
        Kit.Cloud(c, 100, 70, 60, G.C(0xE8EEF8));
        Kit.Cloud(c, 320, 60, 70, G.C(0xDCE4F2));
        Kit.Cloud(c, 480, 140, 45, G.C(0xE8EEF8));
        Kit.Hill(c, W, H, 290, 30, 1.4f, 0.2f, G.C(0x8FC8A0), G.C(0x7AB88E));
        for (var i = 0; i < 5; i++) Kit.Tree(c, 40 + i * 105 + rng.R(-12, 12), 300 + rng.R(0, 20), 36, G.C(0x6FB888), rng);
        Kit.Hill(c, W, H, 370, 18, 1.1f, 2.4f, G.C(0x8ACF7A), G.C(0x66B45E));
        // hydrangea bushes
        foreach (var (x, y, s) in new[] { (60f, 420f, 50f), (440f, 410f, 55f), (470f, 560f, 45f) })
        {
            Kit.Bush(c, x, y, s, G.C(0x5FA868), rng);
            for (var i = 0; i < 5; i++)
            {
                var hx = x + rng.R(-0.7f, 0.7f) * s;
                var hy = y - rng.R(0.3f, 0.8f) * s;
                // One main colour is picked per flower head, but each of its nine florets has its
                // own 30% chance of pink, so heads come out mixed.
                var col = rng.Chance(0.5f) ? G.C(0x9A8AF0) : G.C(0x7AB0F8);
                for (var k = 0; k < 9; k++) Kit.Flower(c, hx + rng.R(-10, 10), hy + rng.R(-8, 8), 5.5f, rng.Chance(0.3f) ? G.C(0xE89AE0) : col, G.C(0xFFFFFF), 4, rng.R(0, 3));
            }
        }
        Kit.Meadow(c, rng, 0, 380, W, H, G.C(0x4E9E4E), [G.C(0xFFFFFF), G.C(0xB8A8FF)], 160);
        // puddles with ripples
        foreach (var (x, y, rx) in new[] { (150f, 560f, 60f), (360f, 600f, 70f), (330f, 450f, 40f) })
        {
            c.Ellipse(x, y, rx, rx * 0.25f, G.Linear(0, y - rx * 0.25f, 0, y + rx * 0.25f, G.C(0xB8D8F0), G.C(0x8AB8E0)));
            using var rip = G.Stroke(SKColors.White.A(170), 1.5f);
            c.Ellipse(x - rx * 0.3f, y, rx * 0.25f, rx * 0.07f, rip);
            c.Ellipse(x + rx * 0.35f, y + 2, rx * 0.18f, rx * 0.05f, rip);
        }
        // snail and frog friends
        c.Ellipse(95, 470, 16, 5, G.Fill(G.C(0xC8E0A0)));
        using (var shell = G.Circle(95, 460, 11))
        {
            c.FillStroke(shell, G.C(0xF2A65A), Kit.Ink, 1.5f);
        }
        using (var sp = G.Stroke(Kit.Ink.A(160), 1.5f))
        {
            c.DrawArc(new SKRect(89, 454, 101, 466), 0, 300, false, sp);
        }
        c.Line(108, 468, 112, 456, Kit.Ink, 1.2f);
        c.Ellipse(420, 610, 18, 12, G.Fill(G.C(0x7ACB5A)));
        c.Dot(411, 598, 6, G.C(0x7ACB5A));
        c.Dot(429, 598, 6, G.C(0x7ACB5A));
        c.Dot(411, 598, 3, SKColors.White);
        c.Dot(429, 598, 3, SKColors.White);
        c.Dot(411, 598, 1.6f, Kit.Ink);
        c.Dot(429, 598, 1.6f, Kit.Ink);
        // umbrella (canopy behind the raindrops, handle held by Pimbo)
        Pimbo.Draw(c, 240, 575, 60, new Pose(Arms.Hold, Eyes.Open, MouthOpen: true, Held: Handle, Scarf: false));
        // The canopy's x follows from the figure: 240 + 0.95 × 60 = 297, with 0.95 being the x of
        // the handle's tip. Moving or resizing the figure means moving the canopy too.
        Umbrella(c, 297, 385, 110);
        // boots
        foreach (var x in new[] { 215f, 265f })
        {
            using var boot = G.RoundRect(x - 14, 560, 28, 20, 7);
            c.FillStroke(boot, G.C(0xFFD23F), Kit.Ink, 2);
        }
        // rain
        for (var i = 0; i < 140; i++)
        {
            var x = rng.R(0, W);
            var y = rng.R(0, H);
            // Drops starting in the box under the canopy (x 187 to 407, y 330 to 590) are skipped
            // to keep it dry, so fewer than 140 may appear.
            if (MathF.Abs(x - 297) < 110 && y > 330 && y < 590) continue;
            c.Line(x, y, x - 3, y + 12, G.C(0x6A90D0).A(150), 1.8f);
        }
    }

    /// <summary>
    /// Coordinates are in units of about one, so this needs a canvas already scaled to the figure
    /// by its caller.
    /// </summary>
    static void Handle(SKCanvas c)
    {
        c.Line(0.42f, 0.62f, 0.95f, -2.05f, G.C(0x8A5A38), 0.08f);
        using var hook = G.Stroke(G.C(0x8A5A38), 0.08f);
        c.DrawArc(new SKRect(0.2f, 0.5f, 0.44f, 0.78f), 0, 180, false, hook);
    }

    static void Umbrella(SKCanvas c, float x, float y, float r)
    {
        var cols = new[] { G.C(0xFF6B6B), G.C(0xFFD04A), G.C(0x6BC8FF), G.C(0x9AE07A), G.C(0xFF9EC8) };
        using var canopy = G.Path(b =>
        {
            b.MoveTo(x - r, y);
            b.CubicTo(x - r, y - r * 0.95f, x + r, y - r * 0.95f, x + r, y);
            // Scallops run right to left from the dome's right end. With x 297 and r 110 they end
            // at 363, 319, 275, 231 and 187, which brings the outline back to its start.
            for (var i = 4; i >= 0; i--)
            {
                var x0 = x - r + i * r * 0.4f;
                b.QuadTo(x0 + r * 0.2f, y - r * 0.14f, x0, y);
            }
            b.Close();
        });
        c.Shadow(canopy, 0, 4, 5, G.C(0x304060).A(60));
        // The clip trims wedges that reach 5 units below the rim. It is lifted before the outline,
        // which would otherwise lose its outer half.
        c.Save();
        c.ClipPath(canopy, SKClipOperation.Intersect, true);
        for (var i = 0; i < 5; i++)
        {
            using var seg = G.Poly(new SKPoint(x, y - r * 0.9f), new SKPoint(x - r + i * r * 0.4f, y + 5), new SKPoint(x - r + (i + 1) * r * 0.4f, y + 5));
            c.DrawPath(seg, G.Linear(0, y - r, 0, y, cols[i].Lighter(0.25f), cols[i]));
        }
        c.Ellipse(x - r * 0.4f, y - r * 0.55f, r * 0.25f, r * 0.1f, SKColors.White.A(80));
        c.Restore();
        c.DrawPath(canopy, G.Stroke(Kit.Ink, 2.5f));
        c.Dot(x, y - r * 0.72f, 4, Kit.Ink);
    }
}
