/*
 * Paints the tutorial pages as fixed-coordinate SkiaSharp drawings and passes them to the output.
 * Write gives Page a title key and a body method; Page lays the card, ribbon and title, runs the
 * body, then adds the page mark on top. The bodies share the small helpers for text lines, framed
 * thumbnails, loose pieces and the pointing hand. The sample picture and cut are only read and
 * stay the caller's to dispose. Text positions are set by hand, so longer wording can run into
 * what lies below it.
 */
using PimboJigsaw.Game.Common;
using SkiaSharp;

namespace PimboJigsaw.Assets.Screens;

/// <summary>The three "how to play" pages (580 × 800 ref each).</summary>
static class Howto
{
    const float W = 580;
    const float H = 800;
    static readonly SKColor Ink = Ui.Brown;

    public static void Write(Output o, SKBitmap samplePicture, Jigsaw sampleCut)
    {
        Page(o, 0, "Howto.Page1Title", (c, t) => ChooseLevel(c, t, samplePicture));
        Page(o, 1, "Howto.Page2Title", (c, t) => DragPiece(c, t, samplePicture, sampleCut));
        Page(o, 2, "Howto.Page3Title", (c, t) => TimerAndResult(c, t, samplePicture));
    }

    /// <summary>
    /// The lambda keeps nothing between calls: it builds a new image for whatever catalogue it gets
    /// and returns it undisposed, so ownership passes to whoever called it.
    /// </summary>
    static void Page(Output o, int index, string titleKey, Action<SKCanvas, TextCatalogue> body) => o.Lettered(Art.Howto.Page(index), t =>
    {
        var img = new Img(W, H);
        var c = img.Canvas;
        var title = t[titleKey];
        Ui.Card(c, new SKRect(6, 6, W - 6, H - 10), 34, G.C(0xFFF8EC), Parts.WoodDark, 5);
        Ui.Ribbon(c, new SKRect(110, 30, W - 110, 92), Pal.Orange);
        Text.Draw(c, title, W / 2, 58, 32, SKColors.White, Pal.Orange.Outline, 4.5f, W - 260);
        body(c, t);
        // page mark
        using (var pm = G.Path(b => b.AddRoundRect(new SKRect(W / 2 - 44, H - 64, W / 2 + 44, H - 28), 18, 18, SKPathDirection.Clockwise)))
        {
            c.FillStroke(pm, G.C(0xFFE9B8), Parts.WoodDark, 2);
        }
        // The index counts from 0, so page 0 prints "1/3". The 3 is written out and must change
        // together with the calls in Write.
        Text.Plain(c, $"{index + 1}/3", W / 2, H - 46, 22, Ink, 0.06f);
        return img;
    });

    /// <summary>Centred lines of explanation, one a line of the text.</summary>
    static void Lines(SKCanvas c, float y, float size, string text)
    {
        // Here y is the first line's position and each further one sits 1.45 sizes lower. At size
        // 21 the step is 30.45, so text starting at 612 puts its third line near 673 and a fourth
        // near 703. Split keeps empty entries, so a blank line in the text still takes up a step.
        var lines = text.Split('\n');
        foreach (var l in lines)
        {
            Text.Plain(c, l, W / 2, y, size, Ink, 0.045f, W - 70);
            y += size * 1.45f;
        }
    }

    static void Thumb(SKCanvas c, SKBitmap pic, SKRect r, float radius = 8)
    {
        using var p = G.Path(b => b.AddRoundRect(r, radius, radius, SKPathDirection.Clockwise));
        c.Shadow(p, 0, 2, 2, new SKColor(40, 20, 10, 90));
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        c.Blit(pic, r);
        c.Restore();
        // Stroked after Restore, because inside the clip the outer half of the line would be cut
        // away.
        c.DrawPath(p, G.Stroke(Parts.WoodDark, 2.5f));
    }

    static void MiniButton(SKCanvas c, SKRect r, string text, Pal pal, string sub)
    {
        using var p = G.Path(b => b.AddRoundRect(r, r.Height / 2, r.Height / 2, SKPathDirection.Clockwise));
        c.Shadow(p, 0, 3, 2, new SKColor(40, 20, 10, 90));
        using (var f = G.Linear(0, r.Top, 0, r.Bottom, pal.Top, pal.Bottom)) c.FillStroke(p, f, pal.Outline, 2.5f);
        Text.Draw(c, text, r.MidX, r.MidY - 8, 24, SKColors.White, pal.Outline, 3.5f, r.Width - 20);
        Text.Draw(c, sub, r.MidX, r.MidY + 17, 17, G.C(0xFFF6C8), pal.Outline, 2.5f, r.Width - 20);
    }

