/*
 * Gathers drawing helpers and wood colours shared by the art builders. Methods that return an Img
 * or a path pass its ownership to the caller; for an Img, Save ends that ownership by writing it
 * and then disposing it, so the image must not be used afterwards.
 */
using SkiaSharp;

namespace PimboJigsaw.Assets;

/// <summary>Pieces of art several screens draw: the wood colours, flat fills, cards, the button face with a coloured rim, the little piece mark.</summary>
static class Parts
{
    public static readonly SKColor Wood = G.C(0xC8925A);
    public static readonly SKColor WoodDark = G.C(0x8A5A30);

    /// <summary>Saves a picture and lets its drawing go.</summary>
    public static void Save(Output o, string name, Img img)
    {
        o.Png(name, img);
        img.Dispose();
    }

    /// <summary>
    /// Keeps the face's gradient, takes the outline from ink and sets the lip halfway between both
    /// lips. Orange.With(Green) is thus an orange button with a green outline. The with expression
    /// makes a copy, so the shared palettes stay unchanged.
    /// </summary>
    public static Pal With(this Pal face, Pal ink) => face with { Outline = ink.Outline, Lip = G.Mix(face.Lip, ink.Lip, 0.5f) };

    /// <summary>
    /// Leaves the face empty for the caller to draw on; the face rectangle that ButtonBase returns
    /// is not passed on.
    /// </summary>
    public static Img Blank(float w, float h, Pal pal)
    {
        var img = new Img(w, h);
        Ui.ButtonBase(img.Canvas, w, h, pal);
        return img;
    }

    public static Img Solid(SKColor col)
    {
        var img = new Img(8, 8);
        img.Canvas.Clear(col);
        return img;
    }

    /// <summary>A tiny puzzle-piece outline used as an icon.</summary>
    public static SKPath PieceMark(float cx, float cy, float r) => G.Path(b =>
    {
        b.MoveTo(cx - r, cy - r);
        b.LineTo(cx - r * 0.3f, cy - r);
        // Controls at 1.7r pull the tab to 1.525r from the centre, so leave more room than r above
        // and to the right.
        b.CubicTo(cx - r * 0.5f, cy - r * 1.7f, cx + r * 0.5f, cy - r * 1.7f, cx + r * 0.3f, cy - r);
        b.LineTo(cx + r, cy - r);
        b.LineTo(cx + r, cy - r * 0.3f);
        b.CubicTo(cx + r * 1.7f, cy - r * 0.5f, cx + r * 1.7f, cy + r * 0.5f, cx + r, cy + r * 0.3f);
        b.LineTo(cx + r, cy + r);
        b.LineTo(cx - r, cy + r);
        b.Close();
    });

    public static Img Card(float w, float h, string? title)
    {
        var img = new Img(w, h);
        var c = img.Canvas;
        Ui.Card(c, new SKRect(6, 6, w - 6, h - 10), 34, G.C(0xFFF8EC), WoodDark, 5);
        if (title != null)
        {
            // Only the bar's width follows the card; its height is fixed at 82, and the icon and
            // title are placed from its middle.
            var bar = new SKRect(18, 18, w - 18, 100);
            using var bp = G.Path(b => b.AddRoundRect(bar, 24, 24, SKPathDirection.Clockwise));
            using (var f = G.Linear(0, bar.Top, 0, bar.Bottom, Pal.Pink.Top, Pal.Pink.Bottom)) c.FillStroke(bp, f, Pal.Pink.Outline, 3);
            c.Ellipse(bar.MidX, bar.Top + 18, bar.Width * 0.42f, 10, SKColors.White.A(100));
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
}
