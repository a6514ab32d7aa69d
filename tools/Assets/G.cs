/*
 * Wraps SkiaSharp so that drawings can make colours, paints and paths in one call. The paint and
 * path factories return new native objects that belong to the caller, who should dispose them. The
 * canvas extensions dispose the paints they create themselves, but leave a paint or path passed in
 * to its owner.
 */
using SkiaSharp;

namespace PimboJigsaw.Assets;

/// <summary>Paint, path and shape shortcuts shared by every drawing.</summary>
static class G
{
    /// <summary>
    /// A value up to 0xFFFFFF is read as RGB and made opaque, so 0xE8404A becomes 0xFFE8404A. Full
    /// transparency therefore can't be written this way; use A for that.
    /// </summary>
    public static SKColor C(uint argbOrRgb)
    {
        if (argbOrRgb <= 0xFFFFFF) argbOrRgb |= 0xFF000000;
        return new SKColor(argbOrRgb);
    }

    /// <summary>
    /// Replaces the alpha instead of scaling it. Clamping comes before the cast, so 300 gives 255
    /// and does not wrap to 44.
    /// </summary>
    public static SKColor A(this SKColor c, int alpha) => c.WithAlpha((byte)Math.Clamp(alpha, 0, 255));

    /// <summary>
    /// Blends each channel, alpha included, in a straight line from a at 0 to b at 1. Clamping t
    /// keeps the results within a byte; halfway between 100 and 200 is 150.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new SKColor(
            (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
            (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
            (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>
    /// Moves towards a dark brown, not black, and gives the target the colour's own alpha so that
    /// opacity stays the same.
    /// </summary>
    public static SKColor Darker(this SKColor c, float t) => Mix(c, new SKColor(40, 20, 10, c.Alpha), t);
    public static SKColor Lighter(this SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    /// <summary>
    /// With round caps a line reaches w / 2 past each end point; with round false it stops exactly
    /// there. Corners are round either way.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float w, bool round = true) => new()
    {
        IsAntialias = true,
        Color = c,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = w,
        StrokeCap = round ? SKStrokeCap.Round : SKStrokeCap.Butt,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// Colours are spaced evenly, so three of them sit at 0, 0.5 and 1, and the end colours
    /// continue beyond the two points.
    /// </summary>
    public static SKPaint Linear(float x0, float y0, float x1, float y1, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colors, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Needs one position per colour, rising from 0 to 1 along the line.
    /// </summary>
    public static SKPaint LinearPos(float x0, float y0, float x1, float y1, SKColor[] colors, float[] pos) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colors, pos, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// The minimum keeps the radius above zero when a shape shrinks to nothing.
    /// </summary>
    public static SKPaint Radial(float cx, float cy, float r, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), Math.Max(r, 0.01f), colors, SKShaderTileMode.Clamp),
    };

    public static SKPaint Blurred(SKColor c, float sigma) => new()
    {
        IsAntialias = true,
        Color = c,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(sigma, 0.01f)),
    };

    /// <summary>
    /// Detach hands the finished path to the caller, so it outlives the builder disposed here.
    /// </summary>
    public static SKPath Path(Action<SKPathBuilder> build)
    {
        using var b = new SKPathBuilder();
        build(b);
        return b.Detach();
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r) => Path(b => b.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r, SKPathDirection.Clockwise));

    public static SKPath Oval(float cx, float cy, float rx, float ry) => Path(b => b.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), SKPathDirection.Clockwise));

    public static SKPath Circle(float cx, float cy, float r) => Oval(cx, cy, r, r);

    public static SKPath Poly(params SKPoint[] pts) => Path(b => b.AddPoly(pts, true));

    /// <summary>Fills and outlines a path in one go.</summary>
    public static void FillStroke(this SKCanvas c, SKPath p, SKPaint fill, SKColor outline, float w)
    {
        // The fill goes first because the stroke is centred on the path: an outline of width 4
        // covers 2 units of the fill and adds 2 outside.
        c.DrawPath(p, fill);
        using var s = Stroke(outline, w);
        c.DrawPath(p, s);
    }

    public static void FillStroke(this SKCanvas c, SKPath p, SKColor fill, SKColor outline, float w)
    {
        using var f = Fill(fill);
        c.FillStroke(p, f, outline, w);
    }

    /// <summary>
    /// Call this before drawing the shape itself, or the shadow lands on top. The offset is undone
    /// by Restore, so later drawing is not shifted.
    /// </summary>
    public static void Shadow(this SKCanvas c, SKPath p, float dx, float dy, float sigma, SKColor color)
    {
        c.Save();
        c.Translate(dx, dy);
        using var sp = Blurred(color, sigma);
        c.DrawPath(p, sp);
        c.Restore();
    }

    public static void Ellipse(this SKCanvas c, float cx, float cy, float rx, float ry, SKPaint p) => c.DrawOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), p);

    public static void Ellipse(this SKCanvas c, float cx, float cy, float rx, float ry, SKColor col)
    {
        using var p = Fill(col);
        c.Ellipse(cx, cy, rx, ry, p);
    }

    public static void Dot(this SKCanvas c, float cx, float cy, float r, SKColor col)
    {
        using var p = Fill(col);
        c.DrawCircle(cx, cy, r, p);
    }

    public static void Line(this SKCanvas c, float x0, float y0, float x1, float y1, SKColor col, float w)
    {
        using var p = Stroke(col, w);
        c.DrawLine(x0, y0, x1, y1, p);
    }

    public static readonly SKSamplingOptions Nearest = new(SKFilterMode.Nearest);
    /// <summary>
    /// Mipmaps average the pixels when a picture is drawn far below its size, as on the contact
    /// sheet at 0.14.
    /// </summary>
    public static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    /// <summary>
    /// Nearest sampling keeps pixels exact at whole positions on an unscaled canvas; for resizing
    /// use the overload with a rectangle.
    /// </summary>
    public static void Blit(this SKCanvas c, SKBitmap bmp, float x, float y) => c.DrawBitmap(bmp, x, y, Nearest, null);

    /// <summary>Draws a bitmap scaled into a destination rectangle with smooth filtering.</summary>
    public static void Blit(this SKCanvas c, SKBitmap bmp, SKRect dest, SKPaint? paint = null)
    {
        using var img = SKImage.FromBitmap(bmp);
        c.DrawImage(img, dest, Smooth, paint);
    }

    /// <summary>Soft oval drop shadow on the ground.</summary>
    public static void GroundShadow(this SKCanvas c, float cx, float cy, float rx, float ry, int alpha = 70)
    {
        // The blur follows the oval's half height, so flat shadows stay crisper than tall ones.
        // Keep alpha within 0 to 255, since it is cast without clamping.
        using var p = Blurred(new SKColor(60, 35, 20, (byte)alpha), ry * 0.6f);
        c.Ellipse(cx, cy, rx, ry, p);
    }
}
