/*
 * Draws the panels, labels, bars and stamps of the game's screens in code and hands each to an
 * Output under a folder-style name. Write is the main path: it calls a builder per picture, and
 * its local Save writes the result and then disposes it, so a builder must return a fresh Img that
 * nothing else holds. Builders paint back to front, so the order of their draw calls is part of
 * the picture. Icon is a separate entry point that works on a bitmap of its own. Most positions
 * are fixed numbers, so resizing an image usually means moving its inner rectangles too.
 */
using PimboJigsaw.Assets.Scenes;
using PimboJigsaw.Game.Common;
using SkiaSharp;

namespace PimboJigsaw.Assets;

/// <summary>Cards, bars, frames, badges and labels for the select, puzzle, result and overlay screens.</summary>
static class Panels
{
    /// <summary>
    /// Parts holds the same two wood values, so a change of tone has to be made in both places to
    /// keep the art even.
    /// </summary>
    public static readonly SKColor Wood = G.C(0xC8925A);
    public static readonly SKColor WoodDark = G.C(0x8A5A30);

    // Inside Select/Tile.png (280 × 320 ref): the thumbnail window.
    public static readonly SKRect TileWindow = new(30, 18, 250, 293);

    /// <summary>
    /// The names passed here are the keys the pictures are written under, so renaming one also
    /// means changing whatever loads it.
    /// </summary>
    public static void Write(Output o)
    {
        void Save(string name, Img img)
        {
            // The picture has to be written before it is disposed; after Dispose its drawing is
            // gone.
            o.Png(name, img);
            img.Dispose();
        }

        Save("Select/Header", Header(520, 90, "ステージをえらんでね"));
        // The piece count is read from Levels, as are the grid sizes below, so after a level
        // changes these pictures must be generated again to agree with it.
        Save("Select/LevelEasy", Level("かんたん", $"{Levels.Easy.Pieces}ピース", Pal.Green));
        Save("Select/LevelHard", Level("むずかしい", $"{Levels.Hard.Pieces}ピース", Pal.Orange));
        Save("Select/Tile", Tile());
        for (var i = 1; i <= 5; i++) Save($"Select/StageLabel{i}", Ui.Label(160, 44, $"ステージ{i}", G.C(0xFFE9B8), Ui.Brown, WoodDark));
        Save("Select/BestLabel", Ui.Label(80, 36, "ベスト", G.C(0xFFD36A), Ui.Brown, WoodDark));
        Save("Select/CompOpen", Badge("かんせい", Pal.Gold, true));
        Save("Select/CompLocked", Badge("みクリア", Pal.Grey, false));

        Save("Puzzle/TopBar", TopBar());
        Save("Puzzle/BoardBack", BoardBack());
        Save("Puzzle/GridEasy", Grid(Levels.Easy.Cols, Levels.Easy.Rows));
        Save("Puzzle/GridHard", Grid(Levels.Hard.Cols, Levels.Hard.Rows));
        Save("Puzzle/Tray", Tray());
        Save("Puzzle/MenuPanel", MenuPanel());
        // Alpha 128 of 255 darkens what lies behind by about half; the other dims work the same
        // way, with 140 giving about 55% and the Comp backdrop's 236 about 93%.
        Save("Puzzle/MenuDim", Solid(new SKColor(0, 0, 0, 128)));
        Save("Puzzle/ClearStamp", ClearStamp());
        Save("Puzzle/Sparkle", SparkleStar());
        Save("Puzzle/PageDot", PageDot(false));
        Save("Puzzle/PageDotOn", PageDot(true));
        Save("Puzzle/TrayEmpty", SmallNote(420, 56, "このページの ピースは ぜんぶ おいたよ"));

        Save("Result/Clear", Clear());
        Save("Result/Frame", Frame());
        Save("Result/NewRecord", NewRecord());
        Save("Result/TimeLabel", Ui.Label(120, 44, "タイム", G.C(0x94D8FF), Pal.Blue.Outline, Pal.Blue.Outline));
        Save("Result/BestLabel", Ui.Label(120, 44, "ベスト", G.C(0xFFD36A), Ui.Brown, WoodDark));
        Save("Result/Seconds", SmallText(80, 40, "びょう"));

        Save("Comp/Backdrop", Solid(new SKColor(16, 24, 60, 236)));
        Save("Comp/Hint", Ui.Label(220, 40, "タップでとじる", new SKColor(30, 40, 80, 230), SKColors.White, SKColors.White.A(160)));

        Save("Alert/Panel", Card(560, 440, null));
        Save("Alert/Dim", Solid(new SKColor(0, 0, 0, 140)));
        Save("Web/TopBar", WebBar());
        Save("Share/Panel", Card(580, 780, "シェア"));
        Save("Ui/White", Solid(SKColors.White));
    }

