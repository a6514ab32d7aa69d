/*
 * Paints the large backdrops through Kit, G and Pimbo onto a canvas, in units of a 640 by 1280
 * surface that Img doubles to 1280 by 2560 pixels. Save and Lettered own the output side: they
 * create the surface, run the drawing delegate and pass the result to Output. Forest, Pattern and
 * Confetti only paint on the canvas they are given, so a delegate can layer them in one picture.
 * Their scatter comes from the caller's Rng, so adding, removing or reordering a random call moves
 * whatever is drawn after it.
 */
using SkiaSharp;

namespace PimboJigsaw.Assets;

/// <summary>
/// Full-screen backgrounds are 640 × 1280; the middle 640 × 1000 holds anything that matters. The
/// forest and the soft pattern are shared by several screens.
/// </summary>
static class Backdrops
{
    public const float W = 640;
    public const float H = 1280;

    public static void Save(Output o, string name, Action<SKCanvas> draw)
    {
        using var img = new Img(W, H);
        draw(img.Canvas);
        o.Png(name, img);
    }

    /// <summary>A full-screen picture with words, drawn once a language.</summary>
    public static void Lettered(Output o, string name, Action<SKCanvas, PimboJigsaw.Game.Common.TextCatalogue> draw) =>
        o.Lettered(name, t =>
        {
            var img = new Img(W, H);
            draw(img.Canvas, t);
            return img;
        });

    /// <summary>
    /// Painted from back to front: sky, far trees, hills, meadow, then the near trees and small
    /// details, so moving a call changes what covers what. Pimbo.Draw takes no rng, so the leaves
    /// land in the same places whether pimbo is true or false.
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
        // The middle 1000 units run from y 140 to 1140, so these leaves, centred at 1180 or lower,
        // stay out of the part that matters. They come last and may overlap anything already
        // there.
        for (var i = 0; i < 8; i++) Kit.Leaf(c, rng.R(0, W), rng.R(1180, 1280), rng.R(14, 22), rng.R(0, 360), G.C(0x5FAE4A));
    }

    /// <summary>A soft repeating pattern of leaves, dots and little puzzle shapes over a gradient.</summary>
    public static void Pattern(SKCanvas c, Rng rng, SKColor top, SKColor bottom, SKColor ink, float w = W, float h = H)
    {
        Kit.Sky(c, w, h, top, bottom);
        // Rows are 64 apart and odd rows start at x 40, half of the 80 step, which staggers the
        // motifs like bricks. Both loops run up to 60 past the edge so that shapes cut by the
        // border are still drawn.
        for (var y = 0f; y < h + 60; y += 64)
            for (var x = ((int)(y / 64) % 2) * 40f; x < w + 60; x += 80)
            {
                // Column plus row picks the motif, so equal shapes line up along diagonals. The
                // cast drops the half step of odd rows: at x 40, y 64 the sum is 0 + 1, which
                // gives a dot.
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

    /// <summary>
    /// Scatters n pieces over the full width with centres between y0 and y1; an n of zero draws
    /// nothing. Each piece is drawn around the origin after the move and turn, so it spins about
    /// its own centre, and Save and Restore keep one piece's transform from adding to the next.
    /// </summary>
    public static void Confetti(SKCanvas c, Rng rng, int n, float y0, float y1)
    {
        var cols = new[] { G.C(0xFF6B8A), G.C(0xFFD04A), G.C(0x6BC8FF), G.C(0x9AE07A), G.C(0xB98AF0), G.C(0xFF9A4A) };
        for (var i = 0; i < n; i++)
        {
            var x = rng.R(0, W);
            var y = rng.R(y0, y1);
            var col = rng.Pick(cols);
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
}
