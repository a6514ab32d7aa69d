/*
 * Generates the full-screen pictures by passing drawing methods to Save, which gives each a fresh
 * canvas and hands the result to the output. Within a picture, later calls cover earlier ones.
 * Forest, Pattern and Confetti hold shared scenery and take the caller's Rng, so their random
 * draws affect what the caller places afterwards. The screen methods build their Rng from a
 * constant of their own, which keeps one picture's layout independent of the others. Launch also
 * needs LogoPath to be set before Write runs.
 */
using SkiaSharp;

namespace PimboJigsaw.Assets;

/// <summary>Full-screen backgrounds (640 × 1280; the middle 640 × 1000 holds anything that matters) and the overlay panels.</summary>
static class Screens
{
    const float W = 640;
    const float H = 1280;

    public static void Write(Output o)
    {
        Save(o, "Title/Background", TitleBackground);
        Save(o, "Select/Background", SelectBackground);
        Save(o, "Puzzle/Background", PuzzleBackground);
        Save(o, "Result/Background", ResultBackground);
        Save(o, "Launch/Launch", Launch);
        Save(o, "Puzzle/PausePanel", PausePanel);
    }

    /// <summary>
    /// The image is disposed only after the output has taken it, and an exception in the drawing
    /// method leaves nothing written under this name.
    /// </summary>
    static void Save(Output o, string name, Action<SKCanvas> draw)
    {
        using var img = new Img(W, H);
        draw(img.Canvas);
        o.Png(name, img);
    }

    /// <summary>
    /// The flag only adds the figure. Pimbo.Draw gets no Rng, so the leaves painted after it land
    /// in the same places either way.
    /// </summary>
    public static void Forest(SKCanvas c, Rng rng, bool pimbo)
    {
        Kit.Sky(c, W, H, G.C(0x9ED8FF), G.C(0xD4EEFF), G.C(0xFFF6DE));
        Kit.Sun(c, 520, 190, 42);
        Kit.Cloud(c, 120, 220, 56);
        Kit.Cloud(c, 430, 330, 40);
        // tall trees framing the top corners, so the sky in the middle stays calm
        Kit.Tree(c, -90, 990, 250, G.C(0x6FBE5E), rng);
        Kit.Tree(c, 730, 960, 240, G.C(0x7CC46A), rng);
        Kit.Hill(c, W, H, 880, 50, 1.4f, 0.5f, G.C(0xB4E39A), G.C(0x98D482));
        for (var i = 0; i < 7; i++) Kit.Tree(c, 20 + i * 100 + rng.R(-12, 12), 900 + rng.R(0, 20), 40 + rng.R(-6, 6), G.C(0x86C872), rng);
        Kit.Hill(c, W, H, 980, 30, 1.1f, 2.0f, G.C(0x9ADA78), G.C(0x72C05E));
        Kit.Meadow(c, rng, 0, 960, W, 1280, G.C(0x4E9E3E), [G.C(0xFFFFFF), G.C(0xFFD23F), G.C(0xFF9EC0), G.C(0xB99CFF)], 420);
        // big framing trees on both sides
        foreach (var (x, s, col) in new[] { (20f, 120f, G.C(0x6FBE5E)), (630f, 110f, G.C(0x7CC46A)) })
            Kit.Tree(c, x, 1090, s, col, rng, G.C(0xFF8C8C));
        Kit.Mushroom(c, 120, 1120, 30, G.C(0xE8483B));
        Kit.Mushroom(c, 160, 1135, 20, G.C(0xFF9AB8));
        Kit.Mushroom(c, 530, 1130, 26, G.C(0xF7A531));
        Kit.Butterfly(c, 150, 780, 14, G.C(0xFFB3D9), -10);
        Kit.Butterfly(c, 500, 720, 12, G.C(0xFFE27A), 15);
        if (pimbo) Pimbo.Draw(c, 320, 1110, 78, new Pose(Arms.Wave, Eyes.Happy, MouthOpen: true));
        for (var i = 0; i < 8; i++) Kit.Leaf(c, rng.R(0, W), rng.R(1180, 1280), rng.R(14, 22), rng.R(0, 360), G.C(0x5FAE4A));
    }

    static void TitleBackground(SKCanvas c) => Forest(c, new Rng(11), true);

