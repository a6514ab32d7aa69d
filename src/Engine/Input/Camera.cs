using System.Numerics;

namespace PimboJigsaw.Engine.Input;

/// <summary>
/// The orthographic main camera. Its size is half the visible height in world units; the screen
/// is the device screen in pixels, origin top-left, y down.
/// </summary>
public sealed class Camera
{
    private readonly World _world;

    internal Camera(World world) => _world = world;

    public float OrthographicSize { get; set; } = 5f;
    public Vector2 Position { get; set; }

    public Vector2 ScreenSize => new(_world.App.ScreenWidth, _world.App.ScreenHeight);

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => ScreenSize.Y / (2f * OrthographicSize);

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var s = ScreenSize;
        var ppu = PixelsPerUnit;
        return new Vector2(Position.X + (screen.X - s.X / 2f) / ppu, Position.Y - (screen.Y - s.Y / 2f) / ppu);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var s = ScreenSize;
        var ppu = PixelsPerUnit;
        return new Vector2(s.X / 2f + (world.X - Position.X) * ppu, s.Y / 2f - (world.Y - Position.Y) * ppu);
    }

    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth => ScreenSize.X / PixelsPerUnit / 2f;
}
