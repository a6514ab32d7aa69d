using PimboJigsaw.Game.Common;
using SkiaSharp;

namespace PimboJigsaw.Assets.Screens;

/// <summary>The completed-picture view: the dark backdrop and the hint that a tap closes it.</summary>
static class Completed
{
    public static void Write(Output o)
    {
        Parts.Save(o, Art.Comp.Backdrop, Parts.Solid(new SKColor(16, 24, 60, 236)));
        o.Lettered(Art.Comp.Hint, t => Ui.Label(220, 40, t["Completed.Hint"], new SKColor(30, 40, 80, 230), SKColors.White, SKColors.White.A(160)));
    }
}
