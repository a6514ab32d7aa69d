/*
 * Paints an autumn hillside from back to front: sky, trees, fence and ground first, then the leaf
 * pile, Pimbo and the loose leaves. Later shapes cover earlier ones, so the order of the calls
 * sets the depth. One fixed-seed Rng runs through the whole method, so adding, removing or moving
 * a random draw shifts the leaves that follow it.
 */
using SkiaSharp;
using static PimboJigsaw.Assets.Scenes.Stages;

namespace PimboJigsaw.Assets.Scenes;

static class AutumnLeaves
{
    static readonly SKColor[] LeafColors = [G.C(0xF26B3A), G.C(0xF7A531), G.C(0xE8483B), G.C(0xF9CF4A), G.C(0xC8652E)];

    public static void Draw(SKCanvas c)
    {
        var rng = new Rng(404);
        Kit.Sky(c, W, H, G.C(0xFFD9A0), G.C(0xFFEBC8), G.C(0xFFF4E0));
        Kit.Sun(c, 90, 90, 30);
        Kit.Cloud(c, 330, 80, 38, G.C(0xFFF4E8));
        Kit.Cloud(c, 200, 190, 24, G.C(0xFFF4E8));
        Kit.Cloud(c, 460, 200, 22, G.C(0xFFF4E8));
        Kit.Kite(c, 420, 60, 20, G.C(0x5A9AE0), G.C(0xFFD04A));
        foreach (var (x, y) in new[] { (160f, 60f), (180f, 72f), (260f, 40f) }) Kit.Bird(c, x, y, 7, G.C(0x8A5A4A));
        Kit.Hill(c, W, H, 300, 30, 1.5f, 0.8f, G.C(0xE8B86A), G.C(0xD9A55A));
        var trees = new[] { (60f, 330f, 70f, 0xF08A3A), (190f, 315f, 55f, 0xF7C045), (330f, 325f, 65f, 0xE8583B), (460f, 320f, 60f, 0xF7A531) };
        // The tuple array infers the colours as int, and a non-constant int needs an explicit cast
        // to uint.
        foreach (var (x, y, s, col) in trees) Kit.Tree(c, x, y, s, G.C((uint)col), rng);
        Kit.Hill(c, W, H, 390, 20, 1.2f, 2.0f, G.C(0xD8C070), G.C(0xC8A85A));
        // fence
        for (var i = 0; i < 11; i++)
        {
            var x = i * 50f + 5;
            using var post = G.RoundRect(x, 372, 12, 50, 4);
            c.FillStroke(post, G.C(0xF2DDB4), G.C(0x9A6A45), 2);
        }
        c.DrawRect(0, 385, W, 8, G.Fill(G.C(0xE6CC9C)));
        c.DrawRect(0, 405, W, 8, G.Fill(G.C(0xE6CC9C)));
        Kit.Hill(c, W, H, 440, 12, 1.0f, 3.5f, G.C(0xE2B868), G.C(0xC99450));
        // ground covered with leaves
        for (var i = 0; i < 260; i++)
        {
            var y = rng.R(430, H);
            // Leaves grow towards the viewer: size 4 at y 430, and 10 at y 625.
            var s = 4 + (y - 430) / 195 * 6;
            Kit.Maple(c, rng.R(0, W), y, s, rng.R(0, 360), rng.Pick(LeafColors));
        }
        // leaf pile Pimbo plays in
        using (var pile = G.Path(b =>
               {
                   b.MoveTo(150, 600);
                   b.CubicTo(160, 520, 360, 520, 370, 600);
                   b.Close();
               }))
        using (var pf = G.Linear(0, 530, 0, 600, G.C(0xF7A531), G.C(0xE0702E)))
        {
            c.DrawPath(pile, pf);
        }
        // The pile's curve tops out at y 540, so this box of leaves, 165 to 355 by 545 to 600,
        // sits within its bounds and hides the smooth fill.
        for (var i = 0; i < 60; i++) Kit.Maple(c, rng.R(165, 355), rng.R(545, 600), rng.R(7, 11), rng.R(0, 360), rng.Pick(LeafColors));
        // Drawn after the pile's leaves so that Pimbo stands in front of them, and before the
        // airborne ones so that those can pass across him.
        Pimbo.Draw(c, 260, 590, 62, new Pose(Arms.Cheer, Eyes.Happy, MouthOpen: true, Shadow: false, Scarf: true, ScarfColor: G.C(0x5A9AE0)));
        // leaves in the air
        for (var i = 0; i < 24; i++) Kit.Maple(c, rng.R(0, W), rng.R(120, 480), rng.R(6, 10), rng.R(0, 360), rng.Pick(LeafColors));
        Kit.Mushroom(c, 60, 610, 20, G.C(0xE8483B));
        Kit.Mushroom(c, 440, 600, 24, G.C(0xC8652E));
        // acorns
        foreach (var (x, y) in new[] { (400f, 560f), (420f, 570f), (110f, 560f) })
        {
            c.Ellipse(x, y + 3, 6, 8, G.Fill(G.C(0xB8783E)));
            c.Ellipse(x, y - 3, 7, 4, G.Fill(G.C(0x7A5030)));
            c.Line(x, y - 7, x + 2, y - 11, G.C(0x7A5030), 2);
        }
    }
}
