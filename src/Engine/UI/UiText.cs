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
            return Layout(width).Lines.Length * FontSize * LineSpacing;
        }
    }

    // The last layout, kept until the text, its size, its width or the measurer change: a text
    // that stays the same is not broken into lines again every frame.
    private TextLines? _layout;
    private string _layoutText = "";
    private float _layoutFontSize;
    private float _layoutWidth;
    private ITextMeasurer? _layoutMeasurer;

    /// <summary>The lines at this rectangle width, and the width of each, in canvas units.</summary>
    internal TextLines Layout(float rectWidth)
    {
        var measurer = World.Platform.TextMeasurer;
        var width = Wrap ? rectWidth : float.PositiveInfinity;
        if (_layout != null && string.Equals(_layoutText, Text, StringComparison.Ordinal) && _layoutFontSize == FontSize &&
            _layoutWidth.Equals(width) && ReferenceEquals(_layoutMeasurer, measurer))
        {
            return _layout;
        }
        var lines = TextLayout.Lines(World, Text, FontSize, width).ToArray();
        var widths = new float[lines.Length];
        for (var i = 0; i < lines.Length; i++) widths[i] = measurer.Width(lines[i], FontSize);
        _layout = new TextLines(lines, widths);
        _layoutText = Text;
        _layoutFontSize = FontSize;
        _layoutWidth = width;
        _layoutMeasurer = measurer;
        return _layout;
    }
}

/// <summary>A text broken into lines, with each line's width.</summary>
internal sealed record TextLines(string[] Lines, float[] Widths);
