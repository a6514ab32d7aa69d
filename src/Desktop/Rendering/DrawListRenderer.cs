using System.Numerics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.UI;
using Raylib_cs;
using EngineColor = PimboJigsaw.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace PimboJigsaw.Desktop.Rendering;

/// <summary>Draws one frame's draw list, back to front, in game-screen pixels.</summary>
public sealed class DrawListRenderer
{
    private readonly TextureCache _textures;
    private readonly FontAtlas _font;

    public DrawListRenderer(TextureCache textures, FontAtlas font)
    {
        _textures = textures;
        _font = font;
    }

    public static RlColor ToRaylib(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    public void Draw(DrawList list)
    {
        var commands = list.Commands;
        // New characters rebuild the atlas before anything of this frame is drawn with the old one.
        foreach (ref readonly var c in commands)
        {
            if (c.Kind == DrawKind.Text) _font.Require(c.Text!);
        }
        // What lies under an opaque picture covering the whole game area cannot show: the software
        // renderer would spend most of a frame filling pixels that are painted over (the title
        // stays under the stage selection and the puzzle).
        var from = FirstVisible(commands, list.Viewport);
        foreach (ref readonly var c in commands[from..])
        {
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
        if (list.HasBars)
        {
            // Whatever reached past the game's area is covered by the bars.
            var v = list.Viewport;
            var bar = ToRaylib(list.BarColor);
            Raylib.DrawRectangleRec(new Rectangle(0f, 0f, v.X, list.ScreenSize.Y), bar);
            Raylib.DrawRectangleRec(new Rectangle(v.X + v.Width, 0f, list.ScreenSize.X - v.X - v.Width, list.ScreenSize.Y), bar);
        }
    }

    /// <summary>Index of the topmost opaque, unrotated sprite that covers the whole area (0 if none).</summary>
    private int FirstVisible(ReadOnlySpan<DrawCommand> commands, UiRect area)
    {
        for (var i = commands.Length - 1; i > 0; i--)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind != DrawKind.Sprite || c.Color.A < 1f || c.Rotation != 0f) continue;
            var left = c.Position.X - c.Origin.X;
            var top = c.Position.Y - c.Origin.Y;
            if (left > area.X || top > area.Y || left + c.Size.X < area.X + area.Width || top + c.Size.Y < area.Y + area.Height) continue;
            if (_textures.Get(c.Sprite!, c.Size.X, c.Size.Y) != null && _textures.IsOpaque(c.Sprite!)) return i;
        }
        return 0;
    }

    private void DrawSprite(in DrawCommand s)
    {
        if (_textures.Get(s.Sprite!, s.Size.X, s.Size.Y) is not { } tex) return;
        var src = new Rectangle(0f, 0f, s.FlipX ? -tex.Width : tex.Width, s.FlipY ? -tex.Height : tex.Height);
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
        if (_textures.Get(i.Sprite, dest.Width, dest.Height) is not { } tex) return;
        Raylib.DrawTexturePro(tex, new Rectangle(0f, 0f, tex.Width, tex.Height),
            new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0f, ToRaylib(i.Color));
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