    static void ChooseLevel(SKCanvas c, TextCatalogue t, SKBitmap pic)
    {
        Lines(c, 136, 24, t["Howto.ChooseLevel"]);
        MiniButton(c, new SKRect(50, 170, 275, 250), t["Select.Easy"], Pal.Green, t.Format("Select.Pieces", ("pieces", Levels.Easy.Pieces)));
        MiniButton(c, new SKRect(305, 170, 530, 250), t["Select.Hard"], Pal.Orange, t.Format("Select.Pieces", ("pieces", Levels.Hard.Pieces)));
        // split previews
        foreach (var (x, cols, rows) in new[] { (95f, Levels.Easy.Cols, Levels.Easy.Rows), (350f, Levels.Hard.Cols, Levels.Hard.Rows) })
        {
            // The previews start at 95 and 350 and are 136 wide, which centres them at 163 and
            // 418, under the easy and hard buttons centred at 162.5 and 417.5.
            var r = new SKRect(x, 270, x + 136, 440);
            Thumb(c, pic, r, 4);
            using var gl = G.Stroke(SKColors.White.A(200), 1.6f);
            // Starting at 1 and stopping before cols draws only the inner cuts, so 3 columns give
            // 2 lines; the outer edge is already there from Thumb.
            for (var i = 1; i < cols; i++) c.DrawLine(r.Left + r.Width * i / cols, r.Top, r.Left + r.Width * i / cols, r.Bottom, gl);
            for (var j = 1; j < rows; j++) c.DrawLine(r.Left, r.Top + r.Height * j / rows, r.Right, r.Top + r.Height * j / rows, gl);
        }
        Lines(c, 490, 24, t["Howto.ChooseStage"]);
        // stage cards
        for (var i = 0; i < 3; i++)
        {
            // Cards 130 wide at a pitch of 155 start at 70, 225 and 380. The last ends at 510,
            // leaving the same 70 margin on the right as on the left.
            var r = new SKRect(70 + i * 155, 525, 200 + i * 155, 665);
            Ui.Card(c, r, 12, G.C(0xFFF4DE), Parts.WoodDark, 2.5f);
            using (var thumb = G.Path(b => b.AddRoundRect(new SKRect(r.Left + 12, r.Top + 10, r.Right - 12, r.Bottom - 36), 6, 6, SKPathDirection.Clockwise)))
            {
                using var f = G.Linear(0, r.Top, 0, r.Bottom - 36, G.C(0x9ED8FF), G.C(0xA6E38C));
                c.FillStroke(thumb, f, Parts.WoodDark, 1.5f);
            }
            Pimbo.Face(c, r.MidX, r.Top + 58, 20, i == 1 ? Eyes.Happy : Eyes.Open);
            Text.Plain(c, t.Format("Select.Stage", ("stage", i + 1)), r.MidX, r.Bottom - 19, 17, Ink, 0.05f, r.Width - 10);
        }
        // Drawn after the cards so the hand lies over the middle one, which spans 225 to 355 and
        // has the happy face.
        Pointer(c, 290, 630, -10, 0.8f);
        Lines(c, 706, 19, t["Howto.TapToStart"]);
    }

