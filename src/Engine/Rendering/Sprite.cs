using System.Numerics;

namespace PimboJigsaw.Engine.Rendering;

/// <summary>
/// A picture loaded by resource path ("GameEasy3/5"). Its size is in image pixels; the pivot is
/// the point of the picture, in pixels from its top-left corner, that sits at the object's
/// position. Pictures are drawn at 200 pixels per world unit (2 pixels per reference pixel).
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 200f;

    public Sprite(string path, string file, int width, int height, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit, string? asked = null)
    {
        Path = path;
        Asked = asked ?? path;
        File = file;
        Width = width;
        Height = height;
        Pivot = pivot ?? new Vector2(width / 2f, height / 2f);
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The resource path of the picture drawn ("en/Buttons/Start"); textures are kept by it.</summary>
    public string Path { get; }

    /// <summary>The path the game asked for ("Buttons/Start"), which another language's picture also answers.</summary>
    public string Asked { get; }
    public string File { get; }
    public int Width { get; }
    public int Height { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);


    /// <summary>Centre of the picture relative to its pivot, in world units (y up).</summary>
    public Vector2 CentreOffset => new((Width / 2f - Pivot.X) / PixelsPerUnit, (Pivot.Y - Height / 2f) / PixelsPerUnit);

    public override string ToString() => Path;
}
