/*
 * Paints the images of the play screen and saves them under their art names. Write is the entry
 * point: wordless images are drawn at once and saved, while those with words are passed as lambdas
 * that take a text catalogue. Background and PausePanel paint on a canvas given to them; the other
 * image methods create an Img of fixed or given size and return it for the saving call to take
 * over. No image reads another, so the order in Write does not matter to the drawing. Sizes and
 * insets are baked into the pictures, so code that lays things over them depends on those numbers.
 */
using PimboJigsaw.Assets.Scenes;
using PimboJigsaw.Game.Common;
using SkiaSharp;

namespace PimboJigsaw.Assets.Screens;

/// <summary>The puzzle screen: the wooden table, the bar with the timer, the board, the tray, the menu and pause panels, the clear's stamp.</summary>
static class Puzzle
{
    const float W = Backdrops.W, H = Backdrops.H;
    static readonly SKColor Wood = Parts.Wood;
    static readonly SKColor WoodDark = Parts.WoodDark;

    public static void Write(Output o)
    {
        Backdrops.Save(o, Art.Puzzle.Background, Background);
        Backdrops.Lettered(o, Art.Puzzle.PausePanel, (c, t) => PausePanel(c, t["Puzzle.Paused"]));
        Parts.Save(o, Art.Puzzle.TopBar, TopBar());
        Parts.Save(o, Art.Puzzle.BoardBack, BoardBack());
        // There is one grid per level, filed under the level's name and cut by its own column and
        // row counts, so a change to a level carries through to its grid.
        Parts.Save(o, Art.Puzzle.Grid(Levels.Easy.Name), Grid(Levels.Easy.Cols, Levels.Easy.Rows));
        Parts.Save(o, Art.Puzzle.Grid(Levels.Hard.Name), Grid(Levels.Hard.Cols, Levels.Hard.Rows));
        Parts.Save(o, Art.Puzzle.Tray, Tray());
        o.Lettered(Art.Puzzle.MenuPanel, t => MenuPanel(t["Puzzle.LeaveQuestion"]));
        // An alpha of 128 out of 255 lets about half of what lies beneath show through.
        Parts.Save(o, Art.Puzzle.MenuDim, Parts.Solid(new SKColor(0, 0, 0, 128)));
        o.Lettered(Art.Puzzle.ClearStamp, t => ClearStamp(t["Puzzle.Clear"]));
        Parts.Save(o, Art.Puzzle.Sparkle, SparkleStar());
        Parts.Save(o, Art.Puzzle.PageDot, PageDot(false));
        Parts.Save(o, Art.Puzzle.PageDotOn, PageDot(true));
        o.Lettered(Art.Puzzle.TrayEmpty, t => SmallNote(420, 56, t["Puzzle.TrayEmpty"]));
        o.Lettered(Art.Buttons.Resume, t => Ui.Button(260, 90, t["Puzzle.Resume"], Pal.Orange));
        // The callback gets the centre and radius to draw with, so the icon follows the button's
        // size; the lambda only adds the outline colour.
        Parts.Save(o, Art.Buttons.Pause, Ui.Round(80, Pal.Cream.With(Pal.Orange), (c, x, y, r) => Ui.PauseIcon(c, x, y, r, Pal.Orange.Outline)));
        Parts.Save(o, Art.Buttons.Menu, Ui.Round(80, Pal.Cream.With(Pal.Green), (c, x, y, r) => Ui.MenuIcon(c, x, y, r, Pal.Green.Outline)));
        Parts.Save(o, Art.Buttons.Peek, Ui.Round(80, Pal.Cream.With(Pal.Blue), (c, x, y, r) => PictureIcon(c, x, y, r, Pal.Blue.Outline)));
        o.Lettered(Art.Buttons.Yes, t => Ui.Button(200, 84, t["Puzzle.Yes"], Pal.Orange));
        o.Lettered(Art.Buttons.No, t => Ui.Button(200, 84, t["Puzzle.No"], Pal.Blue));
    }

