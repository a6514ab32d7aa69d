using PimboJigsaw.Game.Common;
using SkiaSharp;

namespace PimboJigsaw.Assets.Screens;

/// <summary>
/// What several screens show: the digits, the arrows, the way back to the title, closing, sharing,
/// the app list, the spinner and the flat fills (the program's icon is drawn by Icons).
/// </summary>
static class Common
{
    public static void Write(Output o)
    {
        Digits(o);
        Parts.Save(o, Art.Buttons.Next, Ui.Round(88, Pal.Orange, (c, x, y, r) => Ui.ArrowIcon(c, x, y, r, true)));
        Parts.Save(o, Art.Buttons.Back, Ui.Round(88, Pal.Orange, (c, x, y, r) => Ui.ArrowIcon(c, x, y, r, false)));
        o.Lettered(Art.Buttons.Title, t => Ui.Button(220, 80, t["Common.ToTitle"], Pal.Blue));
        o.Lettered(Art.Buttons.Close, t => Ui.Button(220, 80, t["Common.Close"], Pal.Green));
        o.Lettered(Art.Buttons.Share, t => Ui.Button(200, 80, t["Result.Share"], Pal.Pink, (c, r) => Ui.ShareIcon(c, r, SKColors.White, Pal.Pink.Outline)));
        o.Lettered(Art.Buttons.Kaluma, t => Ui.Button(220, 80, t["Title.OtherApps"], Pal.Pink));
        Parts.Save(o, Art.Ui.Button, Parts.Blank(240, 76, Pal.Green));
        Parts.Save(o, Art.Web.Spinner, Spinner(72));
        Parts.Save(o, Art.Ui.White, Parts.Solid(SKColors.White));
    }

    static void Digits(Output o)
    {
        foreach (var (names, w, h) in new[] { (Art.Digits.Big, 44f, 64f), (Art.Digits.Small, 26f, 38f) })
            for (var d = 0; d <= 9; d++)
            {
                using var img = new Img(w, h);
                Text.Draw(img.Canvas, d.ToString(), w / 2, h / 2 - h * 0.02f, h * 0.8f, SKColors.White, Ui.Brown, h * 0.075f, w - h * 0.22f, fill2: G.C(0xFFF0C8));
                o.Png(names[d], img);
            }
    }

    /// <summary>A ring of dots, brightest at the top: the game turns it while a page or a check is under way.</summary>
    static Img Spinner(float size)
    {
        var img = new Img(size, size);
        var c = img.Canvas;
        var r = size * 0.36f;
        const int n = 10;
        for (var i = 0; i < n; i++)
        {
            var a = -MathF.PI / 2 + i * 2 * MathF.PI / n;
            var t = 1f - i / (float)n;
            using var p = G.Fill(G.Mix(Pal.Green.Outline, SKColors.White, 0.6f * (1f - t)).A((int)(70 + 185 * t)));
            c.DrawCircle(size / 2 + r * MathF.Cos(a), size / 2 + r * MathF.Sin(a), size * (0.05f + 0.045f * t), p);
        }
        return img;
    }
}
