/*
 * Paints a moonlit meadow from the sky forward, with the fireflies scattered before Pimbo so that
 * he stands in front of them. Jar is passed in the pose as the thing he holds and draws its own
 * small lights. Stars, pines, meadow and fireflies share one fixed-seed Rng, so their positions
 * depend on the order of the calls.
 */
using SkiaSharp;
using static PimboJigsaw.Assets.Scenes.Stages;

namespace PimboJigsaw.Assets.Scenes;

static class FireflyNight
{
    public static void Draw(SKCanvas c)
    {
        var rng = new Rng(303);
        Kit.Sky(c, W, H, G.C(0x2B3A78), G.C(0x4B5AA8), G.C(0x8C7FC8));
        for (var i = 0; i < 90; i++)
        {
            var x = rng.R(0, W);
            var y = rng.R(0, 330);
            // The branches use up different amounts of randomness, one draw for a sparkle and two
            // for a dot, so changing the chance also moves everything random that follows.
            if (rng.Chance(0.2f)) Kit.Sparkle(c, x, y, rng.R(3, 6), G.C(0xFFF6C8).A(230));
            else c.Dot(x, y, rng.R(0.7f, 1.8f), G.C(0xFFFBE8).A(rng.I(120) + 120));
        }
        // moon
        Kit.Glow(c, 380, 100, 110, G.C(0xFFF3C0).A(110));
        using (var moon = G.Circle(380, 100, 42))
        using (var bite = G.Circle(400, 86, 36))
        using (var cres = moon.Op(bite, SKPathOp.Difference))
        using (var mf = G.Radial(360, 110, 50, G.C(0xFFFBE0), G.C(0xFFE38A)))
        {
            if (cres != null) c.DrawPath(cres, mf);
        }
        Kit.Cloud(c, 120, 170, 36, G.C(0x8A8FD0));
        Kit.Hill(c, W, H, 350, 35, 1.4f, 1.3f, G.C(0x4C7A8C), G.C(0x3E6676));
        for (var i = 0; i < 6; i++) Kit.Pine(c, rng.R(0, W), 360 + rng.R(-10, 15), 55 + rng.R(-10, 10), G.C(0x3D6E6A), false);
        Kit.Hill(c, W, H, 430, 22, 1.1f, 3.0f, G.C(0x4E8D68), G.C(0x3C7654));
        Kit.Meadow(c, rng, 0, 430, W, H, G.C(0x3F7F52), [G.C(0xC9B8FF), G.C(0xFFFFFF), G.C(0x8FD0FF)], 220);
        // lantern-lit tree stump and mushrooms
        Kit.Mushroom(c, 70, 560, 24, G.C(0xC58AF0));
        Kit.Mushroom(c, 100, 585, 16, G.C(0xFF9AB8));
        Kit.Mushroom(c, 440, 590, 20, G.C(0x9ACBFF));
        // fireflies
        for (var i = 0; i < 34; i++)
        {
            var x = rng.R(10, 490);
            var y = rng.R(260, 610);
            // The glow goes under the dot, which keeps the bright centre crisp.
            Kit.Glow(c, x, y, rng.R(9, 16), G.C(0xFFF36A).A(160));
            c.Dot(x, y, 2.2f, G.C(0xFFFDE0));
        }
        // Pimbo holding a jar of light
        Kit.Glow(c, 250, 540, 80, G.C(0xFFF08A).A(130));
        Pimbo.Draw(c, 250, 575, 66, new Pose(Arms.Hold, Eyes.LookUp, MouthOpen: true, Held: Jar));
        Kit.Sparkle(c, 300, 500, 7, G.C(0xFFF6C8));
    }

    /// <summary>
    /// Uses small units, so it needs a canvas already scaled for the held object. The lid spans
    /// 0.17 to 0.29 and so overlaps the glass, which starts at 0.25, hiding its top edge.
    /// </summary>
    static void Jar(SKCanvas c)
    {
        Kit.Glow(c, 0, 0.55f, 0.55f, G.C(0xFFF36A).A(170));
        using (var jar = G.RoundRect(-0.32f, 0.25f, 0.64f, 0.62f, 0.16f))
        using (var jf = G.Fill(G.C(0xF4FCFF).A(140)))
        {
            c.FillStroke(jar, jf, G.C(0x6B7FA8), 0.04f);
        }
        using (var lid = G.RoundRect(-0.27f, 0.17f, 0.54f, 0.12f, 0.04f))
        {
            c.FillStroke(lid, G.C(0xC98A5A), Pimbo.Outline, 0.035f);
        }
        foreach (var (x, y) in new[] { (-0.14f, 0.45f), (0.1f, 0.4f), (0.0f, 0.65f), (0.16f, 0.72f), (-0.16f, 0.75f) })
        {
            Kit.Glow(c, x, y, 0.12f, G.C(0xFFF36A).A(200));
            c.Dot(x, y, 0.04f, G.C(0xFFFDE0));
        }
        c.Ellipse(-0.2f, 0.5f, 0.04f, 0.16f, SKColors.White.A(150));
    }
}
