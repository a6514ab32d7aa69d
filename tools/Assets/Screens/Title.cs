using PimboJigsaw.Game.Common;
using SkiaSharp;

namespace PimboJigsaw.Assets.Screens;

/// <summary>The title screen: its forest, the logo, the start and how-to buttons, music, language and the character's site.</summary>
static class Title
{
    public static void Write(Output o)
    {
        o.Lettered(Art.Title.Logo, Logo);
        Backdrops.Save(o, Art.Title.Background, c => Backdrops.Forest(c, new Rng(11), true));
        o.Lettered(Art.Buttons.Start, t => Ui.Button(300, 96, t["Title.Start"], Pal.Orange));
        o.Lettered(Art.Buttons.Howto, t => Ui.Button(300, 96, t["Title.Howto"], Pal.Green));
        Parts.Save(o, Art.Buttons.Sound, Ui.Round(96, Pal.Blue, Ui.NoteIcon));
        Parts.Save(o, Art.Buttons.SoundOff, SoundOff(96));
        o.Lettered(Art.Buttons.Pimbo, t => SiteButton(t["Title.Site"]));
        // The language button names the language a tap turns to: the next one in the catalogue's order.
        // A round button like the music one beside it, so the pair stays clear of Pimbo's feet.
        o.Lettered(Art.Buttons.Language, t =>
        {
            var label = Next(o, t)["Language.Button"];
            return Ui.Round(96, Pal.Cream.With(Pal.Blue), (c, x, y, r) => Text.Draw(c, label, x, y + 1, r * 0.6f, SKColors.White, Pal.Blue.Outline, r * 0.11f, r * 1.42f));
        });
    }

    static TextCatalogue Next(Output o, TextCatalogue t)
    {
        var i = o.Languages.ToList().FindIndex(l => l.Language == t.Language);
        return o.Languages[(i + 1) % o.Languages.Count];
    }

    /// <summary>Only the "off" mark: a red slash over a white rim, drawn over the sound button.</summary>
    static Img SoundOff(float size)
    {
        var img = new Img(size, size);
        var c = img.Canvas;
        var lip = size * 0.06f;
        var r = (size - 8 - lip) / 2;
        var cx = size / 2;
        var cy = 3 + r;
        var d = r * 0.72f;
        using var o = G.Stroke(SKColors.White, r * 0.34f);
        c.DrawLine(cx - d, cy - d, cx + d, cy + d, o);
        using var red = G.Stroke(G.C(0xE8404A), r * 0.2f);
        c.DrawLine(cx - d, cy - d, cx + d, cy + d, red);
        using var ring = G.Stroke(G.C(0xE8404A), r * 0.1f);
        c.DrawCircle(cx, cy, r * 0.86f, ring);
        return img;
    }

    static Img SiteButton(string label)
    {
        var img = new Img(150, 110);
        var face = Ui.ButtonBase(img.Canvas, 150, 110, Pal.Cream.With(Pal.Orange), 22);
        Pimbo.Face(img.Canvas, face.MidX, face.Top + 38, 24);
        Text.Draw(img.Canvas, label, face.MidX, face.Bottom - 14, 17, SKColors.White, Pal.Orange.Outline, 3, face.Width - 14);
        return img;
    }

    static Img Logo(TextCatalogue t)
    {
        var img = new Img(560, 230);
        var c = img.Canvas;
        var cols = new[] { G.C(0xFF9A3C), G.C(0xFF7F5A), G.C(0xFFB13C), G.C(0xFF8A3C), G.C(0xFF6F6F), G.C(0xFFA63C) };
        // the name: each letter bounces a little
        var leafAt = TitleLetters(c, t["Logo.Title"], cols, t.Language == TextCatalogue.BaseLanguage);
        // a leaf on the last letter
        Kit.Leaf(c, leafAt.X, leafAt.Y, 26, -60, Pimbo.Leaf);
        Kit.Leaf(c, leafAt.X + 2, leafAt.Y, 18, -10, Pimbo.Leaf.Darker(0.1f));
        // what it is, on a green ribbon, and the line under it
        Ui.Ribbon(c, new SKRect(110, 138, 450, 186), Pal.Green);
        Text.Draw(c, t["Logo.Ribbon"], 280, 161, 34, SKColors.White, Pal.Green.Outline, 4, 320, spacing: 2);
        Text.Draw(c, t["Logo.Subtitle"], 280, 211, 24, G.C(0xFFF3DC), Ui.Brown, 4, 300, spacing: 1);
        // small puzzle-piece marks
        Kit.Sparkle(c, 30, 150, 12, G.C(0xFFE27A));
        Kit.Sparkle(c, 530, 160, 10, G.C(0xFFE27A));
        return img;
    }

    /// <summary>
    /// The logo's name, one bouncing letter at a time; gives where the leaf sits. Full-width kana
    /// stand on a fixed pitch; letters of other scripts are spaced by their own widths and the
    /// whole line kept inside the logo.
    /// </summary>
    static SKPoint TitleLetters(SKCanvas c, string title, SKColor[] cols, bool fixedPitch)
    {
        const float size = 92;
        var letters = title.EnumerateRunes().Select(r => r.ToString()).ToArray();
        var centres = new float[letters.Length];
        var scale = 1f;
        if (fixedPitch)
        {
            for (var i = 0; i < letters.Length; i++) centres[i] = 58f + i * 89f;
        }
        else
        {
            const float gap = 10f;
            var widths = letters.Select(l => l.Trim().Length == 0 ? size * 0.3f : Text.InkWidth(l, size)).ToArray();
            var total = widths.Sum() + gap * (letters.Length - 1);
            scale = MathF.Min(1f, 470f / total);
            var x = 280f - total * scale / 2;
            for (var i = 0; i < letters.Length; i++)
            {
                centres[i] = x + widths[i] * scale / 2;
                x += (widths[i] + gap) * scale;
            }
        }
        for (var i = 0; i < letters.Length; i++)
        {
            if (letters[i].Trim().Length == 0) continue;
            c.Save();
            var x = centres[i];
            var y = 78 + (i % 2 == 0 ? -4 : 5);
            c.RotateDegrees(i % 2 == 0 ? -5 : 4, x, y);
            Text.Draw(c, letters[i], x, y, size * scale, cols[i % cols.Length].Lighter(0.35f), Ui.Brown, 7.5f * scale, 0, cols[i % cols.Length], keyline: true);
            c.Restore();
        }
        if (fixedPitch) return new SKPoint(520, 30);
        var last = letters.Length - 1;
        return new SKPoint(MathF.Min(centres[last] + 24 * scale, 530), 30);
    }
}