    /// <summary>A little framed picture (a hill under the sun): the peek button's mark.</summary>
    static void PictureIcon(SKCanvas c, float cx, float cy, float r, SKColor outline)
    {
        // The icon is measured in fractions of r. At r = 40 the frame is 40 wide and 32 high.
        var frame = new SKRect(cx - r * 0.5f, cy - r * 0.4f, cx + r * 0.5f, cy + r * 0.4f);
        using var p = G.Path(b => b.AddRoundRect(frame, r * 0.08f, r * 0.08f, SKPathDirection.Clockwise));
        // This stroke goes under the fill, which hides its inner half. At r = 40 it is 5.6 wide
        // and 2.8 remains outside the frame. The thinner stroke at the end then covers the edge
        // where the hill was clipped.
        using (var o = G.Stroke(outline, r * 0.14f)) c.DrawPath(p, o);
        c.DrawPath(p, G.Fill(G.C(0xDFF3FF)));
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        // The oval reaches past the frame on both sides and below, so the clip leaves just its
        // crest showing as a hill.
        using (var hill = G.Path(b => b.AddOval(new SKRect(frame.Left - r * 0.2f, frame.Bottom - r * 0.32f, frame.Right + r * 0.35f, frame.Bottom + r * 0.6f))))
        {
            c.DrawPath(hill, G.Fill(G.C(0x6CC25A)));
        }
        c.Restore();
        c.Dot(frame.Left + r * 0.3f, frame.Top + r * 0.26f, r * 0.13f, G.C(0xFFC43A));
        using (var o = G.Stroke(outline, r * 0.07f)) c.DrawPath(p, o);
    }

    static void Background(SKCanvas c)
    {
        // Grain and knots draw from this one generator in turn, so adding, removing or reordering
        // a random call changes everything placed after it.
        var rng = new Rng(13);
        var plank = 80f;
        for (var i = 0; i * plank < W; i++)
        {
            // The mix runs 0, 0.5, 1 and repeats every three planks. The divisor has to be a
            // float: whole-number division would give 0, 0, 1.
            var baseCol = G.Mix(G.C(0xE8C594), G.C(0xDDB480), (i % 3) / 2f);
            using (var f = G.Linear(i * plank, 0, (i + 1) * plank, 0, baseCol.Lighter(0.12f), baseCol))
            {
                c.DrawRect(i * plank, 0, plank, H, f);
            }
            // wood grain
            for (var g = 0; g < 9; g++)
            {
                // The grain starts at least 6 from the plank's edges and sways by at most 3, so
                // even the widest line, 2.2, stays on its own plank.
                var gx = i * plank + rng.R(6, plank - 6);
                using var grain = G.Path(b =>
                {
                    b.MoveTo(gx, 0);
                    // The offset g shifts the wave from one grain line to the next, so the nine
                    // lines on a plank do not bend in step.
                    for (var y = 0f; y <= H; y += 80) b.LineTo(gx + MathF.Sin(y / 140 + g) * 3, y);
                });
                using var gs = G.Stroke(baseCol.Darker(0.18f).A(60), rng.R(1, 2.2f));
                c.DrawPath(grain, gs);
            }
            for (var k = 0; k < 2; k++)
            {
                var kx = i * plank + rng.R(20, plank - 20);
                var ky = rng.R(0, H);
                using var knot = G.Stroke(baseCol.Darker(0.25f).A(70), 1.6f);
                c.Ellipse(kx, ky, 7, 12, knot);
                c.Ellipse(kx, ky, 3, 6, baseCol.Darker(0.25f).A(60));
            }
            // The seam is on this plank's left edge and follows its fill and grain, so it stays on
            // top; the next plank's fill begins further right and cannot cover it.
            c.Line(i * plank, 0, i * plank, H, baseCol.Darker(0.35f).A(150), 2);
            c.Line(i * plank + 2, 0, i * plank + 2, H, SKColors.White.A(50), 1);
        }
        // vignette
        using var v = G.Radial(W / 2, H / 2, H * 0.7f, SKColors.Transparent, SKColors.Transparent, new SKColor(80, 40, 10, 70));
        // The two transparent stops keep the middle of the table clear, and only the last stretch
        // of the gradient darkens towards the rim.
        c.DrawRect(0, 0, W, H, v);
    }

