using SkiaSharp;

namespace PimboJigsaw.Assets;

/// <summary>Lettering with the game font read from assets/Fonts, turned into paths so it can be outlined and shaded.</summary>
static class Text
{
    static SKTypeface? _face;

    public static void Load(string fontFile)
    {
        _face = SKTypeface.FromFile(fontFile) ?? throw new InvalidOperationException($"cannot load font {fontFile}");
    }

    static SKTypeface Face => _face ?? throw new InvalidOperationException("font not loaded");

    /// <summary>
    /// The words lettered since the last picture was saved: a picture that carries words is drawn
    /// once a language, and the output refuses to save one drawn only once.
    /// </summary>
    public static List<string> Words { get; } = [];

    static void Note(string s)
    {
        if (s.Any(char.IsLetter)) Words.Add(s);
    }

    /// <summary>
    /// Lettering must lie wholly inside its picture, outline included: a word that does not fit
    /// fails the run instead of being cut off at the picture's edge.
    /// </summary>
    static void CheckInside(SKCanvas c, SKPath path, float pad, string s)
    {
        var ink = path.Bounds;
        ink.Inflate(pad, pad);
        var pic = c.LocalClipBounds;
        pic.Inflate(0.5f, 0.5f);
        if (!pic.Contains(ink))
            throw new InvalidOperationException($"the lettering \"{s}\" does not fit its picture: ink {ink} outside {c.LocalClipBounds}");
    }

    /// <summary>Path of a single line of text, centred on (cx, cy) by its ink bounds.</summary>
    public static SKPath Shape(string s, float size, float cx, float cy, float spacing = 0)
    {
        using var font = new SKFont(Face, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        CheckGlyphs(font, s);
        SKPath path;
        if (spacing == 0)
        {
            path = font.GetTextPath(s, new SKPoint(0, 0));
        }
        else
        {
            using var b = new SKPathBuilder();
            float x = 0;
            foreach (var ch in s)
            {
                var str = ch.ToString();
                using var gp = font.GetTextPath(str, new SKPoint(x, 0));
                b.AddPath(gp, SKPathAddMode.Append);
                x += font.MeasureText(str) + spacing;
            }
            path = b.Detach();
        }
        var bounds = path.TightBounds;
        var m = SKMatrix.CreateTranslation(cx - bounds.MidX, cy - bounds.MidY);
        path.Transform(in m);
        return path;
    }

    /// <summary>A missing glyph would silently draw nothing, so fail loudly instead.</summary>
    static void CheckGlyphs(SKFont font, string s)
    {
        foreach (var ch in s)
            if (!char.IsWhiteSpace(ch) && !font.ContainsGlyph(ch))
                throw new InvalidOperationException($"the game font has no glyph for '{ch}' (U+{(int)ch:X4}) in \"{s}\"");
    }

    /// <summary>Width of the ink of a line at the given size.</summary>
    public static float InkWidth(string s, float size)
    {
        using var p = Shape(s, size, 0, 0);
        return p.TightBounds.Width;
    }

    /// <summary>Bold rounded lettering: a thick outer outline, a thin white keyline, and a filled, slightly thickened face.</summary>
    public static void Draw(SKCanvas c, string s, float cx, float cy, float size, SKColor fill, SKColor outline,
        float outlineW = -1, float maxWidth = 0, SKColor? fill2 = null, bool keyline = false, float spacing = 0, bool shadow = true)
    {
        if (maxWidth > 0)
        {
            var w = InkWidth(s, size);
            if (w > maxWidth) size *= maxWidth / w;
        }
        if (outlineW < 0) outlineW = size * 0.16f;
        using var path = Shape(s, size, cx, cy, spacing);
        var bold = size * 0.05f;
        Note(s);
        CheckInside(c, path, MathF.Max(outlineW, 0) + bold, s);
        if (shadow && outlineW > 0)
        {
            using var sh = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = outlineW * 2 + bold, StrokeJoin = SKStrokeJoin.Round, Color = outline.Darker(0.3f).A(90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.03f) };
            c.Save();
            c.Translate(0, size * 0.06f);
            c.DrawPath(path, sh);
            c.Restore();
        }
        if (outlineW > 0)
        {
            using var o = G.Stroke(outline, outlineW * 2 + bold);
            c.DrawPath(path, o);
            using var of = G.Fill(outline);
            c.DrawPath(path, of);
        }
        if (keyline)
        {
            using var k = G.Stroke(SKColors.White, bold + size * 0.07f);
            c.DrawPath(path, k);
        }
        var b = path.TightBounds;
        using var f = fill2 is { } f2 ? G.Linear(0, b.Top, 0, b.Bottom, fill, f2) : G.Fill(fill);
        c.DrawPath(path, f);
        using var fs = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = bold, StrokeJoin = SKStrokeJoin.Round, Shader = f.Shader, Color = fill };
        c.DrawPath(path, fs);
    }

    /// <summary>Plain text for small print (no outline), with optional thickening.</summary>
    public static void Plain(SKCanvas c, string s, float cx, float cy, float size, SKColor col, float bold = 0.04f, float maxWidth = 0)
    {
        if (maxWidth > 0)
        {
            var w = InkWidth(s, size);
            if (w > maxWidth) size *= maxWidth / w;
        }
        using var path = Shape(s, size, cx, cy);
        Note(s);
        CheckInside(c, path, size * bold / 2, s);
        using var f = G.Fill(col);
        c.DrawPath(path, f);
        if (bold > 0)
        {
            using var st = G.Stroke(col, size * bold);
            c.DrawPath(path, st);
        }
    }

    /// <summary>Left-aligned text whose baseline sits at y (for multi-line explanations).</summary>
    public static float Left(SKCanvas c, string s, float x, float baseline, float size, SKColor col, float bold = 0.035f)
    {
        using var font = new SKFont(Face, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        CheckGlyphs(font, s);
        using var path = font.GetTextPath(s, new SKPoint(x, baseline));
        Note(s);
        CheckInside(c, path, size * bold / 2, s);
        using var f = G.Fill(col);
        c.DrawPath(path, f);
        if (bold > 0)
        {
            using var st = G.Stroke(col, size * bold);
            c.DrawPath(path, st);
        }
        return font.MeasureText(s);
    }
}