    /// <summary>A soft repeating pattern of leaves, dots and little puzzle shapes over a gradient.</summary>
    public static void Pattern(SKCanvas c, Rng rng, SKColor top, SKColor bottom, SKColor ink, float w = W, float h = H)
    {
        Kit.Sky(c, w, h, top, bottom);
        // Odd rows start 40 further right, half the column spacing, which staggers the grid. Both
        // loops run up to 60 past the size given, so motifs cut by the right and bottom edges are
        // still painted.
        for (var y = 0f; y < h + 60; y += 64)
            for (var x = ((int)(y / 64) % 2) * 40f; x < w + 60; x += 80)
            {
                // Column plus row picks the motif, so it changes along both directions. In row 1
                // the columns at x 40, 120 and 200 give 1, 2 and 0: dot, heart, leaf. Only leaves
                // use the Rng, for their angle.
                switch (((int)(x / 80) + (int)(y / 64)) % 3)
                {
                    case 0:
                        Kit.Leaf(c, x, y, 20, rng.R(-60, 60), ink.A(70), false);
                        break;
                    case 1:
                        c.Dot(x, y, 5, ink.A(55));
                        break;
                    default:
                        Kit.Heart(c, x, y, 6, ink.A(45));
                        break;
                }
            }
    }

    static void SelectBackground(SKCanvas c)
    {
        var rng = new Rng(12);
        Pattern(c, rng, G.C(0xE4F6D6), G.C(0xFFF4DC), G.C(0x7CC46A));
        // soft meadow at the very bottom and top framing
        Kit.Hill(c, W, H, 1180, 20, 1.2f, 1.0f, G.C(0xB4E39A), G.C(0x98D482));
        Kit.Meadow(c, rng, 0, 1170, W, 1280, G.C(0x5FA94A), [G.C(0xFFFFFF), G.C(0xFFD23F), G.C(0xFF9EC0)], 140);
        // Fades to the same blue at zero alpha, so the sky band melts into the pattern with no
        // visible edge at 140.
        using var top = G.Linear(0, 0, 0, 140, G.C(0x9ED8FF), G.C(0x9ED8FF).A(0));
        c.DrawRect(0, 0, W, 140, top);
        Kit.Cloud(c, 90, 70, 40);
        Kit.Cloud(c, 560, 90, 34);
    }

    static void PuzzleBackground(SKCanvas c)
    {
        var rng = new Rng(13);
        var plank = 80f;
        // The width of 640 gives eight planks of 80. A plank width that does not divide 640 would
        // leave the last one cut by the edge.
        for (var i = 0; i * plank < W; i++)
        {
            // The mix runs 0, 0.5, 1 and repeats every three planks, so neighbours always differ
            // in shade.
            var baseCol = G.Mix(G.C(0xE8C594), G.C(0xDDB480), (i % 3) / 2f);
            using (var f = G.Linear(i * plank, 0, (i + 1) * plank, 0, baseCol.Lighter(0.12f), baseCol))
            {
                c.DrawRect(i * plank, 0, plank, H, f);
            }
            // wood grain
            for (var g = 0; g < 9; g++)
            {
                var gx = i * plank + rng.R(6, plank - 6);
                using var grain = G.Path(b =>
                {
                    b.MoveTo(gx, 0);
                    // Seventeen points, from 0 to 1280 inclusive, form a line swaying 3 units each
                    // way. Adding g shifts the phase, so the nine grains of a plank do not run
                    // parallel. With gx 6 or more from the plank's sides, the sway stays inside
                    // it.
                    for (var y = 0f; y <= H; y += 80) b.LineTo(gx + MathF.Sin(y / 140 + g) * 3, y);
                });
                using var gs = G.Stroke(baseCol.Darker(0.18f).A(60), rng.R(1, 2.2f));
                c.DrawPath(grain, gs);
            }
            for (var k = 0; k < 2; k++)
            {
                // Staying 20 from the sides leaves room for the knot's radius of 7, so it never
                // crosses a seam.
                var kx = i * plank + rng.R(20, plank - 20);
                var ky = rng.R(0, H);
                using var knot = G.Stroke(baseCol.Darker(0.25f).A(70), 1.6f);
                c.Ellipse(kx, ky, 7, 12, knot);
                c.Ellipse(kx, ky, 3, 6, baseCol.Darker(0.25f).A(60));
            }
            c.Line(i * plank, 0, i * plank, H, baseCol.Darker(0.35f).A(150), 2);
            c.Line(i * plank + 2, 0, i * plank + 2, H, SKColors.White.A(50), 1);
        }
        // vignette
        using var v = G.Radial(W / 2, H / 2, H * 0.7f, SKColors.Transparent, SKColors.Transparent, new SKColor(80, 40, 10, 70));
        c.DrawRect(0, 0, W, H, v);
    }