    static void PausePanel(SKCanvas c, string paused)
    {
        // Stars and the later glowing dots share this generator, so changing the star loop also
        // moves the dots near the ground.
        var rng = new Rng(16);
        Kit.Sky(c, W, H, G.C(0x3E4C94), G.C(0x6A6AB8), G.C(0x9A88C8));
        for (var i = 0; i < 140; i++)
        {
            var x = rng.R(0, W);
            var y = rng.R(0, H);
            // About a quarter of the 140 stars, some 35, become sparkles. Both branches take one
            // random number, so the choice itself does not shift the positions of later stars.
            if (rng.Chance(0.25f)) Kit.Sparkle(c, x, y, rng.R(3, 7), G.C(0xFFF6C8).A(200));
            else c.Dot(x, y, rng.R(0.8f, 2f), G.C(0xFFFBE8).A(170));
        }
        // High and to the right, clear of the title's last letter.
        using (var moon = G.Circle(520, 160, 56))
        using (var bite = G.Circle(544, 141, 49))
        using (var cres = moon.Op(bite, SKPathOp.Difference))
        {
            Kit.Glow(c, 520, 160, 140, G.C(0xFFF3C0).A(90));
            // Op returns null when the path operation fails, and then only the glow is drawn. The
            // bite's centre lies up and to the right of the moon's, so the crescent remains at the
            // lower left, where the gradient is centred.
            if (cres != null) c.DrawPath(cres, G.Radial(500, 170, 66, G.C(0xFFFBE0), G.C(0xFFE38A)));
        }
        Kit.Cloud(c, 110, 520, 60, G.C(0x8A8FD0));
        Kit.Cloud(c, 560, 600, 45, G.C(0x8A8FD0));
        Text.Draw(c, paused, W / 2, 330, 78, G.C(0xFFF6C8), G.C(0x2E2A6A), 8, 560, G.C(0xFFD36A), keyline: false);
        // Pimbo asleep on a cushion
        using (var cushion = G.Path(b => b.AddRoundRect(new SKRect(200, 555, 440, 615), 30, 30, SKPathDirection.Clockwise)))
        {
            c.Shadow(cushion, 0, 6, 6, new SKColor(20, 20, 60, 90));
            c.FillStroke(cushion, G.Linear(0, 555, 0, 615, G.C(0xFFB8CE), G.C(0xFF8AAE)), G.C(0x8A2F4F), 3);
        }
        // Drawn after the cushion so the sleeper lies on top of it, with its own shadow off.
        Pimbo.Draw(c, 320, 585, 78, new Pose(Arms.Down, Eyes.Sleep, Shadow: false, Tilt: -6));
        Text.Draw(c, "Z", 445, 440, 40, SKColors.White, G.C(0x2E2A6A), 4);
        Text.Draw(c, "Z", 482, 405, 30, SKColors.White, G.C(0x2E2A6A), 3.5f);
        Text.Draw(c, "Z", 510, 378, 22, SKColors.White, G.C(0x2E2A6A), 3);
        Kit.Hill(c, W, H, 1120, 30, 1.2f, 1.0f, G.C(0x4E6A9A), G.C(0x3E5A88));
        for (var i = 0; i < 20; i++)
        {
            var x = rng.R(0, W);
            var y = rng.R(1000, 1200);
            // These come after the hill, so the ones that fall below its crest are still visible.
            Kit.Glow(c, x, y, 12, G.C(0xFFF36A).A(150));
            c.Dot(x, y, 2, G.C(0xFFFDE0));
        }
    }

    static Img TopBar()
    {
        var img = new Img(640, 90);
        var c = img.Canvas;
        // The wood ends at 84 in an image 90 high. The remaining strip holds only the shadow that
        // fades out below the bar, so the image is taller than the bar it shows.
        using (var f = G.Linear(0, 0, 0, 84, Wood.Lighter(0.2f), Wood))
        {
            c.DrawRect(0, 0, 640, 84, f);
        }
        // Grain lines start at 12, 27, 42, 57 and 72; the odd ones end 2 lower than they begin,
        // which keeps them from looking ruled.
        for (var i = 0; i < 5; i++) c.Line(0, 12 + i * 15, 640, 12 + i * 15 + (i % 2) * 2, WoodDark.A(40), 1.2f);
        using (var edge = G.Linear(0, 80, 0, 90, WoodDark, WoodDark.A(0))) c.DrawRect(0, 80, 640, 10, edge);
        c.Line(0, 81, 640, 81, WoodDark, 3);
        c.Line(0, 3, 640, 3, SKColors.White.A(80), 2);
        // timer window
        var win = new SKRect(220, 8, 420, 76);
        // The window is filled over the grain and gets no digits here: apart from the clock mark
        // at its left end it is left blank.
        using var wp = G.Path(b => b.AddRoundRect(win, 22, 22, SKPathDirection.Clockwise));
        c.Shadow(wp, 0, 2, 2, new SKColor(40, 20, 10, 90));
        using (var wf = G.Linear(0, win.Top, 0, win.Bottom, G.C(0xFFFBEE), G.C(0xFFEBC8))) c.FillStroke(wp, wf, WoodDark, 3.5f);
        // clock mark
        c.Dot(246, 42, 14, G.C(0xFF9A3C));
        c.Dot(246, 42, 10, SKColors.White);
        c.Line(246, 42, 246, 35, Ui.Brown, 2.2f);
        c.Line(246, 42, 251, 44, Ui.Brown, 2.2f);
        c.DrawRect(243, 25, 6, 4, G.Fill(G.C(0xFF9A3C)));
        return img;
    }

