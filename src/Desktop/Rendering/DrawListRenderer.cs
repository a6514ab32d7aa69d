using System.Numerics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.UI;
using Raylib_cs;
using EngineColor = PimboJigsaw.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace PimboJigsaw.Desktop.Rendering;

/// <summary>
/// Draws a frame's draw list, back to front. The list is in game-screen pixels; the caller sets
/// the transform to the window (scale and offset), and passes the scale so that every picture is
/// taken from a texture loaded at the window's pixel size, not the game's.
/// </summary>
public sealed class DrawListRenderer
{
    private readonly TextureCache _textures;
    private readonly FontAtlas _font;
    private float _scale = 1f;
    private Vector2 _offset;

    public DrawListRenderer(TextureCache textures, FontAtlas font)
    {
        _textures = textures;
        _font = font;
    }

    public static RlColor ToRaylib(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    /// <summary>Makes sure every character the commands show is in the atlas (before any of them is drawn).</summary>
    public void RequireGlyphs(ReadOnlySpan<DrawCommand> commands)
    {
        // New characters rebuild the atlas before anything of this frame is drawn with the old one.
        foreach (ref readonly var c in commands)
        {
            if (c.Kind == DrawKind.Text) _font.Require(c.Text!);
        }
    }

    /// <summary>The whole list at the game's own size (a screenshot), the bars included.</summary>
    public void Draw(DrawList list)
    {
        var commands = list.Commands;
        RequireGlyphs(commands);
        _scale = 1f;
        var v = list.Viewport;
        var screen = new UiRect(0f, 0f, list.ScreenSize.X, list.ScreenSize.Y);
        if (list.HasBars) DrawBars(list, screen, v, 1f);
        DrawRange(commands, FirstVisible(commands, commands.Length, v, 1f), commands.Length, 1f, null);
        if (list.HasBars)
        {
            // Whatever reached past the game's area is covered by the bars again.
            Raylib.BeginScissorMode(0, 0, (int)MathF.Floor(v.X), (int)screen.Height);
            DrawBars(list, screen, v, 1f);
            Raylib.EndScissorMode();
            var right = (int)MathF.Ceiling(v.X + v.Width);
            Raylib.BeginScissorMode(right, 0, (int)screen.Width - right, (int)screen.Height);
            DrawBars(list, screen, v, 1f);
            Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// Draws commands [from, to) at the given window scale; with a clip (game pixels), only those
    /// that reach into it.
    /// </summary>
    public void DrawRange(ReadOnlySpan<DrawCommand> commands, int from, int to, float scale, UiRect? clip, Vector2 offset = default)
    {
        _scale = scale;
        _offset = offset;
        for (var i = from; i < to; i++)
        {
            ref readonly var c = ref commands[i];
            if (clip is { } r && !Overlaps(Bounds(in c), r)) continue;
            switch (c.Kind)
            {
                case DrawKind.Sprite:
                    DrawSprite(in c);
                    break;
                case DrawKind.Image:
                    DrawImage(in c);
                    break;
                case DrawKind.Text:
                    _font.Draw(c.Text!, c.Position, c.FontPixels, ToRaylib(c.Color));
                    break;
            }
        }
    }

    public static bool Overlaps(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>The part of the screen a command can touch, in game pixels (a box around it).</summary>
    public UiRect Bounds(in DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.Sprite:
            {
                if (c.Rotation == 0f) return new UiRect(c.Position.X - c.Origin.X, c.Position.Y - c.Origin.Y, c.Size.X, c.Size.Y);
                // Turned about its pivot: the box around the four turned corners.
                var (sin, cos) = MathF.SinCos(c.Rotation * MathF.PI / 180f);
                float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
                for (var k = 0; k < 4; k++)
                {
                    var x = (k & 1) == 0 ? -c.Origin.X : c.Size.X - c.Origin.X;
                    var y = (k & 2) == 0 ? -c.Origin.Y : c.Size.Y - c.Origin.Y;
                    var px = x * cos - y * sin;
                    var py = x * sin + y * cos;
                    minX = MathF.Min(minX, px);
                    maxX = MathF.Max(maxX, px);
                    minY = MathF.Min(minY, py);
                    maxY = MathF.Max(maxY, py);
                }
                return new UiRect(c.Position.X + minX, c.Position.Y + minY, maxX - minX, maxY - minY);
            }
            case DrawKind.Image:
                return c.Rect;
            default:
                // A line of text: its measured width, and room for what reaches past the line box.
                var w = _font.Width(c.Text!, c.FontPixels);
                return new UiRect(c.Position.X - c.FontPixels * 0.25f, c.Position.Y - c.FontPixels * 0.25f, w + c.FontPixels * 0.5f, c.FontPixels * 1.5f);
        }
    }

    /// <summary>
    /// Makes the softened copy of the screen's backdrop that the bars need, if it is not made yet.
    /// Call outside any texture mode: making it draws into textures of its own.
    /// </summary>
    public void PrepareBars(DrawList list, float scale)
    {
        _scale = scale;
        if (Backdrop(list.Commands, list.Viewport) is var (sprite, _)) _textures.Softened(sprite, out _);
    }

    /// <summary>
    /// The bars beside the game's area: the screen's own backdrop carried on into them, softened
    /// (a small copy of it stretched to cover the screen) and toned towards the bar colour; the
    /// bar colour alone when the screen has no backdrop. Drawn over the whole of screen; area is
    /// where the game's viewport lies, in the same pixels, scale the window's pixels per game pixel.
    /// </summary>
    public void DrawBars(DrawList list, UiRect screen, UiRect area, float scale)
    {
        _scale = scale;
        var bar = ToRaylib(list.BarColor);
        bar.A = 255;
        var commands = list.Commands;
        if (Backdrop(commands, list.Viewport) is var (sprite, at) && _textures.SoftenedIfMade(sprite, out var upsideDown) is { } soft)
        {
            // The picture's edges drawn on outwards (the texture clamps at its edges), softened, so
            // the sky goes on as sky and the grass as grass; at is where the picture lies, mapped
            // from the game's pixels to the pixels drawn here.
            var k = area.Width / list.Viewport.Width;
            var px = area.X + (at.X - list.Viewport.X) * k;
            var py = area.Y + (at.Y - list.Viewport.Y) * k;
            var tw = soft.Width / (at.Width * k);
            var th = soft.Height / (at.Height * k);
            var sx = (screen.X - px) * tw;
            var sy = (screen.Y - py) * th;
            var sw = screen.Width * tw;
            var sh = screen.Height * th;
            var source = upsideDown ? new Rectangle(sx, soft.Height - sy - sh, sw, -sh) : new Rectangle(sx, sy, sw, sh);
            Raylib.DrawTexturePro(soft, source, new Rectangle(screen.X, screen.Y, screen.Width, screen.Height), Vector2.Zero, 0f, RlColor.White);
            Raylib.DrawRectangleRec(new Rectangle(screen.X, screen.Y, screen.Width, screen.Height), new RlColor(bar.R, bar.G, bar.B, (byte)64));
            return;
        }
        Raylib.DrawRectangleRec(new Rectangle(screen.X, screen.Y, screen.Width, screen.Height), bar);
    }

    /// <summary>
    /// Index of the topmost opaque, unrotated sprite below <paramref name="before"/> that covers the
    /// whole area (0 if none): what lies under it cannot show, and the software renderer would
    /// spend most of a frame filling pixels that are painted over (the title stays under the
    /// stage selection and the puzzle).
    /// </summary>
    public int FirstVisible(ReadOnlySpan<DrawCommand> commands, int before, UiRect area, float scale)
    {
        _scale = scale;
        return Math.Max(0, TopCover(commands, before, area));
    }

    /// <summary>The picture of the topmost opaque command that covers the whole area, sprite or UI image, and where it lies (null: none).</summary>
    private (Sprite sprite, UiRect at)? Backdrop(ReadOnlySpan<DrawCommand> commands, UiRect area)
    {
        for (var i = commands.Length - 1; i >= 0; i--)
        {
            ref readonly var c = ref commands[i];
            if (c.Sprite is not { } sprite || c.Color.A < 1f || c.Kind == DrawKind.Text) continue;
            if (c.Kind == DrawKind.Sprite && c.Rotation != 0f) continue;
            var b = c.Kind == DrawKind.Image && c.PreserveAspect ? Fit(c.Rect, sprite.Width, sprite.Height) : Bounds(in c);
            if (b.X > area.X + 0.5f || b.Y > area.Y + 0.5f || b.X + b.Width < area.X + area.Width - 0.5f || b.Y + b.Height < area.Y + area.Height - 0.5f) continue;
            if (_textures.Get(sprite, b.Width * _scale, b.Height * _scale) != null && _textures.IsOpaque(sprite)) return (sprite, b);
        }
        return null;
    }

    /// <summary>The topmost opaque, unrotated sprite below <paramref name="before"/> covering the area, or -1.</summary>
    private int TopCover(ReadOnlySpan<DrawCommand> commands, int before, UiRect area)
    {
        for (var i = Math.Min(before, commands.Length) - 1; i >= 0; i--)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind != DrawKind.Sprite || c.Color.A < 1f || c.Rotation != 0f) continue;
            var left = c.Position.X - c.Origin.X;
            var top = c.Position.Y - c.Origin.Y;
            // Half a pixel of slack: a backdrop sized to the screen may miss it by a rounding error.
            if (left > area.X + 0.5f || top > area.Y + 0.5f || left + c.Size.X < area.X + area.Width - 0.5f || top + c.Size.Y < area.Y + area.Height - 0.5f) continue;
            if (_textures.Get(c.Sprite!, c.Size.X * _scale, c.Size.Y * _scale) != null && _textures.IsOpaque(c.Sprite!)) return i;
        }
        return -1;
    }

    /// <summary>
    /// Collects into <paramref name="waiting"/> (once each) the pictures of the commands the frame
    /// would show whose textures are not uploaded yet, top down to the first opaque picture that
    /// covers the whole area; a picture not uploaded that would cover it ends the walk too, as what
    /// lies under it may not show. Uploads nothing; a picture nobody asked for starts decoding.
    /// </summary>
    public void CollectWaiting(ReadOnlySpan<DrawCommand> commands, UiRect area, List<Sprite> waiting)
    {
        waiting.Clear();
        for (var i = commands.Length - 1; i >= 0; i--)
        {
            ref readonly var c = ref commands[i];
            if (c.Sprite is not { } sprite) continue;
            var ready = _textures.IsUploaded(sprite);
            if (!ready && !waiting.Contains(sprite)) waiting.Add(sprite);
            if (c.Kind != DrawKind.Sprite || c.Color.A < 1f || c.Rotation != 0f) continue;
            var left = c.Position.X - c.Origin.X;
            var top = c.Position.Y - c.Origin.Y;
            if (left > area.X + 0.5f || top > area.Y + 0.5f || left + c.Size.X < area.X + area.Width - 0.5f || top + c.Size.Y < area.Y + area.Height - 0.5f) continue;
            if (!ready || _textures.IsOpaque(sprite)) return;
        }
    }

    private void DrawSprite(in DrawCommand s)
    {
        if (_textures.Get(s.Sprite!, s.Size.X * _scale, s.Size.Y * _scale) is not { } tex) return;
        var src = new Rectangle(0f, 0f, s.FlipX ? -tex.Width : tex.Width, s.FlipY ? -tex.Height : tex.Height);
        if (s.Rotation == 0f)
        {
            var at = Snap(s.Position.X - s.Origin.X, s.Position.Y - s.Origin.Y, s.Size.X, s.Size.Y, tex);
            Raylib.DrawTexturePro(tex, src, at, Vector2.Zero, 0f, ToRaylib(s.Color));
            return;
        }
        var dest = new Rectangle(s.Position.X, s.Position.Y, s.Size.X, s.Size.Y);
        Raylib.DrawTexturePro(tex, src, dest, s.Origin, s.Rotation, ToRaylib(s.Color));
    }

    private void DrawImage(in DrawCommand i)
    {
        var r = i.Rect;
        if (i.Sprite == null)
        {
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), ToRaylib(i.Color));
            return;
        }
        var dest = i.PreserveAspect ? Fit(r, i.Sprite.Width, i.Sprite.Height) : r;
        if (_textures.Get(i.Sprite, dest.Width * _scale, dest.Height * _scale) is not { } tex) return;
        Raylib.DrawTexturePro(tex, new Rectangle(0f, 0f, tex.Width, tex.Height),
            Snap(dest.X, dest.Y, dest.Width, dest.Height, tex), Vector2.Zero, 0f, ToRaylib(i.Color));
    }

    /// <summary>
    /// Where an upright picture goes, in game pixels, moved to start on a whole window pixel and,
    /// when it is drawn within a pixel of its texture's size, given exactly that size: each texel
    /// then lands on one pixel and the picture keeps its sharpness (no half-pixel smoothing).
    /// </summary>
    private Rectangle Snap(float x, float y, float w, float h, Texture2D tex)
    {
        var wx = MathF.Round(_offset.X + x * _scale);
        var wy = MathF.Round(_offset.Y + y * _scale);
        var ww = w * _scale;
        var wh = h * _scale;
        if (MathF.Abs(ww - tex.Width) < 1f && MathF.Abs(wh - tex.Height) < 1f) (ww, wh) = (tex.Width, tex.Height);
        return new Rectangle((wx - _offset.X) / _scale, (wy - _offset.Y) / _scale, ww / _scale, wh / _scale);
    }

    /// <summary>The largest rectangle of the picture's proportions inside r, centred.</summary>
    public static UiRect Fit(UiRect r, float width, float height)
    {
        if (width <= 0f || height <= 0f) return r;
        var k = MathF.Min(r.Width / width, r.Height / height);
        var w = width * k;
        var h = height * k;
        return new UiRect(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
    }
}
