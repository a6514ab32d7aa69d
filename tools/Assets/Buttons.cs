/*
 * Draws the button sprites and writes each under its resource name, mostly from the shared shapes
 * in Ui. The private helpers cover what needs its own drawing: blank faces, the sound-off mark,
 * the site button and the spinner. Each returns a fresh Img, which the local Save in Write stores
 * and then disposes. Sizes are reference pixels, so a 240 by 76 blank becomes a 480 by 152 image.
 */
using SkiaSharp;

namespace PimboJigsaw.Assets;

/// <summary>Every button sprite.</summary>
static class Buttons
{
    public static void Write(Output o)
    {
        // Takes over the Img and disposes it once written, so each call needs its own; that is why
        // the start button is drawn twice for its two names.
        void Save(string name, Img img)
        {
            o.Png(name, img);
            img.Dispose();
        }

        Save("Buttons/Start", Ui.Button(300, 96, "スタート", Pal.Orange));
        Save("Launch/StartButton", Ui.Button(300, 96, "スタート", Pal.Orange));
        Save("Buttons/Howto", Ui.Button(300, 96, "あそびかた", Pal.Green));
        Save("Buttons/Sound", Ui.Round(96, Pal.Blue, Ui.NoteIcon));
        // Drawn at the same 96 as the sound button, so the mark fits when laid over it; change
        // both sizes together.
        Save("Buttons/SoundOff", SoundOff(96));
        Save("Buttons/Pimbo", SiteButton());
        Save("Buttons/Kaluma", Ui.Button(220, 80, "ほかのアプリ", Pal.Pink));
        Save("Buttons/Next", Ui.Round(88, Pal.Orange, (c, x, y, r) => Ui.ArrowIcon(c, x, y, r, true)));
        Save("Buttons/Back", Ui.Round(88, Pal.Orange, (c, x, y, r) => Ui.ArrowIcon(c, x, y, r, false)));
        Save("Buttons/Title", Ui.Button(220, 80, "タイトルへ", Pal.Blue));
        Save("Buttons/Close", Ui.Button(220, 80, "とじる", Pal.Green));
        Save("Buttons/Resume", Ui.Button(260, 90, "つづける", Pal.Orange));
        Save("Buttons/Pause", Ui.Round(80, Pal.Cream.With(Pal.Orange), (c, x, y, r) => Ui.PauseIcon(c, x, y, r, Pal.Orange.Outline)));
        Save("Buttons/Menu", Ui.Round(80, Pal.Cream.With(Pal.Green), (c, x, y, r) => Ui.MenuIcon(c, x, y, r, Pal.Green.Outline)));
        Save("Buttons/Yes", Ui.Button(200, 84, "はい", Pal.Orange));
        Save("Buttons/No", Ui.Button(200, 84, "いいえ", Pal.Blue));
        Save("Buttons/Share", Ui.Button(200, 80, "シェア", Pal.Pink, (c, r) => Ui.ShareIcon(c, r, SKColors.White, Pal.Pink.Outline)));
        Save("Buttons/Select", Ui.Button(260, 80, "ステージせんたく", Pal.Green, textScale: 0.36f));
        Save("Launch/PrivacyButton", Ui.Button(260, 60, "プライバシーポリシー", Pal.Cream.With(Pal.Green), textScale: 0.4f));
        Save("Launch/ContactButton", Ui.Button(260, 60, "おといあわせ", Pal.Cream.With(Pal.Green), textScale: 0.42f));
        Save("Buttons/Copy", Ui.Button(216, 72, "コピー", Pal.Green));
        Save("Buttons/Copied", Ui.Button(216, 72, "コピーしました", Pal.Orange, textScale: 0.36f));
        Save("Buttons/Folder", Ui.Button(264, 72, "フォルダをひらく", Pal.Blue, textScale: 0.36f));
        Save("Alert/Button", Blank(240, 76, Pal.Orange));
        Save("Ui/Button", Blank(240, 76, Pal.Green));
        Save("Web/Spinner", Spinner(72));
        Save("Web/Close", Ui.Round(72, Pal.Pink, (c, x, y, r) => Ui.CrossIcon(c, x, y, r * 0.32f, SKColors.White, Pal.Pink.Outline, r * 0.18f)));
    }

    /// <summary>
    /// Combines two palettes: the outline comes from ink, the lip is halfway between both, and the
    /// rest stays with face. The with expression makes a copy, so shared palettes such as Pal.Cream
    /// are unchanged.
    /// </summary>
    static Pal With(this Pal face, Pal ink) => face with { Outline = ink.Outline, Lip = G.Mix(face.Lip, ink.Lip, 0.5f) };

    static Img Blank(float w, float h, Pal pal)
    {
        var img = new Img(w, h);
        Ui.ButtonBase(img.Canvas, w, h, pal);
        return img;
    }

    /// <summary>Only the "off" mark: a red slash over a white rim, drawn over the sound button.</summary>
    static Img SoundOff(float size)
    {
        var img = new Img(size, size);
        var c = img.Canvas;
        // The centre sits above the middle to leave room for the lip below. For size 96 the lip is
        // 5.76, r is 41.12 and the centre is (48, 44.12). These figures must agree with the disc
        // of the round button for the mark to sit on its face.
        var lip = size * 0.06f;
        var r = (size - 8 - lip) / 2;
        var cx = size / 2;
        var cy = 3 + r;
        // At 0.72 r along both axes the slash ends 1.02 r from the centre, just past the circle of
        // radius r.
        var d = r * 0.72f;
        // The wide white line goes first and the narrower red one over it, which leaves a rim of
        // 0.07 r, about 2.9 units at size 96, on either side.
        using var o = G.Stroke(SKColors.White, r * 0.34f);
        c.DrawLine(cx - d, cy - d, cx + d, cy + d, o);
        using var red = G.Stroke(G.C(0xE8404A), r * 0.2f);
        c.DrawLine(cx - d, cy - d, cx + d, cy + d, red);
        using var ring = G.Stroke(G.C(0xE8404A), r * 0.1f);
        c.DrawCircle(cx, cy, r * 0.86f, ring);
        return img;
    }

    static Img SiteButton()
    {
        var img = new Img(150, 110);
        // ButtonBase returns the rectangle of the face; the picture hangs from its top and the
        // caption stands on its bottom, so both follow if the button's size changes.
        var face = Ui.ButtonBase(img.Canvas, 150, 110, Pal.Cream.With(Pal.Orange), 22);
        Pimbo.Face(img.Canvas, face.MidX, face.Top + 38, 24);
        Text.Draw(img.Canvas, "ピムボのサイト", face.MidX, face.Bottom - 14, 17, SKColors.White, Pal.Orange.Outline, 3, face.Width - 14);
        return img;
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
            // Starts at the top and goes clockwise, since y points down. As t falls from 1 to 0.1
            // the dots fade from alpha 255 to about 88, pale towards white and, at size 72, shrink
            // from radius 6.8 to 3.9.
            var a = -MathF.PI / 2 + i * 2 * MathF.PI / n;
            var t = 1f - i / (float)n;
            using var p = G.Fill(G.Mix(Pal.Green.Outline, SKColors.White, 0.6f * (1f - t)).A((int)(70 + 185 * t)));
            c.DrawCircle(size / 2 + r * MathF.Cos(a), size / 2 + r * MathF.Sin(a), size * (0.05f + 0.045f * t), p);
        }
        return img;
    }
}