    /// <summary>
    /// A flat colour has no detail to lose, so 8 by 8 is enough for any use that stretches it.
    /// Clear replaces the pixels instead of blending, so a see-through colour keeps exactly the
    /// alpha it was given.
    /// </summary>
    static Img Solid(SKColor col)
    {
        var img = new Img(8, 8);
        img.Canvas.Clear(col);
        return img;
    }

    static Img Header(float w, float h, string text)
    {
        var img = new Img(w, h);
        // For the 520 by 90 header the ribbon spans x 44 to 476 and y 14 to 70. Its middle is y
        // 42, which is why the text sits at h / 2 - 4 = 41 and not at the image's centre, and the
        // 400 passed for the text stays inside the ribbon's 432.
        Ui.Ribbon(img.Canvas, new SKRect(44, 14, w - 44, h - 20), Pal.Orange);
        Text.Draw(img.Canvas, text, w / 2, h / 2 - 4, 34, SKColors.White, Pal.Orange.Outline, 4.5f, w - 120);
        return img;
    }

    static Img Level(string name, string pieces, Pal pal)
    {
        var img = new Img(300, 80);
        // ButtonBase returns the rectangle of the button's face, and the icon and both texts are
        // placed from it, so they follow the face and not the full 300 by 80 image.
        var face = Ui.ButtonBase(img.Canvas, 300, 80, pal);
        // a little piece mark
        using (var piece = PieceMark(face.Left + 34, face.MidY, 16))
        {
            img.Canvas.FillStroke(piece, SKColors.White, pal.Outline, 2.5f);
        }
        // The name is centred 130 from the face's left edge with 124 allowed, so it starts no
        // earlier than 68. The piece mark, with its right tab, ends near 58, which leaves a gap
        // between them.
        Text.Draw(img.Canvas, name, face.Left + 130, face.MidY, 27, SKColors.White, pal.Outline, 3.5f, 124);
        Text.Draw(img.Canvas, pieces, face.Right - 46, face.MidY + 2, 18, G.C(0xFFF6C8), pal.Outline, 3f, 68);
        return img;
    }

    /// <summary>A tiny puzzle-piece outline used as an icon.</summary>
    public static SKPath PieceMark(float cx, float cy, float r) => G.Path(b =>
    {
        // The body is a square reaching r from the centre on each side. The caller owns the
        // returned path and must dispose it.
        b.MoveTo(cx - r, cy - r);
        b.LineTo(cx - r * 0.3f, cy - r);
        // The control points are wider apart (0.5r) than the ends (0.3r), which gives the tab a
        // narrow neck and a rounder head. The curve peaks at 1.525r above the centre, so with r =
        // 16 the icon needs about 24.4 units there, not 16.
        b.CubicTo(cx - r * 0.5f, cy - r * 1.7f, cx + r * 0.5f, cy - r * 1.7f, cx + r * 0.3f, cy - r);
        b.LineTo(cx + r, cy - r);
        b.LineTo(cx + r, cy - r * 0.3f);
        // The same tab profile turned a quarter, so the mark sticks out to the right by the same
        // 1.525r. The left and bottom sides stay straight.
        b.CubicTo(cx + r * 1.7f, cy - r * 0.5f, cx + r * 1.7f, cy + r * 0.5f, cx + r, cy + r * 0.3f);
        b.LineTo(cx + r, cy + r);
        b.LineTo(cx - r, cy + r);
        // Closing draws the left edge, from the bottom left corner back to the start.
        b.Close();
    });

