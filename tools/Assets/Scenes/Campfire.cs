/*
 * Paints a camp at dusk, working forward from the sky and hills to the tent, the fire and Pimbo.
 * Flame is called three times to build the fire from nested shapes, while Stick is handed to
 * Pimbo.Draw through the pose as the thing he holds. Stars, pines, meadow and sparks take their
 * numbers from one fixed-seed Rng in call order.
 */
using SkiaSharp;
using static PimboJigsaw.Assets.Scenes.Stages;

namespace PimboJigsaw.Assets.Scenes;

static class Campfire
{
    public static void Draw(SKCanvas c)
    {
        var rng = new Rng(909);
        Kit.Sky(c, W, H, G.C(0x4A4A9A), G.C(0x9A6AB0), G.C(0xFFA87A), G.C(0xFFD49A));
        for (var i = 0; i < 50; i++)
        {
            var y = rng.R(0, 200);
            // Stars fade towards the horizon: alpha is 230 at the top and about 30 at y 200.
            // Raising the range of y past 230 would make it negative.
            c.Dot(rng.R(0, W), y, rng.R(0.7f, 1.7f), G.C(0xFFF8E0).A((int)(230 - y)));
        }
        Kit.Sparkle(c, 90, 60, 6, G.C(0xFFF6C8));
        Kit.Sparkle(c, 400, 40, 5, G.C(0xFFF6C8));
        Kit.Hill(c, W, H, 300, 40, 1.3f, 2.0f, G.C(0x7A6AA0), G.C(0x6A5A90));
        for (var i = 0; i < 9; i++) Kit.Pine(c, rng.R(-10, 510), 330 + rng.R(-15, 15), 60 + rng.R(-12, 12), G.C(0x4A7A7A), false);
        Kit.Hill(c, W, H, 390, 15, 1.0f, 0.8f, G.C(0x6AA070), G.C(0x4E8A5A));
        Kit.Meadow(c, rng, 0, 390, W, H, G.C(0x3E7A4A), [G.C(0xFFE0A0), G.C(0xFFFFFF)], 180);
        // tent
        c.GroundShadow(110, 470, 95, 12);
        using (var tent = G.Poly(new SKPoint(20, 470), new SKPoint(110, 340), new SKPoint(200, 470)))
        {
            c.FillStroke(tent, G.Linear(20, 0, 200, 0, G.C(0xFFB85A), G.C(0xF0803A)), G.C(0x7A3A1A), 3);
        }
        using (var door = G.Poly(new SKPoint(80, 470), new SKPoint(110, 380), new SKPoint(140, 470)))
        {
            c.DrawPath(door, G.Fill(G.C(0x8A3A2A)));
        }
        c.Line(110, 340, 110, 325, G.C(0x7A3A1A), 3);
        c.DrawPath(G.Poly(new SKPoint(110, 325), new SKPoint(130, 330), new SKPoint(110, 336)), G.Fill(G.C(0xFFE05A)));
        // warm light on the ground
        Kit.Glow(c, 300, 520, 190, G.C(0xFFC060).A(120));
        // logs to sit on
        using (var log = G.RoundRect(380, 540, 100, 26, 13))
        {
            c.FillStroke(log, G.Linear(0, 540, 0, 566, G.C(0xB07A4A), G.C(0x7A4A2A)), G.C(0x5A3018), 2);
        }
        c.Ellipse(468, 553, 9, 11, G.Fill(G.C(0xE8C48A)));
        // fire
        for (var i = 0; i < 8; i++)
        {
            // Eight stones cover 0 to 157.5 degrees. With y pointing down, that is the near side
            // of the fire, and the odd ones are lighter.
            var a = i * MathF.PI / 8;
            c.Ellipse(300 + MathF.Cos(a) * 40, 560 + MathF.Sin(a) * 10, 11, 8, G.Fill(G.C(0x9A9A9A).Lighter(i % 2 * 0.2f)));
        }
        c.Save();
        c.Translate(300, 555);
        c.RotateDegrees(20);
        c.DrawRoundRect(-40, -7, 80, 14, 7, 7, G.Fill(G.C(0x8A5A38)));
        // Rotations add up, so turning back 40 from 20 leaves this log at -20 and the two cross.
        c.RotateDegrees(-40);
        c.DrawRoundRect(-40, -7, 80, 14, 7, 7, G.Fill(G.C(0x7A4A2A)));
        c.Restore();
        // Largest first, since each smaller flame must lie on top to show as a brighter core.
        Flame(c, 300, 552, 60, G.C(0xFF7A3A));
        Flame(c, 300, 552, 42, G.C(0xFFB04A));
        Flame(c, 300, 552, 24, G.C(0xFFF08A));
        for (var i = 0; i < 14; i++) c.Dot(300 + rng.R(-50, 50), 470 - rng.R(0, 150), rng.R(1, 2.5f), G.C(0xFFD06A).A(220));
        Pimbo.Draw(c, 190, 600, 58, new Pose(Arms.Hold, Eyes.Happy, MouthOpen: true, Held: Stick));
        // cup of cocoa on the log
        using (var cup = G.RoundRect(415, 515, 22, 25, 5))
        {
            c.FillStroke(cup, G.C(0xFFFFFF), Kit.Ink, 2);
        }
        Kit.Heart(c, 426, 528, 4, G.C(0xFF7A8A));
        c.Line(424, 508, 428, 498, SKColors.White.A(160), 2);
        Kit.Mushroom(c, 470, 615, 16, G.C(0xE8483B));
    }

    /// <summary>
    /// The point (x, y) is the flame's base and h its height. The tip is at y - h, and the rounded
    /// bottom dips 0.05h below y: for h 60 at y 552, from 492 to 555. The sides use different
    /// control points, which makes the flame lean.
    /// </summary>
    static void Flame(SKCanvas c, float x, float y, float h, SKColor col)
    {
        using var p = G.Path(b =>
        {
            b.MoveTo(x, y - h);
            b.CubicTo(x + h * 0.15f, y - h * 0.6f, x + h * 0.55f, y - h * 0.45f, x + h * 0.45f, y - h * 0.1f);
            b.CubicTo(x + h * 0.4f, y + h * 0.1f, x - h * 0.4f, y + h * 0.1f, x - h * 0.45f, y - h * 0.1f);
            b.CubicTo(x - h * 0.55f, y - h * 0.45f, x - h * 0.2f, y - h * 0.5f, x, y - h);
            b.Close();
        });
        c.DrawPath(p, G.Fill(col));
    }

    /// <summary>
    /// Works in small units, not pixels, so the canvas must already be scaled and placed when this
    /// runs.
    /// </summary>
    static void Stick(SKCanvas c)
    {
        c.Line(0.3f, 0.55f, 1.9f, -0.2f, G.C(0x8A5A38), 0.07f);
        using var m = G.RoundRect(1.78f, -0.38f, 0.32f, 0.26f, 0.1f);
        c.Save();
        // Turns about the block's own centre, 1.78 + 0.16 and -0.38 + 0.13, so it stays on the
        // stick's end.
        c.RotateDegrees(-25, 1.94f, -0.25f);
        c.FillStroke(m, G.Linear(0, -0.38f, 0, -0.12f, G.C(0xFFFFFF), G.C(0xF2D8B8)), Pimbo.Outline, 0.035f);
        c.Restore();
    }
}