    /// <summary>
    /// Scatters n pieces with centres between y0 and y1; an n of zero paints nothing.
    /// </summary>
    static void Confetti(SKCanvas c, Rng rng, int n, float y0, float y1)
    {
        var cols = new[] { G.C(0xFF6B8A), G.C(0xFFD04A), G.C(0x6BC8FF), G.C(0x9AE07A), G.C(0xB98AF0), G.C(0xFF9A4A) };
        for (var i = 0; i < n; i++)
        {
            var x = rng.R(0, W);
            var y = rng.R(y0, y1);
            var col = rng.Pick(cols);
            // Shapes are drawn around the origin, so the translation places them and the rotation
            // turns them about their own centre. Without the Restore, each piece would inherit the
            // moves of those before it.
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(rng.R(0, 360));
            switch (rng.I(3))
            {
                case 0: c.DrawRoundRect(-6, -3, 12, 6, 1.5f, 1.5f, G.Fill(col)); break;
                case 1: c.Dot(0, 0, 4, col); break;
                default: Kit.Star(c, 0, 0, 6, col); break;
            }
            c.Restore();
        }
    }

    static void ResultBackground(SKCanvas c)
    {
        var rng = new Rng(14);
        Kit.Sky(c, W, H, G.C(0xFFE7A8), G.C(0xFFD6C0), G.C(0xFFEFD8));
        c.Save();
        c.Translate(W / 2, 520);
        // Twenty-four steps of 15 degrees close the circle. Each ray is about 7 degrees wide, so
        // beams and gaps are nearly equal.
        for (var i = 0; i < 24; i++)
        {
            using var ray = G.Poly(new SKPoint(0, 0), new SKPoint(-70, -1100), new SKPoint(70, -1100));
            c.DrawPath(ray, G.Fill(SKColors.White.A(i % 2 == 0 ? 70 : 25)));
            c.RotateDegrees(15);
        }
        c.Restore();
        Kit.Glow(c, W / 2, 520, 360, SKColors.White.A(150));
        // Thrown over the full height before the hill and meadow, which then hide the lowest
        // pieces.
        Confetti(c, rng, 170, 0, 1280);
        Kit.Hill(c, W, H, 1080, 25, 1.2f, 1.0f, G.C(0xA6E08A), G.C(0x7CC86A));
        Kit.Meadow(c, rng, 0, 1070, W, 1280, G.C(0x5FA94A), [G.C(0xFFFFFF), G.C(0xFFD23F), G.C(0xFF9EC0)], 200);
        // bunting
        for (var row = 0; row < 2; row++)
        {
            var y = 40 + row * 30f;
            using var rope = G.Path(b => { b.MoveTo(-10, y); b.QuadTo(W / 2, y + 60, W + 10, y); });
            c.DrawPath(rope, G.Stroke(Ui.Brown, 2));
            var cols = new[] { G.C(0xFF6B8A), G.C(0xFFD04A), G.C(0x6BC8FF), G.C(0x9AE07A) };
            for (var i = 0; i < 12; i++)
            {
                // Flags sit at the middle of twelve equal parts of the rope, and the second row is
                // shifted by 0.04. Its last flag lands at 0.998, so a larger shift would run past
                // the rope's end.
                var t = (i + 0.5f) / 12 + row * 0.04f;
                var x = -10 + (W + 20) * t;
                // Evaluates the rope's own curve at t, so the flags hang from it: the control
                // point is 60 lower, which gives a sag of 30 at the middle. The control's x is
                // halfway along, so x is linear in t. Change the rope and this formula together.
                var yy = y + 60 * 2 * t * (1 - t) * 1f;
                using var flag = G.Poly(new SKPoint(x - 14, yy), new SKPoint(x + 14, yy), new SKPoint(x, yy + 30));
                // Adding the row moves the colours on by one, so the two rows do not repeat in
                // step.
                c.FillStroke(flag, cols[(i + row) % 4], Ui.Brown.A(150), 1.5f);
            }
        }
        Pimbo.Draw(c, 120, 1150, 62, new Pose(Arms.Cheer, Eyes.Happy, MouthOpen: true));
        Pimbo.Draw(c, 520, 1150, 50, new Pose(Arms.Wave, Eyes.Open, MouthOpen: true, Flip: true, Scarf: true));
    }