    static Img Tile()
    {
        var img = new Img(280, 320);
        var c = img.Canvas;
        var card = new SKRect(6, 4, 274, 314);
        Ui.Card(c, card, 22, G.C(0xFFF4DE), WoodDark, 4);
        // window for the thumbnail: a soft inset well
        var win = TileWindow;
        // The well is 5 larger than the window on each side, so when the window is filled over it
        // a tan margin of that width stays visible around the thumbnail.
        using var well = G.Path(b => b.AddRoundRect(SKRect.Inflate(win, 5, 5), 12, 12, SKPathDirection.Clockwise));
        c.DrawPath(well, G.Fill(G.C(0xE6C89A)));
        c.DrawPath(well, G.Stroke(WoodDark.A(200), 2));
        c.DrawRect(win, G.Fill(G.C(0xFFFBF2)));
        using var inner = G.Blurred(new SKColor(80, 50, 20, 70), 3);
        c.Save();
        // The stroke below is centred on the window's edge. Clipping to the window drops its outer
        // half, so the blurred line reads as a shadow falling inwards and does not smear over the
        // card.
        c.ClipRect(win);
        using var ring = G.Stroke(new SKColor(80, 50, 20, 70), 6);
        ring.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
        c.DrawRect(win, ring);
        c.Restore();
        // base strip for "ベスト" and the time digits
        c.DrawLine(26, 300, 254, 300, G.Stroke(WoodDark.A(60), 1.5f));
        return img;
    }

    static Img Badge(string text, Pal pal, bool magnifier)
    {
        var img = new Img(120, 50);
        var c = img.Canvas;
        var r = new SKRect(3, 3, 117, 45);
        // The badge is 42 high, so a corner radius of 21 rounds the ends into full half circles.
        // Changing the height means changing the radius with it.
        using var p = G.Path(b => b.AddRoundRect(r, 21, 21, SKPathDirection.Clockwise));
        c.Shadow(p, 0, 2, 2, new SKColor(40, 20, 10, 90));
        using (var f = G.Linear(0, r.Top, 0, r.Bottom, pal.Top, pal.Bottom)) c.FillStroke(p, f, pal.Outline, 2.5f);
        c.Ellipse(r.MidX, r.Top + 10, r.Width * 0.38f, 6, SKColors.White.A(110));
        // Both variants put their icon at the left, around x 25, and centre the text near 75
        // instead of the image's middle at 60 to make room for it.
        if (magnifier)
        {
            Ui.Magnifier(c, 25, 21, 9, pal.Outline);
            Text.Draw(c, text, 74, 24, 20, SKColors.White, pal.Outline, 3, 70);
        }
        else
        {
            // a small lock
            c.DrawRoundRect(16, 20, 20, 16, 3, 3, G.Fill(pal.Outline));
            using var sh = G.Stroke(pal.Outline, 3);
            // Starting at 180 degrees and sweeping 180 draws the upper half of the oval: from (19,
            // 18) over the top at (26, 10) to (33, 18), just above the lock's body, which begins
            // at y 20.
            c.DrawArc(new SKRect(19, 10, 33, 26), 180, 180, false, sh);
            c.Dot(26, 27, 2.2f, pal.Top);
            Text.Draw(c, text, 75, 24, 20, SKColors.White, pal.Outline, 3, 72);
        }
        return img;
    }

