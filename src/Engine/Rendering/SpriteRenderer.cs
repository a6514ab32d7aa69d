namespace PimboJigsaw.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's position, scale and rotation. Enabled is "shown". Higher
/// sorting orders draw on top; within one order, later objects in scene order draw on top.
/// </summary>
public sealed class SpriteRenderer : SpriteHolder
{
    public int SortingOrder { get; set; }

    /// <summary>Flips the picture horizontally.</summary>
    public bool FlipX { get; set; }
}