    static void Launch(SKCanvas c)
    {
        var rng = new Rng(15);
        Pattern(c, rng, G.C(0xFFF4DC), G.C(0xE4F6D6), G.C(0xF2A65A));
        Kit.Glow(c, W / 2, 700, 300, SKColors.White.A(200));
        // The logo is read back from disk, so LogoPath must be set first; while it is null this
        // throws and the launch picture is not made.
        using (var logo = SKBitmap.Decode(LogoPath ?? throw new InvalidOperationException("logo not written yet")))
        {
            c.Blit(logo, new SKRect(40, 250, 600, 480));
        }
        Kit.Hill(c, W, H, 920, 24, 1.2f, 1.0f, G.C(0xB4E39A), G.C(0x98D482));
        Kit.Meadow(c, rng, 0, 910, W, 1280, G.C(0x5FA94A), [G.C(0xFFFFFF), G.C(0xFFD23F), G.C(0xFF9EC0)], 260);
        Pimbo.Draw(c, 320, 860, 105, new Pose(Arms.Wave, Eyes.Happy, MouthOpen: true));
        Kit.Sparkle(c, 170, 600, 14, G.C(0xFFD04A));
        Kit.Sparkle(c, 480, 560, 10, G.C(0xFFD04A));
        Kit.Butterfly(c, 520, 700, 14, G.C(0xFFB3D9), 10);
        // The maker's line, just inside the bottom of the 9:16 view (the version line sits above it).
        Text.Draw(c, "(C) PIMBO FOREST", W / 2, 1197, 15, SKColors.White, G.C(0x3E7A32), 2.2f, shadow: false);
    }

    /// <summary>Where the generator saved Title/Logo.png, for pictures that reuse it.</summary>
    public static string? LogoPath { get; set; }

    static void PausePanel(SKCanvas c)
    {
        var rng = new Rng(16);
        Kit.Sky(c, W, H, G.C(0x3E4C94), G.C(0x6A6AB8), G.C(0x9A88C8));
        for (var i = 0; i < 140; i++)
        {
            var x = rng.R(0, W);
            var y = rng.R(0, H);
            // About a quarter of the 140 stars, some 35, become sparkles and the rest plain dots.
            if (rng.Chance(0.25f)) Kit.Sparkle(c, x, y, rng.R(3, 7), G.C(0xFFF6C8).A(200));
            else c.Dot(x, y, rng.R(0.8f, 2f), G.C(0xFFFBE8).A(170));
        }
        // High and to the right, clear of the title's last letter.
        using (var moon = G.Circle(520, 160, 56))
        using (var bite = G.Circle(544, 141, 49))
        using (var cres = moon.Op(bite, SKPathOp.Difference))
        {
            // The cut-out circle lies up and to the right of the moon, so the crescent remains at
            // the lower left. The glow is centred on the whole moon, not on the crescent.
            Kit.Glow(c, 520, 160, 140, G.C(0xFFF3C0).A(90));
            // The path operation returns null when it fails; the glow then stands alone.
            if (cres != null) c.DrawPath(cres, G.Radial(500, 170, 66, G.C(0xFFFBE0), G.C(0xFFE38A)));
        }
        Kit.Cloud(c, 110, 520, 60, G.C(0x8A8FD0));
        Kit.Cloud(c, 560, 600, 45, G.C(0x8A8FD0));
        Text.Draw(c, "ポーズちゅう", W / 2, 330, 78, G.C(0xFFF6C8), G.C(0x2E2A6A), 8, 560, G.C(0xFFD36A), keyline: false);
        // Pimbo asleep on a cushion
        using (var cushion = G.Path(b => b.AddRoundRect(new SKRect(200, 555, 440, 615), 30, 30, SKPathDirection.Clockwise)))
        {
            // The cushion comes before the figure, so the sleeper rests on top of it.
            c.Shadow(cushion, 0, 6, 6, new SKColor(20, 20, 60, 90));
            c.FillStroke(cushion, G.Linear(0, 555, 0, 615, G.C(0xFFB8CE), G.C(0xFF8AAE)), G.C(0x8A2F4F), 3);
        }
        Pimbo.Draw(c, 320, 585, 78, new Pose(Arms.Down, Eyes.Sleep, Shadow: false, Tilt: -6));
        // The three letters shrink from 40 to 22 while rising to the right, as if drifting off.
        Text.Draw(c, "Z", 445, 440, 40, SKColors.White, G.C(0x2E2A6A), 4);
        Text.Draw(c, "Z", 482, 405, 30, SKColors.White, G.C(0x2E2A6A), 3.5f);
        Text.Draw(c, "Z", 510, 378, 22, SKColors.White, G.C(0x2E2A6A), 3);
        Kit.Hill(c, W, H, 1120, 30, 1.2f, 1.0f, G.C(0x4E6A9A), G.C(0x3E5A88));
        for (var i = 0; i < 20; i++)
        {
            var x = rng.R(0, W);
            var y = rng.R(1000, 1200);
            // Each firefly is a wide halo with a small bright core, painted after the hill so that
            // it floats in front.
            Kit.Glow(c, x, y, 12, G.C(0xFFF36A).A(150));
            c.Dot(x, y, 2, G.C(0xFFFDE0));
        }
    }
}
