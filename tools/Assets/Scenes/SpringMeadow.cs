/*
 * Paints a sunny meadow in layers, each hill covering the foot of what stands behind it. Sky
 * objects come first, then trees, two nearer hills with grass between them, the footpath, the
 * front meadow, and finally the figure and large flowers. Trees and meadows share one Rng, so
 * changing the number of random draws in one layer alters the later ones.
 */
using SkiaSharp;
using static PimboJigsaw.Assets.Scenes.Stages;

namespace PimboJigsaw.Assets.Scenes;

static class SpringMeadow
{
    public static void Draw(SKCanvas c)
    {
        var rng = new Rng(101);
        Kit.Sky(c, W, H, G.C(0x8FD3FF), G.C(0xCDEBFF), G.C(0xFFF6DA));
        Kit.Sun(c, 410, 85, 38);
        Kit.Cloud(c, 110, 90, 55);
        Kit.Cloud(c, 300, 150, 40);
        Kit.Cloud(c, 470, 210, 30);
        Kit.Cloud(c, 60, 215, 24);
        Kit.Kite(c, 300, 60, 22, G.C(0xFF6B8A), G.C(0xFFD04A));
        Kit.Balloon(c, 455, 180, 18, G.C(0x6BC8FF), G.C(0xFFFFFF));
        Kit.Bird(c, 210, 70, 9, G.C(0x5A6A8A));
        Kit.Bird(c, 235, 88, 7, G.C(0x5A6A8A));
        Kit.Hill(c, W, H, 300, 30, 1.6f, 0.5f, G.C(0xA9DE8A), G.C(0x8CCB74));
        // Trees 0, 2 and 4 pass an extra pink colour and the odd ones pass null. The spacing of
        // 110 with a jitter of 15 keeps neighbours at least 80 apart.
        for (var i = 0; i < 5; i++) Kit.Tree(c, 30 + i * 110 + rng.R(-15, 15), 300 + rng.R(5, 25), 38 + rng.R(-6, 6), G.C(0x7CC46A), rng, i % 2 == 0 ? G.C(0xFF8C8C) : null);
        Kit.Hill(c, W, H, 380, 25, 1.2f, 2.2f, G.C(0x9AD874), G.C(0x6FBE5A));
        Kit.Meadow(c, rng, 0, 340, W, 430, G.C(0x5FA94A), [G.C(0xFFFFFF), G.C(0xFFE066), G.C(0xFF9EC0)], 120);
        Kit.Hill(c, W, H, 450, 18, 1.0f, 4.0f, G.C(0x8ED366), G.C(0x5DB04A));
        // path through the meadow
        using (var path = G.Path(b =>
               {
                   // The path widens from 20 units at y 455 to 120 at y 640, which gives depth. It
                   // ends below the picture, so its lower edge is not seen.
                   b.MoveTo(300, 455);
                   b.CubicTo(260, 520, 360, 560, 300, 640);
                   b.LineTo(420, 640);
                   b.CubicTo(450, 560, 330, 520, 320, 455);
                   b.Close();
               }))
        using (var pf = G.Linear(0, 455, 0, H, G.C(0xF6DDA8), G.C(0xE8C585)))
        {
            c.DrawPath(path, pf);
        }
        // Painted after the path, so plants may fall on it and soften its borders.
        Kit.Meadow(c, rng, 0, 460, W, H, G.C(0x4E9E3E), [G.C(0xFFFFFF), G.C(0xFFD23F), G.C(0xFF7FA8), G.C(0xB99CFF)], 260);
        Kit.Butterfly(c, 120, 300, 12, G.C(0xFFB3D9), -15);
        Kit.Butterfly(c, 400, 330, 10, G.C(0xFFE27A), 20);
        Kit.Butterfly(c, 80, 470, 9, G.C(0xA8D8FF), 10);
        Pimbo.Draw(c, 190, 560, 70, new Pose(Arms.Wave, Eyes.Happy, MouthOpen: true));
        Kit.Flower(c, 330, 575, 16, G.C(0xFF8FB8));
        Kit.Flower(c, 370, 600, 13, G.C(0xFFFFFF));
        Kit.Flower(c, 60, 590, 15, G.C(0xFFD23F));
        Kit.Flower(c, 450, 560, 12, G.C(0xB99CFF));
    }
}
