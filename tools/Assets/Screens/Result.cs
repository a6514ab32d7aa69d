/*
 * Paints the images shown after a puzzle is finished and saves them under their art names. Write
 * saves the backdrop and frame once as wordless art, and passes lambdas for the images whose words
 * come from a catalogue. Background paints on a canvas handed to it, while the other methods
 * return a new image for the saving call to take over. The frame is the one piece made to be seen
 * through: its window is left transparent for whatever is placed behind it.
 */
using PimboJigsaw.Game.Common;
using SkiaSharp;

namespace PimboJigsaw.Assets.Screens;

/// <summary>The result screen: its festive backdrop, the clear ribbon, the picture's frame, the new-record burst, the time labels.</summary>
static class Result
{
    const float W = Backdrops.W, H = Backdrops.H;

    public static void Write(Output o)
    {
        Backdrops.Save(o, Art.Result.Background, Background);
        o.Lettered(Art.Result.Clear, t => Clear(t["Result.Clear"]));
        Parts.Save(o, Art.Result.Frame, Frame());
        o.Lettered(Art.Result.NewRecord, t => NewRecord(t["Result.NewRecord"]));
        o.Lettered(Art.Result.TimeLabel, t => Ui.Label(120, 44, t["Result.Time"], G.C(0x94D8FF), Pal.Blue.Outline, Pal.Blue.Outline));
        o.Lettered(Art.Result.BestLabel, t => Ui.Label(120, 44, t["Result.Best"], G.C(0xFFD36A), Ui.Brown, Parts.WoodDark));
        o.Lettered(Art.Result.Seconds, t => SmallText(80, 40, t["Result.Seconds"]));
        o.Lettered(Art.Buttons.Select, t => Ui.Button(260, 80, t["Result.ToSelect"], Pal.Green, textScale: 0.36f));
    }

    static void Background(SKCanvas c)
    {
        // Confetti and meadow both draw from this generator, in that order, so changing the
        // confetti count also rearranges the flowers.
        var rng = new Rng(14);
        Kit.Sky(c, W, H, G.C(0xFFE7A8), G.C(0xFFD6C0), G.C(0xFFEFD8));
        c.Save();
        c.Translate(W / 2, 520);
        // The canvas turns 15 degrees after each ray and the turns add up, so 24 rays close the
        // circle. Each ray is about 7 degrees wide, leaving a gap of similar width before the
        // next.
        for (var i = 0; i < 24; i++)
        {
            using var ray = G.Poly(new SKPoint(0, 0), new SKPoint(-70, -1100), new SKPoint(70, -1100));
            c.DrawPath(ray, G.Fill(SKColors.White.A(i % 2 == 0 ? 70 : 25)));
            c.RotateDegrees(15);
        }
        c.Restore();
        Kit.Glow(c, W / 2, 520, 360, SKColors.White.A(150));
        Backdrops.Confetti(c, rng, 170, 0, 1280);
        Kit.Hill(c, W, H, 1080, 25, 1.2f, 1.0f, G.C(0xA6E08A), G.C(0x7CC86A));
        Kit.Meadow(c, rng, 0, 1070, W, 1280, G.C(0x5FA94A), [G.C(0xFFFFFF), G.C(0xFFD23F), G.C(0xFF9EC0)], 200);
        // bunting
        for (var row = 0; row < 2; row++)
        {
            var y = 40 + row * 30f;
            // A quadratic curve hangs half as low as its control point, so the rope sags 30 at the
            // middle although the control point is 60 down.
            using var rope = G.Path(b => { b.MoveTo(-10, y); b.QuadTo(W / 2, y + 60, W + 10, y); });
            c.DrawPath(rope, G.Stroke(Ui.Brown, 2));
            var cols = new[] { G.C(0xFF6B8A), G.C(0xFFD04A), G.C(0x6BC8FF), G.C(0x9AE07A) };
            for (var i = 0; i < 12; i++)
            {
                var t = (i + 0.5f) / 12 + row * 0.04f;
                var x = -10 + (W + 20) * t;
                // This is the rope's own curve formula, which pins the flags to it: at t = 0.5 it
                // gives y + 30. If the rope's ends or sag change, x and yy must change too. The
                // second row's shift of 0.04 brings its last flag to t = 0.998, still on the rope.
                var yy = y + 60 * 2 * t * (1 - t) * 1f;
                using var flag = G.Poly(new SKPoint(x - 14, yy), new SKPoint(x + 14, yy), new SKPoint(x, yy + 30));
                // Adding the row number moves the colours along by one, so the two rows do not
                // repeat the same sequence.
                c.FillStroke(flag, cols[(i + row) % 4], Ui.Brown.A(150), 1.5f);
            }
        }
        Pimbo.Draw(c, 120, 1150, 62, new Pose(Arms.Cheer, Eyes.Happy, MouthOpen: true));
        Pimbo.Draw(c, 520, 1150, 50, new Pose(Arms.Wave, Eyes.Open, MouthOpen: true, Flip: true, Scarf: true));
    }

