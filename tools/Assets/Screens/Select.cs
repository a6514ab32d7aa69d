using PimboJigsaw.Game.Common;
using SkiaSharp;

namespace PimboJigsaw.Assets.Screens;

/// <summary>The stage selection: its backdrop, the header, the level switch, the stage tiles with their labels and marks.</summary>
static class Select
{
    const float W = Backdrops.W, H = Backdrops.H;
    static readonly SKColor WoodDark = Parts.WoodDark;

    // Inside Select/Tile.png (280 × 360 ref): the thumbnail window; the badge's seat is under it.
    public static readonly SKRect TileWindow = new(30, 18, 250, 293);

    public static void Write(Output o)
    {
        Backdrops.Save(o, Art.Select.Background, Background);
        o.Lettered(Art.Select.Header, t => Header(520, 90, t["Select.Header"]));
        o.Lettered(Art.Select.LevelEasy, t => Level(t["Select.Easy"], t.Format("Select.Pieces", ("pieces", Levels.Easy.Pieces)), Pal.Green));
        o.Lettered(Art.Select.LevelHard, t => Level(t["Select.Hard"], t.Format("Select.Pieces", ("pieces", Levels.Hard.Pieces)), Pal.Orange));
        Parts.Save(o, Art.Select.Tile, Tile());
        for (var i = 1; i <= Levels.StageCount; i++)
        {
            var n = i;
            o.Lettered(Art.Select.StageLabel(n), t => Ui.Label(160, 44, t.Format("Select.Stage", ("stage", n)), G.C(0xFFE9B8), Ui.Brown, WoodDark));
        }
        o.Lettered(Art.Select.BestLabel, t => Ui.Label(80, 36, t["Select.Best"], G.C(0xFFD36A), Ui.Brown, WoodDark));
        o.Lettered(Art.Select.CompOpen, t => Badge(t["Select.Completed"], Pal.Gold, true));
        o.Lettered(Art.Select.CompLocked, t => Badge(t["Select.NotCleared"], Pal.Grey, false));
        o.Lettered(Art.Select.Continue, t => ContinueMark(t["Select.Continue"]));
    }

    static void Background(SKCanvas c)
    {
        var rng = new Rng(12);
        Backdrops.Pattern(c, rng, G.C(0xE4F6D6), G.C(0xFFF4DC), G.C(0x7CC46A));
        // soft meadow at the very bottom and top framing
        Kit.Hill(c, W, H, 1180, 20, 1.2f, 1.0f, G.C(0xB4E39A), G.C(0x98D482));
        Kit.Meadow(c, rng, 0, 1170, W, 1280, G.C(0x5FA94A), [G.C(0xFFFFFF), G.C(0xFFD23F), G.C(0xFF9EC0)], 140);
        using var top = G.Linear(0, 0, 0, 140, G.C(0x9ED8FF), G.C(0x9ED8FF).A(0));
        c.DrawRect(0, 0, W, 140, top);
        Kit.Cloud(c, 90, 70, 40);
        Kit.Cloud(c, 560, 90, 34);
    }

    static Img Header(float w, float h, string text)
    {
        var img = new Img(w, h);
        Ui.Ribbon(img.Canvas, new SKRect(44, 14, w - 44, h - 20), Pal.Orange);
        Text.Draw(img.Canvas, text, w / 2, h / 2 - 4, 34, SKColors.White, Pal.Orange.Outline, 4.5f, w - 120);
        return img;
    }

    static Img Level(string name, string pieces, Pal pal)
    {
        var img = new Img(300, 80);
        var face = Ui.ButtonBase(img.Canvas, 300, 80, pal);
        // a little piece mark
        using (var piece = Parts.PieceMark(face.Left + 34, face.MidY, 16))
        {
            img.Canvas.FillStroke(piece, SKColors.White, pal.Outline, 2.5f);
        }
        Text.Draw(img.Canvas, name, face.Left + 130, face.MidY, 27, SKColors.White, pal.Outline, 3.5f, 124);
        Text.Draw(img.Canvas, pieces, face.Right - 46, face.MidY + 2, 18, G.C(0xFFF6C8), pal.Outline, 3f, 68);
        return img;
    }

