/*
 * Draws the share panel's card and buttons once per language, since the wording comes from the
 * catalogue passed in.
 */
using PimboJigsaw.Game.Common;
using SkiaSharp;

namespace PimboJigsaw.Assets.Screens;

/// <summary>The share panel: its card and its copy and folder buttons.</summary>
static class Sharing
{
    public static void Write(Output o)
    {
        o.Lettered(Art.Share.Panel, t => Parts.Card(580, 780, t["Sharing.Title"]));
        o.Lettered(Art.Buttons.Copy, t => Ui.Button(216, 72, t["Sharing.Copy"], Pal.Green));
        // A scale of 0.36 letters this face at about 21 instead of 26.
        o.Lettered(Art.Buttons.Copied, t => Ui.Button(216, 72, t["Sharing.Copied"], Pal.Orange, textScale: 0.36f));
        o.Lettered(Art.Buttons.Folder, t => Ui.Button(264, 72, t["Sharing.Folder"], Pal.Blue, textScale: 0.36f));
    }
}
