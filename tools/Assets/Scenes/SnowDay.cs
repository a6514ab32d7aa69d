/*
 * Paints a snowy hillside with a cabin, a snowman and the figure, relying on call order for depth.
 * The two near hills are painted after the cabin, so they lie in front of it, and the flakes come
 * last so that they fall in front of the whole scene. Random placement draws on one Rng built from
 * a constant, while the cabin, footprints and snowman use fixed coordinates.
 */
using SkiaSharp;
using static PimboJigsaw.Assets.Scenes.Stages;

namespace PimboJigsaw.Assets.Scenes;

static class SnowDay
{
    public static void Draw(SKCanvas c)
    {
        var rng = new Rng(505);
        Kit.Sky(c, W, H, G.C(0xA8C8F0), G.C(0xD8E8FA), G.C(0xF2F6FF));
        Kit.Cloud(c, 120, 80, 48, G.C(0xF6F8FF));
        Kit.Cloud(c, 400, 120, 40, G.C(0xF6F8FF));
        Kit.Hill(c, W, H, 280, 40, 1.3f, 0.4f, G.C(0xE4EEFA), G.C(0xCFDDF2));
        for (var i = 0; i < 8; i++) Kit.Pine(c, 10 + i * 68 + rng.R(-10, 10), 300 + rng.R(0, 25), 55 + rng.R(-10, 12), G.C(0x4F9A78), true);
        // little cabin
        using (var wall = G.RoundRect(360, 300, 100, 70, 4))
        {
            c.FillStroke(wall, G.C(0xC98A5A), G.C(0x7A4A2A), 2.5f);
        }
        // The roof's base at 305 overlaps the wall's top at 300, hiding the joint; the roof must
        // therefore follow the wall.
        using (var roof = G.Poly(new SKPoint(348, 305), new SKPoint(410, 255), new SKPoint(472, 305)))
        {
            c.FillStroke(roof, G.C(0xE8505B), G.C(0x8A3036), 2.5f);
        }
        using (var roofSnow = G.Path(b => { b.MoveTo(352, 300); b.LineTo(410, 256); b.LineTo(468, 300); b.QuadTo(440, 292, 410, 298); b.QuadTo(380, 292, 352, 300); b.Close(); }))
        {
            c.DrawPath(roofSnow, G.Fill(SKColors.White));
        }
        using (var win = G.RoundRect(378, 318, 26, 24, 4))
        {
            c.FillStroke(win, G.C(0xFFE58A), G.C(0x7A4A2A), 2);
        }
        c.DrawRect(420, 325, 24, 45, G.Fill(G.C(0x8A5A3A)));
        // Centred on the window (378 + 13, 318 + 12) and painted over it, so the light spills onto
        // the wall.
        Kit.Glow(c, 391, 330, 30, G.C(0xFFE58A).A(120));
        Kit.Hill(c, W, H, 380, 25, 1.1f, 2.6f, G.C(0xF4F8FF), G.C(0xDCE6F6));
        Kit.Hill(c, W, H, 470, 15, 1.0f, 4.2f, G.C(0xFFFFFF), G.C(0xE2EAF8));
        // soft blue shadows and footprints in the snow
        for (var i = 0; i < 40; i++) c.Ellipse(rng.R(0, W), rng.R(400, 620), rng.R(10, 30), rng.R(2, 5), G.C(0xB8CCEA).A(90));
        // Eight prints climb to the right in equal steps, from (90, 600) to (188, 502).
        for (var i = 0; i < 8; i++) c.Ellipse(90 + i * 14, 600 - i * 14, 4, 2.5f, G.C(0xA8BCE0));
        // snowman
        c.GroundShadow(390, 590, 50, 9);
        using (var b1 = G.Circle(390, 555, 42))
        {
            c.FillStroke(b1, G.Radial(375, 540, 60, SKColors.White, G.C(0xDDE6F5)), G.C(0x8A9AC0), 2.5f);
        }
        // The head spans y 460 to 520 and the body starts at 513, so painting the head second lets
        // it sit on the body. Both gradients are centred up and to the left, which makes the light
        // agree.
        using (var b2 = G.Circle(390, 490, 30))
        {
            c.FillStroke(b2, G.Radial(380, 480, 40, SKColors.White, G.C(0xDDE6F5)), G.C(0x8A9AC0), 2.5f);
        }
        c.Dot(380, 485, 3.5f, Kit.Ink);
        c.Dot(400, 485, 3.5f, Kit.Ink);
        c.DrawPath(G.Poly(new SKPoint(390, 492), new SKPoint(412, 497), new SKPoint(390, 500)), G.Fill(G.C(0xFF8A3A)));
        c.DrawRect(368, 450, 44, 12, G.Fill(G.C(0x5A9AE0)));
        c.DrawRect(374, 430, 32, 22, G.Fill(G.C(0x5A9AE0)));
        c.Line(352, 540, 320, 515, G.C(0x8A5A3A), 3);
        c.Line(428, 540, 458, 512, G.C(0x8A5A3A), 3);
        c.Dot(390, 540, 3.5f, Kit.Ink);
        c.Dot(390, 560, 3.5f, Kit.Ink);
        Pimbo.Draw(c, 190, 590, 68, new Pose(Arms.Wave, Eyes.Open, MouthOpen: true, Scarf: true));
        // falling snow
        for (var i = 0; i < 120; i++)
        {
            var x = rng.R(0, W);
            var y = rng.R(0, H);
            var r = rng.R(1.5f, 4.2f);
            // A faint blue copy 0.8 lower gives the flake an edge, without which it would vanish
            // against white snow.
            c.Dot(x, y + 0.8f, r, G.C(0x9AB0D8).A(70));
            c.Dot(x, y, r, SKColors.White.A(235));
        }
    }
}