    static void DragPiece(SKCanvas c, TextCatalogue t, SKBitmap pic, Jigsaw cut)
    {
        // The board and tray a little smaller, so the line about peeking fits under the others.
        c.Save();
        // Translate, scale, translate back shrinks everything around the point (290, 110), which
        // stays put. The tray's bottom edge at 610 lands at 110 + 500 × 0.92 = 570, which clears
        // the text starting at 612.
        c.Translate(W / 2, 110);
        c.Scale(0.92f);
        c.Translate(-W / 2, -110);
        // mini board with one empty slot
        var board = new SKRect(150, 115, 430, 465);
        c.DrawRoundRect(SKRect.Inflate(board, 8, 8), 8, 8, G.Fill(Parts.Wood));
        c.DrawRect(board, G.Fill(G.C(0xFBF3E2)));
        // One factor serves both axes, so the pieces fill this 280 by 350 board exactly only while
        // the picture keeps a 4:5 shape.
        var scale = board.Width / Jigsaw.PictureW;
        // Pieces 2 and 4 are the ones left out, so the cut needs at least five pieces. Piece 4 is
        // a literal in the skip, its slot and its loose piece; change all three together.
        const int missing = 2;
        c.Save();
        c.Translate(board.Left, board.Top);
        c.Scale(scale);
        for (var k = 0; k < cut.Cols * cut.Rows; k++)
        {
            if (k == missing || k == 4) continue;
            using var path = cut.PiecePath(k);
            c.Save();
            // Each piece is the whole picture seen through its own outline, so neighbours line up
            // without source rectangles. A clip can only shrink, so without Save and Restore
            // around it the second piece would be limited to its overlap with the first.
            c.ClipPath(path, SKClipOperation.Intersect, true);
            c.Blit(pic, new SKRect(0, 0, Jigsaw.PictureW, Jigsaw.PictureH));
            c.Restore();
            c.DrawPath(path, G.Stroke(SKColors.White.A(130), 3));
        }
        using (var slot = cut.PiecePath(missing))
        {
            using var dash = G.Stroke(G.C(0xC08A50), 6);
            // The canvas is still in picture units here, so the dash lengths and line width shrink
            // with the board's scale.
            dash.PathEffect = SKPathEffect.CreateDash([18f, 12f], 0);
            c.DrawPath(slot, dash);
        }
        using (var slot4 = cut.PiecePath(4))
        {
            using var dash = G.Stroke(G.C(0xC08A50), 6);
            dash.PathEffect = SKPathEffect.CreateDash([18f, 12f], 0);
            c.DrawPath(slot4, dash);
        }
        c.Restore();
        // tray with the loose piece
        var tray = new SKRect(40, 500, 540, 610);
        using (var tp = G.Path(b => b.AddRoundRect(tray, 18, 18, SKPathDirection.Clockwise)))
        {
            c.FillStroke(tp, G.Linear(0, tray.Top, 0, tray.Bottom, G.C(0xE0A868), G.C(0xC48848)), Parts.WoodDark, 2.5f);
            c.DrawRoundRect(SKRect.Inflate(tray, -10, -10), 12, 12, G.Fill(G.C(0xFFF2D8)));
        }
        // ◀ ▶ page arrows on the tray
        foreach (var (x, right) in new[] { (70f, false), (510f, true) })
        {
            c.Dot(x, tray.MidY, 17, G.C(0xFF963A));
            c.DrawCircle(x, tray.MidY, 17, G.Stroke(Pal.Orange.Outline, 2));
            // The sign mirrors one triangle for both arrows: at x = 510 the tip is at 518 and the
            // base at 505, at x = 70 the tip is at 62 and the base at 75.
            var s = right ? 1 : -1;
            using var tri = G.Poly(new SKPoint(x + s * 8, tray.MidY), new SKPoint(x - s * 5, tray.MidY - 9), new SKPoint(x - s * 5, tray.MidY + 9));
            c.DrawPath(tri, G.Fill(SKColors.White));
        }
        DrawLoosePiece(c, pic, cut, missing, 340, 555, scale * 0.45f, 8);
        DrawLoosePiece(c, pic, cut, 4, 190, 555, scale * 0.45f, -6);
        // dashed arrow from the tray up to the slot
        var slotCell = cut.Cell(missing);
        // The board's transform has been undone by now, so the slot's centre is converted from
        // picture units by hand.
        var target = new SKPoint(board.Left + slotCell.MidX * scale, board.Top + slotCell.MidY * scale);
        using (var arrow = G.Path(b =>
               {
                   b.MoveTo(365, 515);
                   b.CubicTo(480, 460, 470, 260, target.X + 30, target.Y + 20);
               }))
        {
            using var a = G.Stroke(G.C(0xFF6B5A), 5);
            a.PathEffect = SKPathEffect.CreateDash([12f, 9f], 0);
            c.DrawPath(arrow, a);
        }
        using (var head = G.Poly(new SKPoint(target.X + 18, target.Y + 14), new SKPoint(target.X + 44, target.Y + 12), new SKPoint(target.X + 34, target.Y + 36)))
        {
            c.DrawPath(head, G.Fill(G.C(0xFF6B5A)));
        }
        Pointer(c, 352, 565, -15, 0.7f);
        // Ends the 0.92 shrink before the explanations, so their text keeps its full size and
        // stated positions.
        c.Restore();
        Lines(c, 612, 21, t["Howto.Drag"]);
        Lines(c, 708, 19, t["Howto.Peek"]);
    }

    static void DrawLoosePiece(SKCanvas c, SKBitmap pic, Jigsaw cut, int k, float cx, float cy, float scale, float angle)
    {
        var cell = cut.Cell(k);
        c.Save();
        c.Translate(cx, cy);
        c.RotateDegrees(angle);
        c.Scale(scale);
        // Transforms apply to the drawing in reverse order: the cell's centre moves to the origin,
        // then the piece is scaled, turned and carried to (cx, cy). It therefore turns about its
        // own middle, and an uneven outline does not shift it.
        c.Translate(-cell.MidX, -cell.MidY);
        using var path = cut.PiecePath(k);
        c.Shadow(path, 6, 10, 8, new SKColor(40, 20, 10, 110));
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        c.Blit(pic, new SKRect(0, 0, Jigsaw.PictureW, Jigsaw.PictureH));
        c.Restore();
        c.DrawPath(path, G.Stroke(SKColors.White.A(200), 5));
        c.Restore();
    }

