/*
 * Draws the raised look shared by buttons, cards, ribbons, label plates and icons, scaling most
 * measures from the size or radius given. Button, Round and Label return a new picture that the
 * caller then owns, while the other methods paint on a canvas handed to them. Shapes go down back
 * to front: shadow, body, gradient, outline, then lettering or icon. Lettering goes through Text,
 * so Text.Load must have run first, and words that overrun the picture stop the run.
 */
using SkiaSharp;

namespace PimboJigsaw.Assets;

/// <summary>Buttons, cards, badges and labels in one rounded, raised style.</summary>
static class Ui
{
    public static readonly SKColor Brown = G.C(0x6B3E26);
    public static readonly SKColor Paper = G.C(0xFFF8EA);

    /// <summary>A raised pill/rounded button filling the image; returns the face rectangle so callers can add content.</summary>
    public static SKRect ButtonBase(SKCanvas c, float w, float h, Pal pal, float radius = -1)
    {
        // The lip is the darker rim showing below the face. At h = 80 it is 5.6, so the face ends
        // at 69.4 and the body at 75, leaving 5 below for the outline and shadow.
        var lip = MathF.Max(4, h * 0.07f);
        var face = new SKRect(4, 3, w - 4, h - 5 - lip);
        // A negative radius asks for a full pill, with corners of half the face height.
        if (radius < 0) radius = face.Height / 2;
        using var body = G.Path(b => b.AddRoundRect(new SKRect(face.Left, face.Top, face.Right, face.Bottom + lip), radius, radius, SKPathDirection.Clockwise));
        c.Shadow(body, 0, 2.5f, 2.2f, new SKColor(40, 20, 10, 90));
        using (var lp = G.Fill(pal.Lip)) c.DrawPath(body, lp);
        using var top = G.Path(b => b.AddRoundRect(face, radius, radius, SKPathDirection.Clockwise));
        using (var f = G.Linear(0, face.Top, 0, face.Bottom, pal.Top, pal.Bottom)) c.DrawPath(top, f);
        // gloss
        c.Save();
        // The gloss is clipped to the face so it cannot spill over the rounded corners. The clip
        // is lifted before the outlines, which would otherwise lose their outer half.
        c.ClipPath(top, SKClipOperation.Intersect, true);
        using (var gl = G.Linear(0, face.Top, 0, face.MidY, SKColors.White.A(150), SKColors.White.A(20)))
        {
            var gr = new SKRect(face.Left + radius * 0.35f, face.Top + face.Height * 0.08f, face.Right - radius * 0.35f, face.MidY);
            c.DrawRoundRect(gr, face.Height * 0.22f, face.Height * 0.22f, gl);
        }
        c.Restore();
        // The dark outline goes round face and lip together; the thin line after it marks only
        // where the face meets the lip.
        using (var o = G.Stroke(pal.Outline, 2.6f)) c.DrawPath(body, o);
        using (var o2 = G.Stroke(pal.Lip.Darker(0.1f).A(160), 1.2f)) c.DrawPath(top, o2);
        return face;
    }

    public static Img Button(float w, float h, string label, Pal pal, Action<SKCanvas, SKRect>? icon = null, float textScale = 0.44f)
    {
        var img = new Img(w, h);
        var face = ButtonBase(img.Canvas, w, h, pal);
        var tx = face.MidX;
        // Room for the round ends: a 216 × 72 button has a face 208 wide and about 59 high, which
        // leaves the label about 167. Text.Draw shrinks a wider label to fit.
        var maxW = face.Width - face.Height * 0.7f;
        if (icon != null)
        {
            // The icon box is 0.65 of the face height wide and 0.64 high, so it is nearly square
            // whatever the button's width.
            var iconRect = new SKRect(face.Left + face.Height * 0.3f, face.Top + face.Height * 0.18f, face.Left + face.Height * 0.95f, face.Bottom - face.Height * 0.18f);
            icon(img.Canvas, iconRect);
            tx = (iconRect.Right + face.Right - face.Height * 0.25f) / 2;
            // Text.Draw takes a limit of zero or less as no limit, so a button with an icon needs
            // a face wider than 1.3 times its height for shrinking to work.
            maxW = face.Right - face.Height * 0.35f - iconRect.Right;
        }
        // Dividing and multiplying by 0.72 cancel out, so the letter size is simply face height
        // times textScale.
        Text.Draw(img.Canvas, label, tx, face.MidY + 1, face.Height * textScale / 0.72f * 0.72f, SKColors.White, pal.Outline, face.Height * 0.07f, maxW);
        return img;
    }

