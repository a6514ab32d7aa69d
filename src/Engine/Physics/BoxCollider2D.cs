using System.Numerics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Engine.Physics;

/// <summary>
/// An axis-aligned box in the object's local units. It takes presses (the topmost enabled box
/// under the pointer gets them) and reports overlaps with trigger boxes. A box added to an
/// object that shows a sprite is fitted to that sprite.
/// </summary>
public sealed class BoxCollider2D : Component
{
    private static int s_nextId;

    public BoxCollider2D() => Id = Interlocked.Increment(ref s_nextId);

    internal int Id { get; }

    // Kept by the trigger check: the frame the box was last seen and its bounds then.
    internal int SeenFrame = int.MinValue;
    internal bool Moved;
    internal int FrameIndex;
    internal Vector2 LastMin;
    internal Vector2 LastMax;

    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }
    public bool IsTrigger { get; set; }

    /// <summary>
    /// Which box wins a press when boxes lie on top of each other; null takes the sorting order
    /// of the object's sprite renderer (or 0).
    /// </summary>
    public int? TapOrder { get; set; }

    /// <summary>Whether presses can land on this box (overlaps are reported either way).</summary>
    public bool Tappable { get; set; } = true;

    protected internal override void OnAdded() => FitToSprite();

    /// <summary>Sets size and offset to the picture of the object's sprite renderer, if any.</summary>
    public void FitToSprite()
    {
        var sprite = GameObject.GetComponent<SpriteRenderer>()?.Sprite;
        if (sprite == null) return;
        Size = sprite.WorldSize;
        Offset = sprite.CentreOffset;
    }

    public int EffectiveTapOrder => TapOrder ?? GameObject.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;

    /// <summary>The box in world coordinates: (min, max).</summary>
    public (Vector2 min, Vector2 max) WorldBounds()
    {
        var s = GameObject.LossyScale;
        var centre = GameObject.TransformPoint(new Vector3(Offset, 0f));
        var half = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) / 2f;
        var c = new Vector2(centre.X, centre.Y);
        return (c - half, c + half);
    }

    public Vector2 WorldCentre
    {
        get
        {
            var (min, max) = WorldBounds();
            return (min + max) / 2f;
        }
    }

    public bool Contains(Vector2 world)
    {
        var (min, max) = WorldBounds();
        return world.X >= min.X && world.X <= max.X && world.Y >= min.Y && world.Y <= max.Y;
    }

    /// <summary>Strict overlap: boxes that only touch do not overlap.</summary>
    public bool Overlaps(BoxCollider2D other)
    {
        var (a0, a1) = WorldBounds();
        var (b0, b1) = other.WorldBounds();
        return a0.X < b1.X && b0.X < a1.X && a0.Y < b1.Y && b0.Y < a1.Y;
    }
}
