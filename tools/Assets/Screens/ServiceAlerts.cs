using PimboJigsaw.Game.Common;
using SkiaSharp;

namespace PimboJigsaw.Assets.Screens;

/// <summary>
/// The service alerts: the whole panel card, the dim behind it, the blank button, the card in three slices (top, a middle band the game stretches, and
/// bottom) so a panel can grow with its text without stretching its corners, and the spinner's dot.
/// </summary>
static class ServiceAlerts
{
    const float W = 560, H = 440, Cap = 64, Band = 8;

    public static void Write(Output o)
    {
        Save(o, Art.Alert.Panel, Parts.Card(560, 440, null));
        Save(o, Art.Alert.Dim, Parts.Solid(new SKColor(0, 0, 0, 140)));
        Save(o, Art.Alert.Button, Parts.Blank(240, 76, Pal.Orange));
        using var card = new Img(W, H);
        Ui.Card(card.Canvas, new SKRect(6, 6, W - 6, H - 10), 34, G.C(0xFFF8EC), Parts.WoodDark, 5);
        Kit.Leaf(card.Canvas, 40, 40, 30, -30, Pimbo.Leaf);
        Kit.Leaf(card.Canvas, 44, 42, 22, 40, Pimbo.Leaf.Darker(0.1f));
        Save(o, Art.Alert.PanelTop, Slice(card, 0, Cap));
        Save(o, Art.Alert.PanelMid, Slice(card, H / 2 - Band / 2, Band));
        Save(o, Art.Alert.PanelBottom, Slice(card, H - Cap, Cap));

        var dot = new Img(14, 14);
        using (var p = new SKPaint { IsAntialias = true, Color = SKColors.White }) dot.Canvas.DrawCircle(7, 7, 6.5f, p);
        Save(o, Art.Alert.Dot, dot);
    }

    static Img Slice(Img from, float top, float height)
    {
        var img = new Img(W, height);
        var s = Img.Scale;
        using var whole = SKImage.FromBitmap(from.Bitmap);
        img.Canvas.DrawImage(whole, SKRect.Create(0, top * s, W * s, height * s), SKRect.Create(0, 0, W, height), G.Nearest);
        return img;
    }

    static void Save(Output o, string name, Img img)
    {
        o.Png(name, img);
        img.Dispose();
    }
}
