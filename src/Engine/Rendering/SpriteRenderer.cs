using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's position, scale and rotation. Enabled is "shown". Higher
/// sorting orders draw on top; within one order, later objects in scene order draw on top.
/// </summary>
public sealed class SpriteRenderer : Component
{
    private Sprite? _sprite;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            if (GameObject != null) World.Resources.Want(value);
        }
    }

    protected internal override void OnAdded() => World.Resources.Want(_sprite);
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }

    /// <summary>Flips the picture horizontally.</summary>
    public bool FlipX { get; set; }
}