    public static Img Round(float size, Pal pal, Action<SKCanvas, float, float, float> icon)
    {
        var img = new Img(size, size);
        var c = img.Canvas;
        var lip = size * 0.06f;
        // For size 96 the lip is 5.76 and r is 41.12, so the body runs from 3 down to 91.
        // Title.SoundOff repeats this arithmetic to lay its slash over the button, so change both
        // together.
        var r = (size - 8 - lip) / 2;
        var cx = size / 2;
        var cy = 3 + r;
        using var body = G.Path(b => b.AddRoundRect(new SKRect(cx - r, cy - r, cx + r, cy + r + lip), r, r, SKPathDirection.Clockwise));
        c.Shadow(body, 0, 2.5f, 2.2f, new SKColor(40, 20, 10, 90));
        c.DrawPath(body, G.Fill(pal.Lip));
        using var face = G.Circle(cx, cy, r);
        using (var f = G.Linear(0, cy - r, 0, cy + r, pal.Top, pal.Bottom)) c.DrawPath(face, f);
        using (var gl = G.Linear(0, cy - r, 0, cy, SKColors.White.A(150), SKColors.White.A(10)))
        {
            c.Ellipse(cx, cy - r * 0.45f, r * 0.72f, r * 0.42f, gl);
        }
        using (var o = G.Stroke(pal.Outline, 2.6f)) c.DrawPath(body, o);
        using (var o2 = G.Stroke(pal.Lip.Darker(0.1f).A(160), 1.2f)) c.DrawPath(face, o2);
        // The icon gets the face's centre and radius, not the picture's, because the lip pushes
        // the face upward.
        icon(c, cx, cy, r);
        return img;
    }

    /// <summary>A soft cream card with a brown outline and a gentle drop shadow.</summary>
    public static void Card(SKCanvas c, SKRect r, float radius, SKColor? fill = null, SKColor? border = null, float borderW = 4)
    {
        using var p = G.Path(b => b.AddRoundRect(r, radius, radius, SKPathDirection.Clockwise));
        c.Shadow(p, 0, 4, 5, new SKColor(40, 20, 10, 80));
        using (var f = G.Linear(0, r.Top, 0, r.Bottom, (fill ?? Paper).Lighter(0.3f), fill ?? Paper)) c.DrawPath(p, f);
        using (var o = G.Stroke(border ?? G.C(0xC89A62), borderW)) c.DrawPath(p, o);
        // The dashed stitching sits 1.8 border widths inside the edge, 7.2 for the default border.
        // The border and shadow reach beyond r, so callers must inset r from the picture's edge.
        var inner = SKRect.Inflate(r, -borderW * 1.8f, -borderW * 1.8f);
        using var dash = G.Stroke((border ?? G.C(0xC89A62)).A(110), 1.4f);
        dash.PathEffect = SKPathEffect.CreateDash([6f, 5f], 0);
        c.DrawRoundRect(inner, radius - borderW, radius - borderW, dash);
    }

    /// <summary>A ribbon banner with folded tails, for headers.</summary>
    public static void Ribbon(SKCanvas c, SKRect r, Pal pal)
    {
        // The tails stick out past r by 0.55 of its height and hang 0.2 below it. A ribbon 48 high
        // needs about 26 free at each side and 10 underneath, plus the outline.
        var tail = r.Height * 0.55f;
        foreach (var s in new[] { -1, 1 })
        {
            // s mirrors the tail: -1 builds it leftward from the left edge, 1 rightward from the
            // right. Each starts slightly inside r, where the body drawn later hides the join.
            var x = s < 0 ? r.Left : r.Right;
            using var t = G.Poly(new SKPoint(x - s * tail * 0.2f, r.Top + r.Height * 0.3f), new SKPoint(x + s * tail, r.Top + r.Height * 0.3f),
                new SKPoint(x + s * tail * 0.6f, r.Top + r.Height * 0.75f), new SKPoint(x + s * tail, r.Bottom + r.Height * 0.2f), new SKPoint(x - s * tail * 0.2f, r.Bottom + r.Height * 0.2f));
            c.FillStroke(t, pal.Lip, pal.Outline, 2.5f);
        }
        using var body = G.Path(b =>
        {
            b.MoveTo(r.Left, r.Top);
            // A quadratic curve reaches half way to its control point, so both edges bow up by
            // 0.06 of the height, about 3 for a ribbon 48 high.
            b.QuadTo(r.MidX, r.Top - r.Height * 0.12f, r.Right, r.Top);
            b.LineTo(r.Right, r.Bottom);
            b.QuadTo(r.MidX, r.Bottom - r.Height * 0.12f, r.Left, r.Bottom);
            b.Close();
        });
        c.Shadow(body, 0, 3, 3, new SKColor(40, 20, 10, 80));
        using (var f = G.Linear(0, r.Top, 0, r.Bottom, pal.Top, pal.Bottom)) c.FillStroke(body, f, pal.Outline, 2.8f);
        using var st = G.Stroke(SKColors.White.A(150), 1.5f);
        st.PathEffect = SKPathEffect.CreateDash([5f, 4f], 0);
        c.DrawLine(r.Left + 8, r.Top + 5, r.Right - 8, r.Top + 5, st);
        c.DrawLine(r.Left + 8, r.Bottom - 7, r.Right - 8, r.Bottom - 7, st);
    }

