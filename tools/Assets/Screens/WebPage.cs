/*
 * Draws the web panel's top bar and close button, neither of which carries words, so both are
 * saved once through Parts.
 */
using PimboJigsaw.Game.Common;
using SkiaSharp;

namespace PimboJigsaw.Assets.Screens;

/// <summary>The web page panel: its leafy top bar and the close button.</summary>
static class WebPage
{
    public static void Write(Output o)
    {
        Parts.Save(o, Art.Web.TopBar, WebBar());
        Parts.Save(o, Art.Web.Close, Ui.Round(72, Pal.Pink, (c, x, y, r) => Ui.CrossIcon(c, x, y, r * 0.32f, SKColors.White, Pal.Pink.Outline, r * 0.18f)));
    }

    static Img WebBar()
    {
        var img = new Img(640, 100);
        var c = img.Canvas;
        // The bar's body ends at 92, leaving the last 8 rows for the edge shadow.
        using (var f = G.Linear(0, 0, 0, 92, G.C(0xA6E38C), G.C(0x5DBB5A))) c.DrawRect(0, 0, 640, 92, f);
        c.Line(0, 4, 640, 4, SKColors.White.A(110), 2);
        using (var edge = G.Linear(0, 90, 0, 100, new SKColor(30, 60, 30, 110), new SKColor(30, 60, 30, 0))) c.DrawRect(0, 90, 640, 10, edge);
        c.Line(0, 91, 640, 91, Pal.Green.Outline, 3);
        var rng = new Rng(17);
        // Odd passes shift by 520, so three leaves go to each side.
        for (var i = 0; i < 6; i++) Kit.Leaf(c, rng.R(0, 120) + (i % 2) * 520, rng.R(15, 80), 20, rng.R(0, 360), G.C(0xC8F0B0).A(140), false);
        return img;
    }
}
