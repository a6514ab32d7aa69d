using System.Text;

namespace PimboJigsaw.Engine.UI;

/// <summary>Measures text in canvas units; the desktop measures with its font.</summary>
public interface ITextMeasurer
{
    float Width(string text, float fontSize);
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

/// <summary>Line breaking shared by the layout and the renderer, so both agree on every line.</summary>
public static class TextLayout
{
    public static List<string> Lines(World world, string text, float fontSize, float maxWidth)
    {
        var m = world.Platform.TextMeasurer;
        var result = new List<string>();
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (float.IsInfinity(maxWidth) || m.Width(para, fontSize) <= maxWidth)
            {
                result.Add(para);
                continue;
            }
            var line = new StringBuilder();
            foreach (var token in Tokens(para))
            {
                var candidate = line.ToString() + token;
                if (line.Length > 0 && m.Width(candidate.TrimEnd(), fontSize) > maxWidth)
                {
                    result.Add(line.ToString().TrimEnd());
                    line.Clear();
                    line.Append(token.TrimStart());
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
    /// Words for Latin text (with their trailing space), single characters for Japanese; closing
    /// punctuation and small kana are joined to the token before them, so no line starts with one.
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
        foreach (var ch in s)
        {
            if (ch >= 0x2E80 || NoLineStart.Contains(ch) && word.Length == 0 && tokens.Count > 0)
            {
                if (NoLineStart.Contains(ch) && (word.Length > 0 || tokens.Count > 0))
                {
                    if (word.Length > 0) word.Append(ch);
                    else tokens[^1] += ch;
                    continue;
                }
                EndWord();
                tokens.Add(ch.ToString());
                continue;
            }
            word.Append(ch);
            if (ch == ' ') EndWord();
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
