using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Engine.UI;

public enum TextAlign
{
    Left,
    Centre,
    Right,
}

public enum TextVAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// Text in its rectangle, wrapped to its width. With FitHeight the rectangle's height follows the
/// text once the layout has settled at the end of the frame (so a panel can wait for it).
/// </summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public Color Color { get; set; } = Color.Black;
    public TextAlign Align { get; set; } = TextAlign.Centre;
    public TextVAlign VAlign { get; set; } = TextVAlign.Middle;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1.3f;
    public bool FitHeight { get; set; }

    /// <summary>The text's height at the rectangle's width, in canvas units.</summary>
    public float PreferredHeight
    {
        get
        {
            var rt = GameObject.GetComponent<RectTransform>();
            var width = rt?.Rect.Width ?? 600f;
            var lines = TextLayout.Lines(World, Text, FontSize, Wrap ? width : float.PositiveInfinity);
            return lines.Count * FontSize * LineSpacing;
        }
    }
}
