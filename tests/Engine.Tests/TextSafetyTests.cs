using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Text;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Engine.Tests;

/// <summary>Cuts, wraps and the log never leave half of a character behind, and never throw on one.</summary>
public sealed class TextSafetyTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "pimbo-log-" + Guid.NewGuid().ToString("N")[..10] + ".log");

    public void Dispose() => File.Delete(_file);

    // Emoji (a surrogate pair), a rare kanji outside the basic plane, a family emoji joined by ZWJ,
    // a flag (two regional letters) and a letter with a combining accent.
    public static readonly TheoryData<string> Graphs = new() { "😀", "𠮷", "👨‍👩‍👧", "🇯🇵", "é" };

    [Theory]
    [MemberData(nameof(Graphs))]
    public void ACutAtEveryLengthEndsBetweenGraphemes(string g)
    {
        var text = "ab" + string.Concat(Enumerable.Repeat(g, 5));
        for (var max = 0; max <= text.Length + 1; max++)
        {
            var cut = Graphemes.Cut(text, max);
            Assert.True(cut.Length <= max, $"{max}: {cut.Length}");
            Assert.False(Graphemes.HasLoneSurrogate(cut));
            // What remains is whole graphemes of the original.
            Assert.True(cut.Length <= 2 || (cut.Length - 2) % g.Length == 0, $"{max}: '{cut}'");
        }
        Assert.Equal(text[..^g.Length], Graphemes.DropLast(text));
    }

    [Theory]
    [MemberData(nameof(Graphs))]
    public void WrappingNeverSplitsAGraphemeAndEveryLineFits(string g)
    {
        var m = new EstimatedTextMeasurer();
        // Graphemes in a row with no space between them, after a few words.
        var text = "one two " + string.Concat(Enumerable.Repeat(g, 40)) + " three";
        foreach (var width in new[] { 30f, 55f, 100f, 333f })
        {
            var lines = TextLayout.Lines(m, text, 20f, width);
            Assert.Equal(text.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
            foreach (var line in lines)
            {
                Assert.False(Graphemes.HasLoneSurrogate(line), $"width {width}: '{line}'");
                if (Graphemes.Of(line).Count() > 1) Assert.True(m.Width(line, 20f) <= width, $"width {width}: '{line}' is {m.Width(line, 20f)}");
            }
        }
    }

    [Theory]
    [InlineData(10_000)]
    [InlineData(20_000)]
    public void AWordLongerThanTheLineIsBrokenAtTheEdge(int length)
    {
        var m = new EstimatedTextMeasurer();
        var word = new string('w', length);
        var lines = TextLayout.Lines(m, "before " + word + " after", 22f, 524f);
        Assert.All(lines, l => Assert.True(m.Width(l, 22f) <= 524f, l.Length.ToString()));
        Assert.Equal("before" + word + "after", string.Concat(lines).Replace(" ", ""));
        Assert.Equal("before", lines[0]);
    }

    [Theory]
    // <D83D> stands for that UTF-16 unit alone: a test runner cannot carry half a pair in its case names.
    [InlineData("half <D83D> pair", "half \\ud83d pair")]
    [InlineData("other half <DE00>!", "other half \\ude00!")]
    [InlineData("whole 😀 pair", "whole 😀 pair")]
    [InlineData("evil\u202Etxt.exe", "evil\\u202etxt.exe")]
    [InlineData("iso\u2066late\u2069 mark\u061C rlm\u200F", "iso\\u2066late\\u2069 mark\\u061c rlm\\u200f")]
    [InlineData("line\u2028sep", "line\\u2028sep")]
    public void TheLogEscapesLoneSurrogatesAndBidiControlsAndWritesTheLine(string message, string written)
    {
        message = message.Replace("<D83D>", "\ud83d").Replace("<DE00>", "\ude00");
        using (var log = new Log(_file, toStderr: true))
        {
            log.Info(message);
            Assert.Equal("info " + written, Assert.Single(log.Lines));
            Assert.Equal(0, log.DroppedFileLines);
        }
        Assert.EndsWith(" info " + written, Assert.Single(File.ReadAllLines(_file)));
    }

    [Fact]
    public void ALogWhoseFileVanishedOrWasClosedUnderItNeverThrows()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pimbo-vanish-" + Guid.NewGuid().ToString("N")[..10]);
        var log = new Log(Path.Combine(dir, "game.log"), toStderr: false);
        log.Info("before");
        Directory.Delete(dir, recursive: true);
        log.Info("after the folder went \ud800");
        log.Dispose();
        log.Info("after the close");
        log.Dispose();
        Assert.Equal(3, log.Lines.Count);
    }
}
