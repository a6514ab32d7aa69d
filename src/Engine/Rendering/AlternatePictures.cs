using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Engine.Rendering;

/// <summary>
/// The pictures an object's renderer is switched between while its screen is up (a digit's ten
/// faces, a page dot's lit face). They count with the pictures the object shows, so they are
/// loaded ahead of the screen and kept while it lives.
/// </summary>
public sealed class AlternatePictures : Component
{
    public IReadOnlyList<Sprite?> Sprites { get; set; } = Array.Empty<Sprite?>();
}
