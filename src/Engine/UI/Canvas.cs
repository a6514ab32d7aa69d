using System.Numerics;
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Engine.UI;

/// <summary>
/// A screen-space UI layer drawn over the sprites. Its scaler fits the reference width to the
/// screen width, so the canvas is ReferenceResolution.X units wide and as tall as the screen's
/// proportions give. Higher sort orders draw (and take presses) on top.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(640f, 960f);
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit: the reference width spans the camera's viewport.</summary>
    public float ScaleFactor => World.Camera.Viewport.Width / ReferenceResolution.X;

    /// <summary>The canvas's own size in canvas units.</summary>
    public Vector2 Size => new(ReferenceResolution.X, World.Camera.Viewport.Height / ScaleFactor);

    /// <summary>A rectangle in canvas units (origin bottom-left, y up) to screen pixels (origin top-left).</summary>
    public UiRect ToScreen(UiRect r)
    {
        var k = ScaleFactor;
        var v = World.Camera.Viewport;
        return new UiRect(v.X + r.X * k, v.Y + v.Height - (r.Y + r.Height) * k, r.Width * k, r.Height * k);
    }

    /// <summary>A screen point to canvas units.</summary>
    public Vector2 FromScreen(Vector2 screen)
    {
        var k = ScaleFactor;
        var v = World.Camera.Viewport;
        return new Vector2((screen.X - v.X) / k, (v.Y + v.Height - screen.Y) / k);
    }

    /// <summary>The canvas an object belongs to: the nearest one at or above it.</summary>
    public static Canvas? Of(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var c = p.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }
}

/// <summary>A rectangle: X, Y of one corner, width, height.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Centre => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