    static Img Tile()
    {
        var img = new Img(280, 360);
        var c = img.Canvas;
        // The card runs on below the window, so the completion badge sits under the picture and covers none of it.
        var card = new SKRect(6, 4, 274, 354);
        Ui.Card(c, card, 22, G.C(0xFFF4DE), WoodDark, 4);
        // window for the thumbnail: a soft inset well
        var win = TileWindow;
        using var well = G.Path(b => b.AddRoundRect(SKRect.Inflate(win, 5, 5), 12, 12, SKPathDirection.Clockwise));
        c.DrawPath(well, G.Fill(G.C(0xE6C89A)));
        c.DrawPath(well, G.Stroke(WoodDark.A(200), 2));
        c.DrawRect(win, G.Fill(G.C(0xFFFBF2)));
        using var inner = G.Blurred(new SKColor(80, 50, 20, 70), 3);
        c.Save();
        c.ClipRect(win);
        using var ring = G.Stroke(new SKColor(80, 50, 20, 70), 6);
        ring.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
        c.DrawRect(win, ring);
        c.Restore();
        // base strip for "ベスト" and the time digits
        c.DrawLine(26, 300, 254, 300, G.Stroke(WoodDark.A(60), 1.5f));
        return img;
    }

    /// <summary>
    /// The completion badges under a tile's picture (180 × 56): the cleared one with a magnifier (it
    /// opens the picture), the not-yet one with the dashed outline of a piece still to be put in
    /// (every stage is open, so no lock).
    /// </summary>
    static Img Badge(string text, Pal pal, bool magnifier)
    {
        var img = new Img(180, 56);
        var c = img.Canvas;
        var r = new SKRect(3, 3, 177, 51);
        using var p = G.Path(b => b.AddRoundRect(r, 24, 24, SKPathDirection.Clockwise));
        c.Shadow(p, 0, 2, 2, new SKColor(40, 20, 10, 90));
        using (var f = G.Linear(0, r.Top, 0, r.Bottom, pal.Top, pal.Bottom)) c.FillStroke(p, f, pal.Outline, 2.5f);
        c.Ellipse(r.MidX, r.Top + 11, r.Width * 0.38f, 6.5f, SKColors.White.A(110));
        if (magnifier)
        {
            Ui.Magnifier(c, 31, 24, 10.5f, pal.Outline);
        }
        else
        {
            using var piece = Parts.PieceMark(31, 29, 10f);
            using var dash = G.Stroke(SKColors.White, 2.8f);
            dash.PathEffect = SKPathEffect.CreateDash([5f, 3.4f], 0);
            c.DrawPath(piece, G.Fill(pal.Outline.A(90)));
            c.DrawPath(piece, dash);
        }
        // The words keep clear of the mark at the left: a long one ("Not cleared") shrinks instead.
        Text.Draw(c, text, 111, 27, 24, SKColors.White, pal.Outline, 3.2f, 110);
        return img;
    }

    /// <summary>The mark of a stage with a puzzle in progress: a small blue pill with a play arrow.</summary>
    static Img ContinueMark(string text)
    {
        var img = new Img(130, 44);
        var c = img.Canvas;
        var r = new SKRect(3, 3, 127, 39);
        using var p = G.Path(b => b.AddRoundRect(r, 18, 18, SKPathDirection.Clockwise));
        c.Shadow(p, 0, 2, 2, new SKColor(40, 20, 10, 90));
        using (var f = G.Linear(0, r.Top, 0, r.Bottom, Pal.Blue.Top, Pal.Blue.Bottom)) c.FillStroke(p, f, Pal.Blue.Outline, 2.5f);
        c.Ellipse(r.MidX, r.Top + 9, r.Width * 0.38f, 5, SKColors.White.A(110));
        using (var arrow = G.Poly(new SKPoint(17, 12), new SKPoint(31, 21), new SKPoint(17, 30)))
        {
            c.FillStroke(arrow, SKColors.White, Pal.Blue.Outline, 2f);
        }
        Text.Draw(c, text, 78, 21, 19, SKColors.White, Pal.Blue.Outline, 3, 86);
        return img;
    }
}