    /// <summary>A small rounded label plate with text.</summary>
    public static Img Label(float w, float h, string text, SKColor fill, SKColor textCol, SKColor border)
    {
        var img = new Img(w, h);
        var r = new SKRect(2, 2, w - 2, h - 4);
        using var p = G.Path(b => b.AddRoundRect(r, r.Height / 2, r.Height / 2, SKPathDirection.Clockwise));
        img.Canvas.Shadow(p, 0, 1.5f, 1.5f, new SKColor(40, 20, 10, 70));
        using (var f = G.Linear(0, r.Top, 0, r.Bottom, fill.Lighter(0.25f), fill)) img.Canvas.FillStroke(p, f, border, 2.2f);
        // A 160 × 44 plate has a pill 156 × 38, giving letters of about 21 and a limit of about
        // 133 before they shrink.
        Text.Plain(img.Canvas, text, r.MidX, r.MidY, r.Height * 0.56f, textCol, 0.05f, r.Width - r.Height * 0.6f);
        return img;
    }

    // icons drawn inside round buttons ------------------------------------------------------------

    public static void NoteIcon(SKCanvas c, float cx, float cy, float r)
    {
        var col = SKColors.White;
        var ol = Pal.Blue.Outline;
        using var p = G.Path(b =>
        {
            b.AddOval(new SKRect(cx - r * 0.5f, cy + r * 0.12f, cx - r * 0.08f, cy + r * 0.45f), SKPathDirection.Clockwise);
            b.AddOval(new SKRect(cx + r * 0.1f, cy + r * 0.0f, cx + r * 0.52f, cy + r * 0.33f), SKPathDirection.Clockwise);
            b.AddPoly([new SKPoint(cx - r * 0.16f, cy + r * 0.3f), new SKPoint(cx - r * 0.16f, cy - r * 0.38f), new SKPoint(cx + r * 0.46f, cy - r * 0.52f), new SKPoint(cx + r * 0.46f, cy + r * 0.18f),
                new SKPoint(cx + r * 0.36f, cy + r * 0.18f), new SKPoint(cx + r * 0.36f, cy - r * 0.3f), new SKPoint(cx - r * 0.06f, cy - r * 0.2f), new SKPoint(cx - r * 0.06f, cy + r * 0.3f)], true);
        });
        // Merging the two heads and the stem into one shape keeps the outline from showing where
        // they overlap. If Simplify gives null, a copy is used, so m and p can each be disposed.
        using var m = p.Simplify() ?? new SKPath(p);
        using (var o = G.Stroke(ol, r * 0.14f)) c.DrawPath(m, o);
        c.DrawPath(m, G.Fill(col));
    }

    public static void ArrowIcon(SKCanvas c, float cx, float cy, float r, bool right)
    {
        // s flips the x offsets, so one set of points serves both directions.
        var s = right ? 1 : -1;
        using var p = G.Poly(new SKPoint(cx - s * r * 0.42f, cy - r * 0.18f), new SKPoint(cx + s * r * 0.02f, cy - r * 0.18f), new SKPoint(cx + s * r * 0.02f, cy - r * 0.46f),
            new SKPoint(cx + s * r * 0.5f, cy), new SKPoint(cx + s * r * 0.02f, cy + r * 0.46f), new SKPoint(cx + s * r * 0.02f, cy + r * 0.18f), new SKPoint(cx - s * r * 0.42f, cy + r * 0.18f));
        using (var o = G.Stroke(Pal.Orange.Outline, r * 0.16f)) c.DrawPath(p, o);
        // This white stroke thickens the arrow by 0.03 r and covers part of the outline, leaving
        // 0.05 r of it visible.
        using (var f = G.Stroke(SKColors.White, r * 0.06f)) c.DrawPath(p, f);
        c.DrawPath(p, G.Fill(SKColors.White));
    }

