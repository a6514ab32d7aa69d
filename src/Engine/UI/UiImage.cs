using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Engine.UI;

/// <summary>A picture (or a plain colour when it has none) filling its rectangle.</summary>
public sealed class UiImage : SpriteHolder
{
    /// <summary>Takes presses (and so blocks whatever lies below).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Fits the picture inside the rectangle keeping its proportions.</summary>
    public bool PreserveAspect { get; set; }
}

/// <summary>A button bound to one action; it clicks when a press on it is released over it.</summary>
public sealed class UiButton : Component
{
    public Action? OnClick { get; set; }
    public bool Interactable { get; set; } = true;

    public void Click()
    {
        if (OnClick != null) World.Call(this, "button click", OnClick);
    }
}