    static Img TopBar()
    {
        var img = new Img(640, 90);
        var c = img.Canvas;
        // The wood fills the top 84 of the 90 units; the rest of the height is left for the soft
        // edge below.
        using (var f = G.Linear(0, 0, 0, 84, Wood.Lighter(0.2f), Wood))
        {
            c.DrawRect(0, 0, 640, 84, f);
        }
        // Grain lines fall 15 apart, at y 12, 27, 42, 57 and 72. The odd ones end 2 units lower
        // than they start, for example 27 to 29, so the grain does not look ruled.
        for (var i = 0; i < 5; i++) c.Line(0, 12 + i * 15, 640, 12 + i * 15 + (i % 2) * 2, WoodDark.A(40), 1.2f);
        // The strip fades to zero alpha at y 90, so the bar has no hard lower border over the
        // screen. The dark line drawn next, at y 81, covers the place where the fade begins.
        using (var edge = G.Linear(0, 80, 0, 90, WoodDark, WoodDark.A(0))) c.DrawRect(0, 80, 640, 10, edge);
        c.Line(0, 81, 640, 81, WoodDark, 3);
        c.Line(0, 3, 640, 3, SKColors.White.A(80), 2);
        // timer window
        var win = new SKRect(220, 8, 420, 76);
        // The window runs from x 220 to 420, so its middle is the bar's middle, 320. The clock
        // mark takes the left end, up to about x 260, and the rest stays empty.
        using var wp = G.Path(b => b.AddRoundRect(win, 22, 22, SKPathDirection.Clockwise));
        c.Shadow(wp, 0, 2, 2, new SKColor(40, 20, 10, 90));
        using (var wf = G.Linear(0, win.Top, 0, win.Bottom, G.C(0xFFFBEE), G.C(0xFFEBC8))) c.FillStroke(wp, wf, WoodDark, 3.5f);
        // clock mark
        c.Dot(246, 42, 14, G.C(0xFF9A3C));
        // The white disc of radius 10 on the orange one of radius 14 leaves a ring 4 wide, so the
        // order of the two dots matters.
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
        // The outline is 2.5 wide and centred on the path, so the path is inset by 1 to keep
        // nearly all of it inside the image.
        using var op = G.Path(b => b.AddRoundRect(outer, 14, 14, SKPathDirection.Clockwise));
        using (var f = G.Linear(0, 0, 520, 645, Wood.Lighter(0.25f), Wood, Wood.Darker(0.1f))) c.FillStroke(op, f, WoodDark, 2.5f);
        c.DrawRoundRect(new SKRect(4, 4, 516, 641), 11, 11, G.Stroke(SKColors.White.A(90), 1.5f));
        var area = new SKRect(10, 10, 510, 635);
        // The dark rectangle is 1.5 larger than the play area on each side and is painted first,
        // so a thin dark line remains once the pale fill covers its middle. The area is 500 by
        // 625, starting 10 in from the left and top, and whatever is laid over it must use that
        // offset.
        c.DrawRect(SKRect.Inflate(area, 1.5f, 1.5f), G.Fill(WoodDark));
        c.DrawRect(area, G.Fill(G.C(0xFBF3E2)));
        return img;
    }

    static Img Grid(int cols, int rows)
    {
        const float w = Stages.W, h = Stages.H;
        var img = new Img(w, h);
        var c = img.Canvas;
        // One paint serves the inner lines only. The dash set on it would also break up the
        // border, which is why the border gets a stroke of its own.
        using var line = G.Stroke(G.C(0xA07850).A(70), 1.4f, false);
        line.PathEffect = SKPathEffect.CreateDash([6f, 4f], 0);
        // Counting from 1 to cols - 1 leaves out both outer edges, which the border draws. Four
        // columns give lines at w/4, w/2 and 3w/4, and a single column gives none. Each position
        // is worked out from i, so no rounding builds up across the grid.
        for (var i = 1; i < cols; i++) c.DrawLine(i * w / cols, 0, i * w / cols, h, line);
        for (var j = 1; j < rows; j++) c.DrawLine(0, j * h / rows, w, j * h / rows, line);
        // The inset of 0.7 is half of the 1.4 stroke, so the border's outer side lands on the
        // image's edge and is not cut off.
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
        // The blocks run past the basket: an odd row's last one starts at x 602 and is 30 wide,
        // while the basket ends at 614. The clip trims them to the rounded outline.
        c.ClipPath(p, SKClipOperation.Intersect, true);
        // Rows are 18 apart and blocks 36 apart, with each odd row moved right by 18, like bricks.
        // The first row starts from x = 6, the second, at y = 28, from x = 24. The row number is
        // worked out from y, so the 18 in the division must match the loop's step.
        for (var y = r.Top; y < r.Bottom; y += 18)
            for (var x = r.Left + ((int)((y - r.Top) / 18) % 2) * 18; x < r.Right; x += 36)
                c.DrawRoundRect(x + 2, y + 3, 30, 12, 6, 6, G.Fill(G.C(0xF0C080).A(110)));
        c.Restore();
        var inner = new SKRect(24, 30, 596, 352);
        using var ip = G.Path(b => b.AddRoundRect(inner, 20, 20, SKPathDirection.Clockwise));
        // This pale panel covers the middle of the weave, which stays visible only as a rim 18
        // wide at the sides and 20 at the top and bottom.
        using (var fi = G.Linear(0, inner.Top, 0, inner.Bottom, G.C(0xFFF2D8), G.C(0xFBE6C0))) c.FillStroke(ip, fi, WoodDark.A(200), 2.5f);
        c.Save();
        c.ClipPath(ip, SKClipOperation.Intersect, true);
        // As on the tile, the clip keeps only the inner half of a blurred stroke, which makes the
        // tray look sunken.
        using var sh = G.Stroke(new SKColor(90, 50, 20, 60), 10);
        sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
        c.DrawPath(ip, sh);
        c.Restore();
        return img;
    }