    public static void PauseIcon(SKCanvas c, float cx, float cy, float r, SKColor outline)
    {
        foreach (var dx in new[] { -0.22f, 0.22f })
        {
            // The bars span 0.10 r to 0.34 r on either side of the centre; their outlines leave a
            // gap of 0.06 r between them.
            using var bar = G.RoundRect(cx + dx * r - r * 0.12f, cy - r * 0.4f, r * 0.24f, r * 0.8f, r * 0.08f);
            using (var o = G.Stroke(outline, r * 0.14f)) c.DrawPath(bar, o);
            c.DrawPath(bar, G.Fill(SKColors.White));
        }
    }

    public static void MenuIcon(SKCanvas c, float cx, float cy, float r, SKColor outline)
    {
        foreach (var dy in new[] { -0.3f, 0f, 0.3f })
        {
            // Bars 0.3 r apart and 0.16 r high leave 0.14 r between them, and the outlines take
            // 0.13 r of that. A thicker outline would make them touch.
            using var bar = G.RoundRect(cx - r * 0.42f, cy + dy * r - r * 0.08f, r * 0.84f, r * 0.16f, r * 0.08f);
            using (var o = G.Stroke(outline, r * 0.13f)) c.DrawPath(bar, o);
            c.DrawPath(bar, G.Fill(SKColors.White));
        }
    }

    public static void CrossIcon(SKCanvas c, float cx, float cy, float r, SKColor col, SKColor outline, float w)
    {
        // Here r is half the cross's extent, not the button's radius. Both outline strokes come
        // before the coloured ones, or the second would cut across the first arm.
        using var o = G.Stroke(outline, w * 1.7f);
        c.DrawLine(cx - r, cy - r, cx + r, cy + r, o);
        c.DrawLine(cx + r, cy - r, cx - r, cy + r, o);
        using var f = G.Stroke(col, w);
        c.DrawLine(cx - r, cy - r, cx + r, cy + r, f);
        c.DrawLine(cx + r, cy - r, cx - r, cy + r, f);
    }

    public static void ShareIcon(SKCanvas c, SKRect r, SKColor col, SKColor outline)
    {
        var s = r.Height;
        // Every x offset is measured from the left by the height, so r should be at least 0.89 of
        // its height wide to hold the dots.
        var pts = new[] { new SKPoint(r.Left + s * 0.72f, r.Top + s * 0.2f), new SKPoint(r.Left + s * 0.25f, r.MidY), new SKPoint(r.Left + s * 0.72f, r.Bottom - s * 0.2f) };
        using (var ol = G.Stroke(outline, s * 0.2f))
        {
            c.DrawLine(pts[0], pts[1], ol);
            c.DrawLine(pts[1], pts[2], ol);
        }
        using (var ln = G.Stroke(col, s * 0.08f))
        {
            c.DrawLine(pts[0], pts[1], ln);
            c.DrawLine(pts[1], pts[2], ln);
        }
        // The dots come last to cover the line ends.
        foreach (var p in pts)
        {
            c.Dot(p.X, p.Y, s * 0.17f, outline);
            c.Dot(p.X, p.Y, s * 0.12f, col);
        }
    }

    public static void Magnifier(SKCanvas c, float cx, float cy, float r, SKColor outline)
    {
        // The handle starts inside the lens, which is painted over it, and reaches 1.35 r right
        // and down, so leave more room on those sides.
        c.Line(cx + r * 0.6f, cy + r * 0.6f, cx + r * 1.35f, cy + r * 1.35f, outline, r * 0.5f);
        using var ring = G.Circle(cx, cy, r);
        c.DrawPath(ring, G.Fill(G.C(0xDFF4FF)));
        c.DrawPath(ring, G.Stroke(outline, r * 0.3f));
        c.Ellipse(cx - r * 0.3f, cy - r * 0.3f, r * 0.28f, r * 0.18f, SKColors.White);
    }
}
