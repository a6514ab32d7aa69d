/*
 * Paints a seaside picture from the horizon down to the near sand, using fixed pixel coordinates
 * and relying on paint order for depth. The sea comes first, then the things in it, then the sand,
 * which covers the sea's lower edge, and last the objects standing on the beach. Ripples, glints
 * and sand grains share one fixed-seed Rng, so the picture repeats from run to run, and a change
 * to one loop's draws alters the loops after it.
 */
using SkiaSharp;
using static PimboJigsaw.Assets.Scenes.Stages;

namespace PimboJigsaw.Assets.Scenes;

static class Beach
{
    public static void Draw(SKCanvas c)
    {
        var rng = new Rng(606);
        Kit.Sky(c, W, H, G.C(0x6CC8FF), G.C(0xB8E6FF), G.C(0xE8F8FF));
        Kit.Sun(c, 420, 70, 34);
        Kit.Cloud(c, 120, 90, 46);
        Kit.Cloud(c, 300, 160, 30);
        Kit.Cloud(c, 60, 200, 26);
        Kit.Cloud(c, 470, 190, 28);
        Kit.Balloon(c, 320, 50, 18, G.C(0xFF6B8A), G.C(0xFFFFFF));
        Kit.Kite(c, 150, 170, 14, G.C(0x9AE07A), G.C(0xFF9A4A));
        Kit.Bird(c, 250, 80, 9, G.C(0x5A6A8A));
        Kit.Bird(c, 275, 95, 7, G.C(0x5A6A8A));
        // sea
        using (var sea = G.LinearPos(0, 230, 0, 400, [G.C(0x3FA8E0), G.C(0x5CC8E8), G.C(0x8FE4E8)], [0, 0.6f, 1]))
        {
            c.DrawRect(0, 230, W, 180, sea);
        }
        // island and boat on the horizon
        using (var isl = G.Path(b => { b.MoveTo(30, 232); b.QuadTo(80, 200, 130, 232); b.Close(); }))
        {
            c.DrawPath(isl, G.Fill(G.C(0x6FB08A)));
        }
        using (var sail = G.Poly(new SKPoint(360, 225), new SKPoint(360, 185), new SKPoint(385, 222)))
        {
            c.DrawPath(sail, G.Fill(SKColors.White));
        }
        c.DrawPath(G.Poly(new SKPoint(345, 226), new SKPoint(395, 226), new SKPoint(388, 234), new SKPoint(352, 234)), G.Fill(G.C(0xE8505B)));
        for (var i = 0; i < 50; i++)
        {
            var y = rng.R(240, 400);
            var x = rng.R(0, W);
            // Half the ripple's length, growing as the water nears the viewer: about 4.6 at y 240
            // and 14.2 at y 400.
            var w = 4 + (y - 230) * 0.06f;
            c.Line(x - w, y, x + w, y, SKColors.White.A(150), 1.4f);
        }
        // a lifebuoy and a dolphin playing in the waves
        c.Ellipse(440, 330, 16, 7, G.Fill(G.C(0x3F98D0)));
        using (var buoy = G.Oval(440, 320, 15, 9))
        using (var hole = G.Oval(440, 319, 7, 4))
        using (var ring = buoy.Op(hole, SKPathOp.Difference))
        {
            if (ring != null)
            {
                c.DrawPath(ring, G.Fill(SKColors.White));
                c.Save();
                // Confines the two red bands to the ring. The outline comes after Restore, because
                // the clip would otherwise cut away the outer half of its stroke.
                c.ClipPath(ring, SKClipOperation.Intersect, true);
                c.DrawRect(425, 305, 8, 30, G.Fill(G.C(0xE8505B)));
                c.DrawRect(447, 305, 8, 30, G.Fill(G.C(0xE8505B)));
                c.Restore();
                c.DrawPath(ring, G.Stroke(Kit.Ink, 1.2f));
            }
        }
        using (var dolphin = G.Path(b =>
               {
                   b.MoveTo(160, 300);
                   b.CubicTo(175, 262, 225, 258, 245, 290);
                   b.LineTo(238, 292);
                   b.CubicTo(222, 272, 190, 276, 172, 304);
                   b.Close();
               }))
        {
            c.FillStroke(dolphin, G.Linear(0, 260, 0, 300, G.C(0x9AB8D8), G.C(0x6A8AB8)), G.C(0x3A5A80), 1.5f);
        }
        // The fin overlaps the dolphin's back and uses the darker end of the body's gradient, so
        // it joins the body without an outline.
        c.DrawPath(G.Poly(new SKPoint(200, 268), new SKPoint(208, 254), new SKPoint(212, 270)), G.Fill(G.C(0x6A8AB8)));
        c.Dot(232, 283, 1.5f, Kit.Ink);
        c.Ellipse(165, 305, 14, 3, SKColors.White.A(180));
        for (var i = 0; i < 12; i++) Kit.Sparkle(c, rng.R(0, W), rng.R(240, 390), rng.R(2.5f, 4.5f), SKColors.White.A(200));
        // sand with a foamy edge
        using var sand = Kit.HillPath(W, H, 400, 12, 1.5f, 1.0f);
        using (var foam = G.Stroke(SKColors.White.A(230), 10))
        {
            c.Save();
            // The raised copy has a stroke 10 wide centred 6 above the sand's edge, so foam shows
            // from roughly 11 to 1 above it. The sand drawn next hides the rest of the pale fill.
            c.Translate(0, -6);
            c.DrawPath(sand, G.Fill(G.C(0xA8ECE8)));
            c.DrawPath(sand, foam);
            c.Restore();
        }
        using (var sf = G.Linear(0, 390, 0, H, G.C(0xFFEBC0), G.C(0xF6D596)))
        {
            c.DrawPath(sand, sf);
        }
        for (var i = 0; i < 220; i++) c.Dot(rng.R(0, W), rng.R(410, H), rng.R(0.6f, 1.6f), G.C(0xD8B070).A(140));
        // palm tree
        c.Save();
        using (var trunk = G.Path(b => { b.MoveTo(45, H); b.QuadTo(40, 470, 95, 360); b.LineTo(110, 366); b.QuadTo(62, 470, 70, H); b.Close(); }))
        {
            c.FillStroke(trunk, G.Linear(40, 0, 70, 0, G.C(0xC8925A), G.C(0x9A6A40)), G.C(0x6B4528), 2);
        }
        // Bark rings climb 38 at a time, from y 600 to 372. The left end moves 3 and the right end
        // 5 per step, following the trunk's lean.
        for (var i = 0; i < 7; i++) c.Line(44 + i * 3, 600 - i * 38, 66 + i * 5, 598 - i * 38, G.C(0x8A5A38), 2);
        // The leaves share one root at the top of the trunk, and the two coconuts drawn afterwards
        // cover the place where they meet.
        foreach (var a in new[] { -160f, -120f, -70f, -30f, 10f, 40f })
        {
            Kit.Leaf(c, 102, 362, 95, a, G.C(0x5CB85A));
        }
        c.Dot(96, 372, 8, G.C(0x8A5A38));
        c.Dot(110, 374, 8, G.C(0x7A4A2A));
        c.Restore();
        // sandcastle
        c.GroundShadow(380, 575, 70, 10);
        var sc = G.C(0xF2C878);
        // The wide base comes first, then the side towers, then the middle one, so the towers
        // overlap the base's upper edge. The door is placed against this layout: its foot at y 575
        // is the base's bottom, 510 + 65.
        foreach (var (x, y, w, h) in new[] { (320f, 510f, 120f, 65f), (330f, 470f, 30f, 45f), (400f, 470f, 30f, 45f), (360f, 455f, 40f, 60f) })
        {
            using var blk = G.RoundRect(x, y, w, h, 4);
            c.FillStroke(blk, G.Linear(0, y, 0, y + h, sc.Lighter(0.2f), sc.Darker(0.1f)), G.C(0xB88A48), 2);
        }
        using (var door = G.Path(b => { b.MoveTo(368, 575); b.LineTo(368, 548); b.QuadTo(380, 530, 392, 548); b.LineTo(392, 575); b.Close(); }))
        {
            c.DrawPath(door, G.Fill(G.C(0xB88A48)));
        }
        c.Line(380, 455, 380, 420, G.C(0x8A5A38), 2);
        c.DrawPath(G.Poly(new SKPoint(380, 420), new SKPoint(404, 428), new SKPoint(380, 436)), G.Fill(G.C(0xE8505B)));
        // shells, starfish, bucket
        Kit.Star(c, 250, 600, 13, G.C(0xFF8A6A), -70);
        Kit.Star(c, 470, 610, 10, G.C(0xFFB04A), -100);
        foreach (var (x, y, col) in new[] { (150f, 600f, G.C(0xFFC8D8)), (440f, 470f, G.C(0xFFFFFF)), (290f, 470f, G.C(0xFFD8B0)) })
        {
            using var shell = G.Path(b => { b.MoveTo(x - 9, y + 4); b.QuadTo(x, y - 14, x + 9, y + 4); b.Close(); });
            c.FillStroke(shell, col, G.C(0xC89070), 1.5f);
            c.Line(x, y + 4, x, y - 4, G.C(0xC89070), 1);
        }
        using (var bucket = G.Path(b => { b.MoveTo(262, 520); b.LineTo(298, 520); b.LineTo(292, 560); b.LineTo(268, 560); b.Close(); }))
        {
            c.GroundShadow(280, 560, 20, 4);
            c.FillStroke(bucket, G.C(0x5AB8F0), G.C(0x2A6A9A), 2);
        }
        using (var handle = G.Stroke(G.C(0x2A6A9A), 2))
        {
            // Starts at the left, 180 degrees, and sweeps 180 clockwise over the top. The ends
            // land at y 520, the bucket's rim, because that is the middle of the 500 to 540 box.
            c.DrawArc(new SKRect(264, 500, 296, 540), 180, 180, false, handle);
        }
        Pimbo.Draw(c, 185, 560, 62, new Pose(Arms.Wave, Eyes.Happy, MouthOpen: true));
        // beach ball
        using (var ball = G.Circle(100, 585, 20))
        {
            c.GroundShadow(100, 604, 18, 4);
            c.Save();
            // The stripes are plain rectangles, and the clip gives them the ball's round edge.
            // White stays visible between x 94 and 106. The outline waits until the clip is gone
            // so that its full width shows.
            c.ClipPath(ball, SKClipOperation.Intersect, true);
            c.DrawRect(80, 565, 40, 40, G.Fill(SKColors.White));
            c.DrawRect(80, 565, 14, 40, G.Fill(G.C(0xE8505B)));
            c.DrawRect(106, 565, 14, 40, G.Fill(G.C(0xFFD04A)));
            c.Restore();
            c.DrawPath(ball, G.Stroke(Kit.Ink, 2));
        }
    }
}