    /// <summary>A cartoon pointing hand (a paw-coloured glove) whose fingertip is at (x, y).</summary>
    static void Pointer(SKCanvas c, float x, float y, float angle, float scale)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(angle);
        c.Scale(scale);
        using var hand = G.Path(b =>
        {
            b.AddRoundRect(new SKRect(-9, -4, 9, 46), 9, 9, SKPathDirection.Clockwise);
            b.AddRoundRect(new SKRect(-24, 28, 30, 84), 20, 20, SKPathDirection.Clockwise);
            b.AddRoundRect(new SKRect(6, 24, 22, 52), 8, 8, SKPathDirection.Clockwise);
            b.AddRoundRect(new SKRect(18, 30, 34, 58), 8, 8, SKPathDirection.Clockwise);
            b.AddRoundRect(new SKRect(-36, 44, -14, 64), 10, 10, SKPathDirection.Clockwise);
        });
        // Simplify merges the overlapping rounded boxes into one outline; stroking them unmerged
        // would draw their edges across the hand. It returns null on failure, and the fallback is
        // a copy so that hand and m are each disposed once.
        using var m = hand.Simplify() ?? new SKPath(hand);
        c.Shadow(m, 3, 5, 4, new SKColor(40, 20, 10, 90));
        using (var f = G.Linear(-20, 0, 30, 0, SKColors.White, G.C(0xFFE8D0))) c.FillStroke(m, f, Ink, 3);
        c.Line(4, 40, 4, 30, Ink.A(120), 1.5f);
        c.Restore();
        // Placed after Restore, so the sparkle stays the same size and offset however the hand is
        // turned or scaled.
        Kit.Sparkle(c, x - 16, y - 14, 8, G.C(0xFFD04A));
    }

    static void TimerAndResult(SKCanvas c, TextCatalogue t, SKBitmap pic)
    {
        // timer bar
        var bar = new SKRect(60, 118, 520, 176);
        using (var bp = G.Path(b => b.AddRoundRect(bar, 14, 14, SKPathDirection.Clockwise)))
        {
            c.FillStroke(bp, G.Linear(0, bar.Top, 0, bar.Bottom, Parts.Wood.Lighter(0.2f), Parts.Wood), Parts.WoodDark, 2.5f);
        }
        using (var tw = G.Path(b => b.AddRoundRect(new SKRect(215, 124, 365, 170), 16, 16, SKPathDirection.Clockwise)))
        {
            c.FillStroke(tw, G.C(0xFFFBEE), Parts.WoodDark, 2.5f);
        }
        Text.Draw(c, "0042", 290, 147, 30, SKColors.White, Ui.Brown, 3.5f);
        // pause button
        c.Dot(100, 147, 20, G.C(0xFFF6E4));
        c.DrawCircle(100, 147, 20, G.Stroke(Pal.Orange.Outline, 2.5f));
        Ui.PauseIcon(c, 100, 147, 20, Pal.Orange.Outline);
        Lines(c, 210, 21, t["Howto.Timer"]);
        // result card
        var card = new SKRect(70, 285, 510, 520);
        Ui.Card(c, card, 18, G.C(0xFFF4DE), Parts.WoodDark, 3);
        Thumb(c, pic, new SKRect(92, 300, 252, 500), 6);
        Text.Draw(c, t["Result.Clear"], 380, 320, 34, G.C(0xFFFDF0), Pal.Pink.Outline, 4.5f, 200, G.C(0xFFE6A0));
        Text.Plain(c, t.Format("Howto.TimeLine", ("time", "0042")), 380, 375, 22, Ink, 0.05f, 230);
        // The best time equals the time above it, as it must when the burst below announces a new
        // record.
        Text.Plain(c, t.Format("Howto.BestLine", ("time", "0042")), 380, 415, 22, Ink, 0.05f, 230);
        using (var burst = Kit.StarPath(380, 468, 62, 0.8f, 14, -90))
        {
            var m = SKMatrix.CreateScale(1, 0.5f, 380, 468);
            // Flattens the burst around its own centre, so a point 62 above 468 ends up 31 above
            // it. The path itself changes, so this has to come before the fill.
            burst.Transform(in m);
            c.FillStroke(burst, G.Radial(380, 468, 60, G.C(0xFFF3A0), G.C(0xFFB23A)), G.C(0xB8461C), 2);
        }
        Text.Draw(c, t["Howto.NewRecordMark"], 380, 468, 20, SKColors.White, G.C(0xD8402A), 3, 110);
        Lines(c, 552, 21, t["Howto.Clear"]);
        Lines(c, 655, 19, t["Howto.Review"]);
        // The page mark begins at y 736 and a second line at this size would sit near 742, so
        // there is room for a single line here.
        Lines(c, 716, 18, t["Howto.Keys"]);
        // Down in the corner, beside the page count rather than against the last line.
        Pimbo.Draw(c, 522, 770, 24, new Pose(Arms.Cheer, Eyes.Happy, MouthOpen: true));
    }
}