    static Img BoardBack()
    {
        var img = new Img(520, 645);
        var c = img.Canvas;
        var outer = new SKRect(1, 1, 519, 644);
        using var op = G.Path(b => b.AddRoundRect(outer, 14, 14, SKPathDirection.Clockwise));
        using (var f = G.Linear(0, 0, 520, 645, Wood.Lighter(0.25f), Wood, Wood.Darker(0.1f))) c.FillStroke(op, f, WoodDark, 2.5f);
        c.DrawRoundRect(new SKRect(4, 4, 516, 641), 11, 11, G.Stroke(SKColors.White.A(90), 1.5f));
        // The playing area is 500 by 625, inset by 10 in the 520 by 645 image. Anything laid on
        // the board has to use the same inset.
        var area = new SKRect(10, 10, 510, 635);
        // The dark rectangle is 1.5 larger on each side and the pale one covers its middle,
        // leaving a thin rim.
        c.DrawRect(SKRect.Inflate(area, 1.5f, 1.5f), G.Fill(WoodDark));
        c.DrawRect(area, G.Fill(G.C(0xFBF3E2)));
        return img;
    }

    static Img Grid(int cols, int rows)
    {
        const float w = Stages.W, h = Stages.H;
        var img = new Img(w, h);
        var c = img.Canvas;
        using var line = G.Stroke(G.C(0xA07850).A(70), 1.4f, false);
        line.PathEffect = SKPathEffect.CreateDash([6f, 4f], 0);
        // Because w is a float, the division keeps its fraction: a width of 500 in 3 columns puts
        // the first line at 166.67. Only inner lines are dashed; the border follows separately.
        for (var i = 1; i < cols; i++) c.DrawLine(i * w / cols, 0, i * w / cols, h, line);
        for (var j = 1; j < rows; j++) c.DrawLine(0, j * h / rows, w, j * h / rows, line);
        // The inset of 0.7 is half the line width, so the whole border falls inside the image
        // instead of losing its outer half.
        c.DrawRect(new SKRect(0.7f, 0.7f, w - 0.7f, h - 0.7f), G.Stroke(G.C(0xA07850).A(70), 1.4f));
        return img;
    }

    static Img Tray()
    {
        var img = new Img(620, 380);
        var c = img.Canvas;
        var r = new SKRect(6, 10, 614, 372);
        using var p = G.Path(b => b.AddRoundRect(r, 30, 30, SKPathDirection.Clockwise));
        c.Shadow(p, 0, 4, 5, new SKColor(40, 20, 10, 100));
        using (var f = G.Linear(0, r.Top, 0, r.Bottom, G.C(0xE0A868), G.C(0xC48848))) c.FillStroke(p, f, WoodDark, 3);
        // woven basket pattern
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        // Rows are 18 apart and odd rows start 18 further right, half the pitch of 36, which
        // staggers the weave like bricks. At y = 28 the row number is 1, so that row is shifted.
        for (var y = r.Top; y < r.Bottom; y += 18)
            for (var x = r.Left + ((int)((y - r.Top) / 18) % 2) * 18; x < r.Right; x += 36)
                c.DrawRoundRect(x + 2, y + 3, 30, 12, 6, 6, G.Fill(G.C(0xF0C080).A(110)));
        c.Restore();
        var inner = new SKRect(24, 30, 596, 352);
        using var ip = G.Path(b => b.AddRoundRect(inner, 20, 20, SKPathDirection.Clockwise));
        // The pale panel covers the weave, leaving it visible as a rim 18 wide at the sides and 20
        // at the top and bottom.
        using (var fi = G.Linear(0, inner.Top, 0, inner.Bottom, G.C(0xFFF2D8), G.C(0xFBE6C0))) c.FillStroke(ip, fi, WoodDark.A(200), 2.5f);
        c.Save();
        // The blurred stroke runs along the panel's edge, and the clip keeps its inner half. That
        // makes the panel look sunken; without the clip the blur would spill over the woven rim.
        c.ClipPath(ip, SKClipOperation.Intersect, true);
        using var sh = G.Stroke(new SKColor(90, 50, 20, 60), 10);
        sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
        c.DrawPath(ip, sh);
        c.Restore();
        return img;
    }

