/*
 * Draws the number pictures and the title logo, each on its own Img, and hands them to Output.Png
 * under fixed resource names. Output.Png throws if Text.Words holds anything, so neither method
 * may leave recorded words behind.
 */
using SkiaSharp;

namespace PimboJigsaw.Assets;

/// <summary>Numerals and the title logo.</summary>
static class Lettering
{
    public static void Digits(Output o)
    {
        foreach (var (prefix, w, h) in new[] { ("Big", 44f, 64f), ("Sml", 26f, 38f) })
            for (var d = 0; d <= 9; d++)
            {
                using var img = new Img(w, h);
                // Measures are shares of w and h, so both sizes look alike; for Big, h * 0.8 is
                // 51.2.
                Text.Draw(img.Canvas, d.ToString(), w / 2, h / 2 - h * 0.02f, h * 0.8f, SKColors.White, Ui.Brown, h * 0.075f, w - h * 0.22f, fill2: G.C(0xFFF0C8));
                o.Png($"Digits/{prefix}{d}", img);
            }
    }

    public static void Logo(Output o)
    {
        using var img = new Img(560, 230);
        var c = img.Canvas;
        // "もりのピムボ": each letter bounces a little
        const string title = "もりのピムボ";
        // Read with the same index as the title, so a longer title needs more colours or cols[i]
        // throws.
        var cols = new[] { G.C(0xFF9A3C), G.C(0xFF7F5A), G.C(0xFFB13C), G.C(0xFF8A3C), G.C(0xFF6F6F), G.C(0xFFA63C) };
        var x0 = 58f;
        const float step = 89f;
        for (var i = 0; i < title.Length; i++)
        {
            c.Save();
            var x = x0 + i * step;
            var y = 78 + (i % 2 == 0 ? -4 : 5);
            // Turns each letter about its own point; Save and Restore keep the tilts from adding
            // up.
            c.RotateDegrees(i % 2 == 0 ? -5 : 4, x, y);
            Text.Draw(c, title[i].ToString(), x, y, 92, cols[i].Lighter(0.35f), Ui.Brown, 7.5f, 0, cols[i], keyline: true);
            c.Restore();
        }
        // leaf on the "ボ"
        Kit.Leaf(c, 520, 30, 26, -60, Pimbo.Leaf);
        Kit.Leaf(c, 522, 30, 18, -10, Pimbo.Leaf.Darker(0.1f));
        // "ジグソーパズル" on a green ribbon
        Ui.Ribbon(c, new SKRect(110, 138, 450, 186), Pal.Green);
        Text.Draw(c, "ジグソーパズル", 280, 161, 34, SKColors.White, Pal.Green.Outline, 4, 320, spacing: 2);
        Text.Draw(c, "Pimbo Jigsaw", 280, 211, 24, G.C(0xFFF3DC), Ui.Brown, 4, 300, spacing: 1);
        // small puzzle-piece marks
        Kit.Sparkle(c, 30, 150, 12, G.C(0xFFE27A));
        Kit.Sparkle(c, 530, 160, 10, G.C(0xFFE27A));
        o.Png("Title/Logo", img);
    }
}