    static Img MenuPanel()
    {
        var img = new Img(520, 420);
        var c = img.Canvas;
        Ui.Card(c, new SKRect(6, 6, 514, 410), 30, G.C(0xFFF6E4), WoodDark, 5);
        // The bust's body reaches about 1.02 of its size to the right, so it ends near x 98.5. The
        // texts are centred at 285 with 330 allowed, so they start at 120 or later and clear it.
        Pimbo.Face(c, 72, 80, 26, Eyes.Open);
        Text.Plain(c, "ステージせんたくに", 285, 70, 32, Ui.Brown, 0.05f, 330);
        Text.Plain(c, "もどりますか？", 285, 118, 32, Ui.Brown, 0.05f, 330);
        return img;
    }

    static Img Clear()
    {
        var img = new Img(440, 120);
        var c = img.Canvas;
        Ui.Ribbon(c, new SKRect(60, 24, 380, 96), Pal.Pink);
        // The two star angles lie 10 to either side of -90, so the stars lean as mirror images of
        // each other.
        Kit.Star(c, 40, 30, 16, G.C(0xFFD04A), -80);
        Kit.Star(c, 400, 30, 16, G.C(0xFFD04A), -100);
        Kit.Sparkle(c, 28, 90, 10, G.C(0xFFE27A));
        Kit.Sparkle(c, 414, 92, 10, G.C(0xFFE27A));
        Text.Draw(c, "クリア！", 220, 58, 60, G.C(0xFFFDF0), Pal.Pink.Outline, 6, 300, G.C(0xFFE6A0), keyline: false);
        return img;
    }

    static Img Frame()
    {
        var img = new Img(460, 560);
        var c = img.Canvas;
        var outer = new SKRect(4, 4, 456, 556);
        var win = new SKRect(30, 30, 430, 530);
        // The outer shape and the window wind in opposite directions, so their windings cancel
        // inside the window and the fill leaves a hole there. With both clockwise the frame would
        // be filled solid.
        using var frame = G.Path(b =>
        {
            b.AddRoundRect(outer, 24, 24, SKPathDirection.Clockwise);
            b.AddRect(win, SKPathDirection.CounterClockwise);
        });
        // The shadow is blurred and shifted down by 5, so some of it falls into the window; the
        // clearing at the end removes that.
        c.Shadow(frame, 0, 5, 6, new SKColor(40, 20, 10, 110));
        using (var f = G.Linear(0, 0, 460, 560, G.C(0xFFE08A), G.C(0xF2B24A), G.C(0xE0963A))) c.FillStroke(frame, f, G.C(0x8A561C), 3);
        c.DrawRoundRect(SKRect.Inflate(outer, -7, -7), 18, 18, G.Stroke(SKColors.White.A(110), 2));
        c.DrawRect(SKRect.Inflate(win, 4, 4), G.Stroke(G.C(0x8A561C), 3));
        // This light line is 2 wide and centred 1 outside the window, so it covers exactly the
        // band from the window's edge to 2 beyond it and takes nothing from the opening.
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
        // Clear obeys the clip and replaces pixels, whereas drawing a transparent colour with
        // normal blending would change nothing. It has to stay the last step, because anything
        // drawn afterwards could enter the window again.
        c.ClipRect(win);
        c.Clear(SKColors.Transparent);
        c.Restore();
        return img;
    }