    static Img MenuPanel(string question)
    {
        var img = new Img(520, 420);
        var c = img.Canvas;
        Ui.Card(c, new SKRect(6, 6, 514, 410), 30, G.C(0xFFF6E4), WoodDark, 5);
        Pimbo.Face(c, 72, 80, 26, Eyes.Open);
        var lines = question.Split('\n');
        // Lines go down from y 70 in steps of 48, so three lines sit at 70, 118 and 166. The block
        // is not centred again when the number of lines changes.
        for (var i = 0; i < lines.Length; i++) Text.Plain(c, lines[i], 285, 70 + i * 48, 32, Ui.Brown, 0.05f, 330);
        return img;
    }

    /// <summary>The clear's round stamp: a pink seal with a white double ring and the word.</summary>
    static Img ClearStamp(string word)
    {
        var img = new Img(300, 300);
        var c = img.Canvas;
        using var seal = Kit.StarPath(150, 150, 138, 0.9f, 24, -90);
        c.Shadow(seal, 0, 5, 6, new SKColor(90, 20, 40, 110));
        using (var f = G.Radial(130, 120, 170, G.C(0xFF9EC0), G.C(0xFF6A98), G.C(0xE0406E))) c.FillStroke(seal, f, G.C(0x9A2248), 4);
        using (var ring = G.Stroke(SKColors.White.A(230), 6)) c.DrawCircle(150, 150, 108, ring);
        using (var ring = G.Stroke(SKColors.White.A(200), 3)) c.DrawCircle(150, 150, 96, ring);
        // The word's width of 180 fits within the inner ring, which is 189 across inside its
        // stroke.
        Text.Draw(c, word, 150, 150, 62, SKColors.White, G.C(0xB02858), 7, 180, G.C(0xFFE08A), keyline: false);
        Kit.Sparkle(c, 70, 70, 16, SKColors.White);
        Kit.Sparkle(c, 236, 226, 13, SKColors.White);
        return img;
    }

    /// <summary>One four-pointed sparkle with a soft glow, to twinkle over the finished picture.</summary>
    static Img SparkleStar()
    {
        var img = new Img(100, 100);
        var c = img.Canvas;
        // Layers run from soft to sharp: the glow first, then the cream sparkle, then a smaller
        // white one that would be hidden if drawn earlier.
        Kit.Glow(c, 50, 50, 40, G.C(0xFFF3B0).A(150));
        Kit.Sparkle(c, 50, 50, 44, G.C(0xFFF8D8));
        Kit.Sparkle(c, 50, 50, 26, SKColors.White);
        return img;
    }

    static Img PageDot(bool on)
    {
        // Both states share one image size and centre, so swapping them changes the dot without
        // moving it.
        var img = new Img(28, 28);
        var c = img.Canvas;
        using var p = G.Circle(14, 14, on ? 10 : 8);
        c.FillStroke(p, G.Fill(on ? G.C(0xFF9A3A) : G.C(0xF3DDB8)), WoodDark, 2.5f);
        return img;
    }

    /// <summary>A line of brown lettering on a pale pill, for short notes on the tray.</summary>
    static Img SmallNote(float w, float h, string text)
    {
        var img = new Img(w, h);
        var c = img.Canvas;
        // The radius is half the pill's inset height, giving fully round ends: at h = 56 the pill
        // is 50 high and the radius 25.
        using var p = G.Path(b => b.AddRoundRect(new SKRect(3, 3, w - 3, h - 3), h / 2 - 3, h / 2 - 3, SKPathDirection.Clockwise));
        c.FillStroke(p, G.Fill(G.C(0xFFF8EC).A(235)), WoodDark.A(180), 2.5f);
        Text.Draw(c, text, w / 2, h / 2, h * 0.42f, G.C(0x7A4A22), G.C(0xFFF8EC), 2, w - 30);
        return img;
    }
}
