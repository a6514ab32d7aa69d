/*
 * Checks how a number is spread over a row of digit renderers, with leading zeros or with leading
 * blanks. Renderers start out with a marker picture, so the tests can tell a position that was
 * blanked from one that was not touched. Shown turns the row back into a string that is compared
 * with the expected one.
 */
namespace PimboJigsaw.Game.Tests;

public class DigitsTests
{
    /// <summary>
    /// The index is the digit, so a renderer's picture can be traced back to the number it stands
    /// for.
    /// </summary>
    private static readonly Sprite?[] Set = Enumerable.Range(0, 10).Select(d => (Sprite?)new Sprite("d" + d, "", 44, 64)).ToArray();
    private static readonly Sprite Untouched = new("x", "", 44, 64);

    /// <summary>A row of renderers that all show the marker picture, least significant first.</summary>
    private static SpriteRenderer?[] Row(int n) => Enumerable.Range(0, n).Select(_ => (SpriteRenderer?)new SpriteRenderer { Sprite = Untouched }).ToArray();

    /// <summary>Most significant first: a digit, '_' for no picture, '?' for a renderer left alone.</summary>
    private static string Shown(SpriteRenderer?[] row) => TestGame.Shown(row, Set);

    /// <summary>
    /// The second number is how many positions are written, from the lowest up. For 705 with two
    /// positions, 5 and 0 are written and the other two keep the marker; the 0 is no leading zero,
    /// as the hundreds exist, so it is shown in both styles. A count of zero or less writes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(7, 4, "0007", "___7")]
    [InlineData(100, 4, "0100", "_100")]
    [InlineData(105, 4, "0105", "_105")]
    [InlineData(1000, 4, "1000", "1000")]
    [InlineData(10, 4, "0010", "__10")]
    [InlineData(0, 4, "0000", "___0")]
    [InlineData(9999, 4, "9999", "9999")]
    [InlineData(10000, 4, "0000", "0000")]
    [InlineData(12345, 4, "2345", "2345")]
    [InlineData(705, 2, "??05", "??05")]
    [InlineData(7, 0, "????", "????")]
    [InlineData(7, -3, "????", "????")]
    public void DigitRowsShowTheLowestDigitsZeroPaddedOrWithLeadingBlanks(int score, int digit, string zero, string plain)
    {
        var a = Row(4);
        Functions.DispNumberZero(score, digit, a, Set);
        Assert.Equal(zero, Shown(a));
        var b = Row(4);
        Functions.DispNumber(score, digit, b, Set);
        Assert.Equal(plain, Shown(b));
    }

    [Fact]
    public void ABlankPositionComesBackWhenTheNumberGrows()
    {
        var row = Row(4);
        Functions.DispNumber(7, 4, row, Set);
        // The same row is used again on purpose: the three positions blanked for 7 must get
        // pictures back.
        Functions.DispNumber(2048, 4, row, Set);
        Assert.Equal("2048", Shown(row));
        Functions.DispNumber(30, 4, row, Set);
        Assert.Equal("__30", Shown(row));
    }
}