    static Img NewRecord()
    {
        var img = new Img(200, 120);
        var c = img.Canvas;
        using var burst = Kit.StarPath(100, 60, 92, 0.78f, 16, -90);
        var m = SKMatrix.CreateScale(1, 0.6f, 100, 60);
        // The burst is squashed in place to 0.6 of its height around its centre at y 60. A radius
        // of 92 then reaches only 55.2 up and down, from 4.8 to 115.2, and fits the image's 120.
        // It must happen before the shadow and the fill so that both use the flattened shape.
        burst.Transform(in m);
        c.Shadow(burst, 0, 3, 3, new SKColor(60, 20, 10, 100));
        using (var f = G.Radial(100, 50, 100, G.C(0xFFF3A0), G.C(0xFFC23A), G.C(0xFF8A2A))) c.FillStroke(burst, f, G.C(0xB8461C), 3);
        Text.Draw(c, "しんきろく！", 100, 60, 30, SKColors.White, G.C(0xD8402A), 4, 150);
        Kit.Sparkle(c, 30, 20, 9, SKColors.White);
        Kit.Sparkle(c, 172, 100, 8, SKColors.White);
        return img;
    }

    /// <summary>The clear's round stamp: a pink seal with a white double ring and the word.</summary>
    static Img ClearStamp()
    {
        var img = new Img(300, 300);
        var c = img.Canvas;
        using var seal = Kit.StarPath(150, 150, 138, 0.9f, 24, -90);
        c.Shadow(seal, 0, 5, 6, new SKColor(90, 20, 40, 110));
        // The gradient's centre is up and to the left of the seal's centre at (150, 150), so the
        // light seems to come from that side.
        using (var f = G.Radial(130, 120, 170, G.C(0xFF9EC0), G.C(0xFF6A98), G.C(0xE0406E))) c.FillStroke(seal, f, G.C(0x9A2248), 4);
        // The two rings share the seal's centre. The wider one reaches 108 plus half its stroke,
        // 111, and the inner one ends at 97.5, which leaves a pink gap between them.
        using (var ring = G.Stroke(SKColors.White.A(230), 6)) c.DrawCircle(150, 150, 108, ring);
        using (var ring = G.Stroke(SKColors.White.A(200), 3)) c.DrawCircle(150, 150, 96, ring);
        Text.Draw(c, "クリア！", 150, 150, 62, SKColors.White, G.C(0xB02858), 7, 180, G.C(0xFFE08A), keyline: false);
        Kit.Sparkle(c, 70, 70, 16, SKColors.White);
        Kit.Sparkle(c, 236, 226, 13, SKColors.White);
        return img;
    }

    /// <summary>One four-pointed sparkle with a soft glow, to twinkle over the finished picture.</summary>
    static Img SparkleStar()
    {
        var img = new Img(100, 100);
        var c = img.Canvas;
        // Glow, pale star and smaller white star are stacked in this order, so the brightest part
        // ends up on top at the centre.
        Kit.Glow(c, 50, 50, 40, G.C(0xFFF3B0).A(150));
        Kit.Sparkle(c, 50, 50, 44, G.C(0xFFF8D8));
        Kit.Sparkle(c, 50, 50, 26, SKColors.White);
        return img;
    }

    static Img PageDot(bool on)
    {
        var img = new Img(28, 28);
        var c = img.Canvas;
        // Both states share one image size and centre, so swapping them does not move the dot;
        // only its radius and colour change.
        using var p = G.Circle(14, 14, on ? 10 : 8);
        c.FillStroke(p, G.Fill(on ? G.C(0xFF9A3A) : G.C(0xF3DDB8)), WoodDark, 2.5f);
        return img;
    }

    /// <summary>A line of brown lettering on a pale pill, for short notes on the tray.</summary>
    static Img SmallNote(float w, float h, string text)
    {
        var img = new Img(w, h);
        var c = img.Canvas;
        // The pill is h - 6 high and its corner radius is half of that, so the ends are half
        // circles for any height: with h = 56 the radius is 25 on a pill 50 high.
        using var p = G.Path(b => b.AddRoundRect(new SKRect(3, 3, w - 3, h - 3), h / 2 - 3, h / 2 - 3, SKPathDirection.Clockwise));
        c.FillStroke(p, G.Fill(G.C(0xFFF8EC).A(235)), WoodDark.A(180), 2.5f);
        Text.Draw(c, text, w / 2, h / 2, h * 0.42f, G.C(0x7A4A22), G.C(0xFFF8EC), 2, w - 30);
        return img;
    }

    static Img SmallText(float w, float h, string text)
    {
        var img = new Img(w, h);
        // Text size and outline both scale with the height: h = 40 gives 24 and 3.2.
        Text.Draw(img.Canvas, text, w / 2, h / 2, h * 0.6f, SKColors.White, Ui.Brown, h * 0.08f, w - 8);
        return img;
    }

