/*
 * Paints a sunrise behind a large hill, working from the sky forwards. The rays are painted first
 * and the sun over their common centre, so the narrow tips are hidden. Hills and trees then cover
 * the lower rays, and the meadow, figure, fluff and flowers finish the foreground. Trees, meadow
 * and fluff take their randomness from one shared Rng, in that order.
 */
using SkiaSharp;
using static PimboJigsaw.Assets.Scenes.Stages;

namespace PimboJigsaw.Assets.Scenes;

static class Sunrise
{
    public static void Draw(SKCanvas c)
    {
        var rng = new Rng(1010);
        Kit.Sky(c, W, H, G.C(0x8AB8F0), G.C(0xFFC0B0), G.C(0xFFD890), G.C(0xFFF0C0));
        // sun rays
        c.Save();
        c.Translate(250, 330);
        // Sixteen turns of 22.5 degrees make a full circle, with bright and faint rays
        // alternating. The rotation accumulates on the canvas, so the later Restore is needed to
        // return to picture coordinates.
        for (var i = 0; i < 16; i++)
        {
            // A length of 600 passes the farthest corner, about 414 from the centre, so no ray end
            // is visible.
            using var ray = G.Poly(new SKPoint(0, 0), new SKPoint(-30, -600), new SKPoint(30, -600));
            c.DrawPath(ray, G.Fill(SKColors.White.A(i % 2 == 0 ? 45 : 20)));
            c.RotateDegrees(22.5f);
        }
        c.Restore();
        Kit.Sun(c, 250, 330, 70);
        Kit.Cloud(c, 90, 170, 42, G.C(0xFFE8E0));
        Kit.Cloud(c, 420, 120, 50, G.C(0xFFE8E0));
        Kit.Cloud(c, 300, 230, 28, G.C(0xFFF0E8));
        foreach (var (x, y, s) in new[] { (120f, 110f, 10f), (145f, 125f, 8f), (380f, 220f, 9f), (400f, 235f, 7f), (160f, 95f, 6f) }) Kit.Bird(c, x, y, s, G.C(0x7A5A6A));
        Kit.Hill(c, W, H, 340, 25, 1.8f, 2.5f, G.C(0xB8A8C8), G.C(0xA898C0));
        Kit.Hill(c, W, H, 380, 25, 1.2f, 0.8f, G.C(0x9ACB8A), G.C(0x7AB870));
        for (var i = 0; i < 6; i++) Kit.Tree(c, rng.R(0, W), 395 + rng.R(0, 20), 26 + rng.R(-4, 4), G.C(0x7CBF6A), rng);
        // the big hill Pimbo stands on
        using (var hill = G.Path(b =>
               {
                   // The shape overshoots the picture by 10 at each side and 15 below, so the rim
                   // stroked round it shows only along the crest.
                   b.MoveTo(-10, 640);
                   b.LineTo(-10, 520);
                   b.CubicTo(120, 430, 330, 420, 510, 500);
                   b.LineTo(510, 640);
                   b.Close();
               }))
        using (var hf = G.Linear(0, 440, 0, H, G.C(0xA8DE7A), G.C(0x6AB85A)))
        {
            c.DrawPath(hill, hf);
            using var rim = G.Stroke(G.C(0xFFF0A0).A(170), 4);
            c.DrawPath(hill, rim);
        }
        Kit.Meadow(c, rng, 0, 480, W, H, G.C(0x4E9E3E), [G.C(0xFFFFFF), G.C(0xFFD23F), G.C(0xFF9EC0)], 230);
        Pimbo.Draw(c, 230, 490, 56, new Pose(Arms.Cheer, Eyes.Happy, MouthOpen: true));
        // dandelion fluff drifting
        for (var i = 0; i < 14; i++)
        {
            var x = rng.R(300, 490);
            var y = rng.R(300, 470);
            // Six spokes, 60 degrees apart and 4 long, make one seed head.
            for (var k = 0; k < 6; k++)
            {
                var a = k * MathF.PI / 3;
                c.Line(x, y, x + MathF.Cos(a) * 4, y + MathF.Sin(a) * 4, SKColors.White.A(200), 0.8f);
            }
        }
        Kit.Flower(c, 420, 590, 15, G.C(0xFFD23F));
        Kit.Flower(c, 80, 600, 14, G.C(0xFF9EC0));
        Kit.Butterfly(c, 350, 520, 10, G.C(0xFFE27A), 10);
    }
}
