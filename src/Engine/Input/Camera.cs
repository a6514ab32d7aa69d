using System.Numerics;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Engine.Input;

/// <summary>
/// The orthographic main camera. Its size is half the visible height in world units; the screen
/// is the device screen in pixels, origin top-left, y down. The game may use only a part of the
/// screen (its viewport, centred, with bars on the rest); sprites and canvases are fitted to that.
/// </summary>
public sealed class Camera
{
    private readonly World _world;

    internal Camera(World world) => _world = world;

    public float OrthographicSize { get; set; } = 5f;
    public Vector2 Position { get; set; }

    /// <summary>The width of the game's area, when narrower than the screen (null: the whole screen).</summary>
    public float? ViewportWidth { get; set; }

    /// <summary>The colour of the bars beside a narrower viewport.</summary>
    public PimboJigsaw.Engine.Rendering.Color BarColor { get; set; } = PimboJigsaw.Engine.Rendering.Color.Black;

    /// <summary>The part of the screen the game draws in, in screen pixels (origin top-left).</summary>
    public UiRect Viewport
    {
        get
        {
            float sw = _world.App.ScreenWidth, sh = _world.App.ScreenHeight;
            var w = ViewportWidth is { } v && v > 0f && v < sw ? v : sw;
            return new UiRect((sw - w) / 2f, 0f, w, sh);
        }
    }

    /// <summary>The viewport's size in screen pixels.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var v = Viewport;
            return new Vector2(v.Width, v.Height);
        }
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => ScreenSize.Y / (2f * OrthographicSize);

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var v = Viewport;
        var ppu = PixelsPerUnit;
        return new Vector2(Position.X + (screen.X - v.X - v.Width / 2f) / ppu, Position.Y - (screen.Y - v.Y - v.Height / 2f) / ppu);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var v = Viewport;
        var ppu = PixelsPerUnit;
        return new Vector2(v.X + v.Width / 2f + (world.X - Position.X) * ppu, v.Y + v.Height / 2f - (world.Y - Position.Y) * ppu);
    }

    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth => ScreenSize.X / PixelsPerUnit / 2f;
}
