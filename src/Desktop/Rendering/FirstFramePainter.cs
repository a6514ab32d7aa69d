using System.Numerics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Desktop.Rendering;

/// <summary>
/// The first frame painted by the processor, for the moment after the window has opened and
/// before OpenGL has drawn anything. A software renderer compiles each new way of drawing before
/// its first use (30 to 80 ms on the first frame of a first start here), and the window would
/// stay empty meanwhile; a start screen is a few pictures, which the processor paints in a few ms
/// from the pixels already decoded for it. OpenGL's own frame follows and shows the same.
///
/// Only upright pictures and plain boxes are painted: a frame with text, a turned picture, bars
/// beside the game or a picture not asked for is left to OpenGL, as every frame after it is.
/// Pictures are sampled at their nearest pixel (the first screen's pictures are decoded at the
/// size they are drawn, so each pixel is one of the picture's own).
/// </summary>
public static class FirstFramePainter
{
    /// <summary>Black, and the alpha byte of every pixel painted (a window with an alpha channel shows it opaque).</summary>
    public const uint Opaque = 0xFF000000;

    /// <summary>A picture's decoded pixels: R, G, B, A bytes, rows from the top.</summary>
    public readonly record struct Picture(nint Pixels, int Width, int Height);

    /// <summary>
    /// The frame painted: the window's pixels, rows from the top, 0xFFRRGGBB each (opaque), with
    /// the game's screen fitted as box says. Null, and nothing to show, when the frame holds
    /// something only OpenGL draws.
    /// </summary>
    public static uint[]? Paint(ReadOnlySpan<DrawCommand> commands, UiRect viewport, bool hasBars, WindowBox box, int ww, int wh,
        Func<Sprite, Picture?> pictureOf)
    {
        if (Declines(commands, viewport, hasBars, box, ww, wh)) return null;
        var layers = new List<(Picture? picture, float x, float y, float w, float h, bool flipX, bool flipY, Color tint)>(commands.Length);
        foreach (ref readonly var c in commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Sprite when c.Rotation == 0f && c.Sprite != null:
                {
                    if (pictureOf(c.Sprite) is not { } p) return null;
                    var (x, y, w, h) = Snap(box, c.Position.X - c.Origin.X, c.Position.Y - c.Origin.Y, c.Size.X, c.Size.Y, p);
                    layers.Add((p, x, y, w, h, c.FlipX, c.FlipY, c.Color));
                    break;
                }
                case DrawKind.Image when c.Sprite == null:
                {
                    var r = box.ToWindow(c.Rect);
                    layers.Add((null, r.X, r.Y, r.Width, r.Height, false, false, c.Color));
                    break;
                }
                case DrawKind.Image:
                {
                    if (pictureOf(c.Sprite!) is not { } p) return null;
                    var dest = c.PreserveAspect ? DrawListRenderer.Fit(c.Rect, c.Sprite!.Width, c.Sprite.Height) : c.Rect;
                    var (x, y, w, h) = Snap(box, dest.X, dest.Y, dest.Width, dest.Height, p);
                    layers.Add((p, x, y, w, h, false, false, c.Color));
                    break;
                }
                default:
                    return null; // text, or a turned picture
            }
        }
        var pixels = new uint[ww * wh];
        Array.Fill(pixels, Opaque);
        foreach (var (picture, x, y, w, h, flipX, flipY, tint) in layers)
        {
            if (picture is { } p) PaintPicture(pixels, ww, wh, p, x, y, w, h, flipX, flipY, tint);
            else PaintBox(pixels, ww, wh, x, y, w, h, tint);
        }
        return pixels;
    }

    /// <summary>
    /// Whether the frame holds something only OpenGL draws (text, a turned picture, bars beside
    /// the game): known before any picture is asked for.
    /// </summary>
    public static bool Declines(ReadOnlySpan<DrawCommand> commands, UiRect viewport, bool hasBars, WindowBox box, int ww, int wh)
    {
        if (ww <= 0 || wh <= 0) return true;
        var area = box.ToWindow(viewport);
        // Bars (the backdrop carried on beside the game) are OpenGL's.
        if (hasBars || area.X > 0.5f || area.Y > 0.5f || area.X + area.Width < ww - 0.5f || area.Y + area.Height < wh - 0.5f) return true;
        foreach (ref readonly var c in commands)
        {
            if (c.Kind == DrawKind.Text || (c.Kind == DrawKind.Sprite && (c.Rotation != 0f || c.Sprite == null))) return true;
        }
        return false;
    }

    /// <summary>In window pixels, placed as the OpenGL renderer places it: on a whole pixel, at the picture's own size when within a pixel of it.</summary>
    private static (float x, float y, float w, float h) Snap(WindowBox box, float x, float y, float w, float h, Picture p)
    {
        var wx = MathF.Round(box.OffsetX + x * box.Scale);
        var wy = MathF.Round(box.OffsetY + y * box.Scale);
        var sw = w * box.Scale;
        var sh = h * box.Scale;
        if (MathF.Abs(sw - p.Width) < 1f && MathF.Abs(sh - p.Height) < 1f) (sw, sh) = (p.Width, p.Height);
        return (wx, wy, sw, sh);
    }

    /// <summary>The window pixels whose centres lie inside [from, from + size), clipped to the window.</summary>
    private static (int from, int to) Span(float from, float size, int limit) =>
        (Math.Clamp((int)MathF.Ceiling(from - 0.5f), 0, limit), Math.Clamp((int)MathF.Ceiling(from + size - 0.5f), 0, limit));

    private static void PaintBox(uint[] pixels, int ww, int wh, float x, float y, float w, float h, Color tint)
    {
        var (x0, x1) = Span(x, w, ww);
        var (y0, y1) = Span(y, h, wh);
        var a = Math.Clamp(tint.A, 0f, 1f);
        var src = new Vector3(tint.R, tint.G, tint.B) * 255f;
        for (var py = y0; py < y1; py++)
        {
            var row = py * ww;
            for (var px = x0; px < x1; px++) pixels[row + px] = Over(pixels[row + px], src, a);
        }
    }

    private static unsafe void PaintPicture(uint[] pixels, int ww, int wh, Picture p, float x, float y, float w, float h, bool flipX, bool flipY, Color tint)
    {
        if (w <= 0f || h <= 0f || p.Width <= 0 || p.Height <= 0) return;
        var (x0, x1) = Span(x, w, ww);
        var (y0, y1) = Span(y, h, wh);
        var texels = (uint*)p.Pixels;
        var plain = tint.R >= 1f && tint.G >= 1f && tint.B >= 1f && tint.A >= 1f;
        var columns = new int[Math.Max(0, x1 - x0)];
        for (var px = x0; px < x1; px++)
        {
            var u = Math.Clamp((int)((px + 0.5f - x) / w * p.Width), 0, p.Width - 1);
            columns[px - x0] = flipX ? p.Width - 1 - u : u;
        }
        for (var py = y0; py < y1; py++)
        {
            var v = Math.Clamp((int)((py + 0.5f - y) / h * p.Height), 0, p.Height - 1);
            if (flipY) v = p.Height - 1 - v;
            var source = texels + (nint)v * p.Width;
            var row = py * ww;
            for (var i = 0; i < columns.Length; i++)
            {
                // R, G, B, A in memory: A in the top byte of the little-endian word.
                var t = source[columns[i]];
                var ta = t >> 24;
                if (ta == 0 && plain) continue;
                if (ta == 255 && plain)
                {
                    pixels[row + x0 + i] = Opaque | ((t & 0xFF) << 16) | (t & 0xFF00) | ((t >> 16) & 0xFF);
                    continue;
                }
                var src = new Vector3(t & 0xFF, (t >> 8) & 0xFF, (t >> 16) & 0xFF) * new Vector3(tint.R, tint.G, tint.B);
                pixels[row + x0 + i] = Over(pixels[row + x0 + i], src, ta / 255f * Math.Clamp(tint.A, 0f, 1f));
            }
        }
    }

    /// <summary>A colour (0 to 255 a channel) over a window pixel with coverage a; the window stays opaque.</summary>
    private static uint Over(uint dst, Vector3 src, float a)
    {
        var d = new Vector3((dst >> 16) & 0xFF, (dst >> 8) & 0xFF, dst & 0xFF);
        var o = Vector3.Clamp(src * a + d * (1f - a), Vector3.Zero, new Vector3(255f));
        return Opaque | ((uint)(o.X + 0.5f) << 16) | ((uint)(o.Y + 0.5f) << 8) | (uint)(o.Z + 0.5f);
    }
}