    static Img Clear(string word)
    {
        var img = new Img(440, 120);
        var c = img.Canvas;
        Ui.Ribbon(c, new SKRect(60, 24, 380, 96), Pal.Pink);
        Kit.Star(c, 40, 30, 16, G.C(0xFFD04A), -80);
        Kit.Star(c, 400, 30, 16, G.C(0xFFD04A), -100);
        Kit.Sparkle(c, 28, 90, 10, G.C(0xFFE27A));
        Kit.Sparkle(c, 414, 92, 10, G.C(0xFFE27A));
        Text.Draw(c, word, 220, 58, 60, G.C(0xFFFDF0), Pal.Pink.Outline, 6, 300, G.C(0xFFE6A0), keyline: false);
        return img;
    }

    static Img Frame()
    {
        var img = new Img(460, 560);
        var c = img.Canvas;
        var outer = new SKRect(4, 4, 456, 556);
        var win = new SKRect(30, 30, 430, 530);
        // The two outlines wind in opposite directions, so they cancel inside the window and the
        // fill leaves a hole there.
        using var frame = G.Path(b =>
        {
            b.AddRoundRect(outer, 24, 24, SKPathDirection.Clockwise);
            b.AddRect(win, SKPathDirection.CounterClockwise);
        });
        c.Shadow(frame, 0, 5, 6, new SKColor(40, 20, 10, 110));
        using (var f = G.Linear(0, 0, 460, 560, G.C(0xFFE08A), G.C(0xF2B24A), G.C(0xE0963A))) c.FillStroke(frame, f, G.C(0x8A561C), 3);
        c.DrawRoundRect(SKRect.Inflate(outer, -7, -7), 18, 18, G.Stroke(SKColors.White.A(110), 2));
        c.DrawRect(SKRect.Inflate(win, 4, 4), G.Stroke(G.C(0x8A561C), 3));
        c.DrawRect(SKRect.Inflate(win, 1, 1), G.Stroke(G.C(0xFFF4D0), 2));
        // corner ornaments
        foreach (var (x, y) in new[] { (17f, 17f), (443f, 17f), (17f, 543f), (443f, 543f) })
        {
            Kit.Flower(c, x, y, 12, G.C(0xFF8FB8));
        }
        for (var i = 0; i < 4; i++)
        {
            Kit.Heart(c, 230, 17, 5, G.C(0xFF6B8A));
            Kit.Heart(c, 230, 543, 5, G.C(0xFF6B8A));
        }
        // make sure the window is fully transparent
        c.Save();
        // The frame's outline and shadow reach a little into the window, so it is wiped last.
        // Clear replaces pixels, where drawing a transparent colour would change nothing, and the
        // clip keeps it from erasing the frame.
        c.ClipRect(win);
        c.Clear(SKColors.Transparent);
        c.Restore();
        return img;
    }

    static Img NewRecord(string words)
    {
        var img = new Img(200, 120);
        var c = img.Canvas;
        using var burst = Kit.StarPath(100, 60, 92, 0.78f, 16, -90);
        var m = SKMatrix.CreateScale(1, 0.6f, 100, 60);
        // Flattens the burst around its centre before the shadow and fill use it. A reach of 92
        // becomes 55.2, which fits the 60 available above and below the middle of the image.
        burst.Transform(in m);
        c.Shadow(burst, 0, 3, 3, new SKColor(60, 20, 10, 100));
        using (var f = G.Radial(100, 50, 100, G.C(0xFFF3A0), G.C(0xFFC23A), G.C(0xFF8A2A))) c.FillStroke(burst, f, G.C(0xB8461C), 3);
        Text.Draw(c, words, 100, 60, 30, SKColors.White, G.C(0xD8402A), 4, 150);
        Kit.Sparkle(c, 30, 20, 9, SKColors.White);
        Kit.Sparkle(c, 172, 100, 8, SKColors.White);
        return img;
    }

    static Img SmallText(float w, float h, string text)
    {
        var img = new Img(w, h);
        // Lettering, outline and width all follow the image size: at 80 by 40 they come to 24, 3.2
        // and 72.
        Text.Draw(img.Canvas, text, w / 2, h / 2, h * 0.6f, SKColors.White, Ui.Brown, h * 0.08f, w - 8);
        return img;
    }
}