    static Img Card(float w, float h, string? title)
    {
        var img = new Img(w, h);
        var c = img.Canvas;
        Ui.Card(c, new SKRect(6, 6, w - 6, h - 10), 34, G.C(0xFFF8EC), WoodDark, 5);
        if (title != null)
        {
            // The title bar has a fixed height, from y 18 to 100, whatever the card's size, so
            // content laid on a titled card should start below it.
            var bar = new SKRect(18, 18, w - 18, 100);
            using var bp = G.Path(b => b.AddRoundRect(bar, 24, 24, SKPathDirection.Clockwise));
            using (var f = G.Linear(0, bar.Top, 0, bar.Bottom, Pal.Pink.Top, Pal.Pink.Bottom)) c.FillStroke(bp, f, Pal.Pink.Outline, 3);
            c.Ellipse(bar.MidX, bar.Top + 18, bar.Width * 0.42f, 10, SKColors.White.A(100));
            // The icon's box is 46 by 46 and ends 64 left of the middle, while the title is
            // centred 10 right of it. A title wider than about 148 would therefore reach the icon.
            Ui.ShareIcon(c, new SKRect(bar.MidX - 110, bar.Top + 18, bar.MidX - 64, bar.Bottom - 18), SKColors.White, Pal.Pink.Outline);
            Text.Draw(c, title, bar.MidX + 10, bar.MidY, 40, SKColors.White, Pal.Pink.Outline, 5, 200);
        }
        else
        {
            Kit.Leaf(c, 40, 40, 30, -30, Pimbo.Leaf);
            Kit.Leaf(c, 44, 42, 22, 40, Pimbo.Leaf.Darker(0.1f));
        }
        return img;
    }

    static Img WebBar()
    {
        var img = new Img(640, 100);
        var c = img.Canvas;
        using (var f = G.Linear(0, 0, 0, 92, G.C(0xA6E38C), G.C(0x5DBB5A))) c.DrawRect(0, 0, 640, 92, f);
        c.Line(0, 4, 640, 4, SKColors.White.A(110), 2);
        using (var edge = G.Linear(0, 90, 0, 100, new SKColor(30, 60, 30, 110), new SKColor(30, 60, 30, 0))) c.DrawRect(0, 90, 640, 10, edge);
        c.Line(0, 91, 640, 91, Pal.Green.Outline, 3);
        // The seed is fixed so that the leaves land in the same places on each run and the picture
        // does not change between builds.
        var rng = new Rng(17);
        // Even leaves fall at x 0 to 120 and odd ones at 520 to 640, so the middle of the bar
        // stays free. Each leaf takes its x, y and angle from the generator in that order, so
        // adding or moving a call shifts the leaves that follow.
        for (var i = 0; i < 6; i++) Kit.Leaf(c, rng.R(0, 120) + (i % 2) * 520, rng.R(15, 80), 20, rng.R(0, 360), G.C(0xC8F0B0).A(140), false);
        return img;
    }

    public static void Icon(Output o)
    {
        var bmp = new SKBitmap(new SKImageInfo(256, 256, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The corners outside the rounded square are never painted, so they keep the transparency
        // set here.
        bmp.Erase(SKColors.Transparent);
        using (var c = new SKCanvas(bmp))
        {
            using var bg = G.Path(b => b.AddRoundRect(new SKRect(8, 8, 248, 248), 52, 52, SKPathDirection.Clockwise));
            using (var f = G.Linear(0, 8, 0, 248, G.C(0xBFEAFF), G.C(0xD8F4C8))) c.DrawPath(bg, f);
            c.Save();
            // The clip holds the hill and the face inside the rounded square. The border is drawn
            // after the clip is lifted, or the outer half of its stroke would be lost.
            c.ClipPath(bg, SKClipOperation.Intersect, true);
            Kit.Hill(c, 256, 256, 205, 8, 1, 1, G.C(0x9ADA78), G.C(0x72C05E));
            Pimbo.Face(c, 128, 148, 78, Eyes.Open);
            c.Restore();
            c.DrawPath(bg, G.Stroke(G.C(0x6BA85A), 5));
        }
        o.Png("icon", bmp);
        bmp.Dispose();
    }
}
