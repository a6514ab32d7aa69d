using System.Text;

namespace PimboJigsaw.Engine.UI;

/// <summary>Measures text in canvas units; the desktop measures with its font.</summary>
public interface ITextMeasurer
{
    float Width(string text, float fontSize);

    /// <summary>
    /// A measurer another thread may use for texts made of this text's characters, with the same
    /// widths as this one; called on the main thread. A measurer without state is its own.
    /// </summary>
    ITextMeasurer ForWorker(string text) => this;

    /// <summary>
    /// Gets ready to measure and draw this text without holding up a frame (a font learns its
    /// characters on a worker); completes when <see cref="ForWorker"/> will not have to wait.
    /// </summary>
    Task Prepare(string text) => Task.CompletedTask;
}

/// <summary>Used without a font: Latin letters about half as wide as they are tall, the rest square.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public float Width(string text, float fontSize)
    {
        var w = 0f;
        foreach (var ch in text) w += ch < 0x2E80 ? 0.55f : 1f;
        return w * fontSize;
    }
}

/// <summary>
/// Line breaking shared by the layout and the renderer, so both agree on every line. Lines break
/// between words (Latin) or characters (Japanese), never inside a grapheme; a word wider than the
/// line is broken where it reaches the edge.
/// </summary>
public static class TextLayout
{
    public static List<string> Lines(World world, string text, float fontSize, float maxWidth) =>
        Lines(world.Platform.TextMeasurer, text, fontSize, maxWidth);

    public static List<string> Lines(ITextMeasurer m, string text, float fontSize, float maxWidth, CancellationToken cancel = default)
    {
        var result = new List<string>();
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            cancel.ThrowIfCancellationRequested();
            if (float.IsInfinity(maxWidth) || m.Width(para, fontSize) <= maxWidth)
            {
                result.Add(para);
                continue;
            }
            var line = new StringBuilder();
            foreach (var token in Tokens(para))
            {
                if (line.Length == 0 && m.Width(token.TrimEnd(), fontSize) > maxWidth)
                {
                    // A word longer than the line: as many graphemes as fit on each line, the rest goes on.
                    var lineWidth = 0f;
                    foreach (var g in Text.Graphemes.Of(token))
                    {
                        var w = m.Width(g, fontSize);
                        if (line.Length > 0 && lineWidth + w > maxWidth && g != " ")
                        {
                            result.Add(line.ToString());
                            line.Clear();
                            lineWidth = 0f;
                            cancel.ThrowIfCancellationRequested();
                        }
                        line.Append(g);
                        lineWidth += w;
                    }
                    continue;
                }
                var candidate = line.ToString() + token;
                if (line.Length > 0 && m.Width(candidate.TrimEnd(), fontSize) > maxWidth)
                {
                    result.Add(line.ToString().TrimEnd());
                    line.Clear();
                    var rest = token.TrimStart();
                    if (m.Width(rest.TrimEnd(), fontSize) > maxWidth)
                    {
                        foreach (var piece in Lines(m, rest, fontSize, maxWidth, cancel)) result.Add(piece);
                        line.Append(result[^1]);
                        result.RemoveAt(result.Count - 1);
                    }
                    else
                    {
                        line.Append(rest);
                    }
                }
                else
                {
                    line.Append(token);
                }
            }
            result.Add(line.ToString().TrimEnd());
        }
        return result;
    }

    /// <summary>Japanese punctuation and small kana that never begin a line: they stay with the character before.</summary>
    private const string NoLineStart = "、。，．・：；？！ー）」』】〕〉》…‥ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ!),.:;?]}";

    /// <summary>
    /// Words for Latin text (with their trailing space), single graphemes for Japanese and other
    /// wide scripts and emoji; closing punctuation and small kana are joined to the token before
    /// them, so no line starts with one.
    /// </summary>
    private static List<string> Tokens(string s)
    {
        var tokens = new List<string>();
        var word = new StringBuilder();
        void EndWord()
        {
            if (word.Length == 0) return;
            tokens.Add(word.ToString());
            word.Clear();
        }
        foreach (var g in Text.Graphemes.Of(s))
        {
            var ch = g[0];
            var closing = g.Length == 1 && NoLineStart.Contains(ch);
            if (ch >= 0x2E80 || closing && word.Length == 0 && tokens.Count > 0)
            {
                if (closing && (word.Length > 0 || tokens.Count > 0))
                {
                    if (word.Length > 0) word.Append(g);
                    else tokens[^1] += g;
                    continue;
                }
                EndWord();
                tokens.Add(g);
                continue;
            }
            word.Append(g);
            if (g == " ") EndWord();
        }
        EndWord();
        return tokens;
    }

    /// <summary>End of frame: rectangles that follow their text take its height.</summary>
    internal static void Settle(World world)
    {
        foreach (var t in world.CurrentLists().Texts)
        {
            if (!t.FitHeight || t.GameObject.IsDestroyed) continue;
            var rt = t.GameObject.GetComponent<RectTransform>();
            if (rt == null || rt.AnchorMin.Y != rt.AnchorMax.Y) continue;
            var h = t.PreferredHeight;
            if (MathF.Abs(rt.SizeDelta.Y - h) > 0.01f) rt.SizeDelta = rt.SizeDelta with { Y = h };
        }
    }
}
