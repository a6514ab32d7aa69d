using PimboJigsaw.Game.Common;
using SkiaSharp;

namespace PimboJigsaw.Assets.Screens;

/// <summary>The launch screen: its backdrop with the logo, the start button and the privacy and contact buttons.</summary>
static class Launch
{
    const float W = Backdrops.W, H = Backdrops.H;

    public static void Write(Output o)
    {
        // The backdrop shows the logo of its own language, so the title's logo is drawn first.
        Backdrops.Lettered(o, Art.Launch.Picture, (c, t) => Backdrop(c, o.PathOf(Output.InLanguage(Art.Title.Logo, t.Language))));
        o.Lettered(Art.Launch.StartButton, t => Ui.Button(300, 96, t["Launch.Start"], Pal.Orange));
        o.Lettered(Art.Launch.PrivacyButton, t => Ui.Button(260, 60, t["Launch.Privacy"], Pal.Cream.With(Pal.Green), textScale: 0.4f));
        o.Lettered(Art.Launch.ContactButton, t => Ui.Button(260, 60, t["Launch.Contact"], Pal.Cream.With(Pal.Green), textScale: 0.42f));
    }

    static void Backdrop(SKCanvas c, string logoFile)
    {
        var rng = new Rng(15);
        Backdrops.Pattern(c, rng, G.C(0xFFF4DC), G.C(0xE4F6D6), G.C(0xF2A65A));
        Kit.Glow(c, W / 2, 700, 300, SKColors.White.A(200));
        using (var logo = SKBitmap.Decode(logoFile))
        {
            c.Blit(logo, new SKRect(40, 250, 600, 480));
        }
        Kit.Hill(c, W, H, 920, 24, 1.2f, 1.0f, G.C(0xB4E39A), G.C(0x98D482));
        Kit.Meadow(c, rng, 0, 910, W, 1280, G.C(0x5FA94A), [G.C(0xFFFFFF), G.C(0xFFD23F), G.C(0xFF9EC0)], 260);
        Pimbo.Draw(c, 320, 860, 105, new Pose(Arms.Wave, Eyes.Happy, MouthOpen: true));
        Kit.Sparkle(c, 170, 600, 14, G.C(0xFFD04A));
        Kit.Sparkle(c, 480, 560, 10, G.C(0xFFD04A));
        Kit.Butterfly(c, 520, 700, 14, G.C(0xFFB3D9), 10);
        // The maker's line, just inside the bottom of the 9:16 view (the version line sits above it).
        Text.Draw(c, "(C) PIMBO FOREST", W / 2, 1197, 15, SKColors.White, G.C(0x3E7A32), 2.2f, shadow: false);
    }
}
