using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Engine.Rendering;

/// <summary>
/// What a sprite renderer and a UI image share: the picture they show, tinted by a colour. Giving
/// one a picture asks for it at once, so the renderer can get it ready before the frame that draws it.
/// </summary>
public abstract class SpriteHolder : Component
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
}
