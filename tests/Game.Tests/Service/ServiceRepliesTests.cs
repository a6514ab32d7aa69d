namespace PimboJigsaw.Game.Tests.Service;

/// <summary>The update decision and the country's clock fallback, as tables.</summary>
public class ServiceRepliesTests
{
    [Theory]
    // The digit strings compare as whole numbers, not part by part.
    [InlineData("1.0.3", "1.1.0", "0.0.0", true, false)]
    [InlineData("1.0.9", "1.0.10", "0.0.0", true, false)]
    [InlineData("1.2.10", "1.3.0", "0.0.0", false, false)]
    [InlineData("1.0.0", "1.0.1", "0.0.0", true, false)]
    [InlineData("1.0.1", "1.0.1", "0.0.0", false, false)]
    // While the running version is the one in review, nothing is offered, whatever is published.
    [InlineData("1.0.0", "9.9.9", "1.0.0", false, false)]
    [InlineData("1.0.0", "9.9.9", null, true, false)]
    // Versions that cannot be read as two 32-bit numbers: no update, and the log says why.
    [InlineData("1.0.0", null, "0.0.0", false, true)]
    [InlineData("1.0.0", "", "0.0.0", false, true)]
    [InlineData("1.0.0", "1.0.1-beta", "0.0.0", false, true)]
    [InlineData("1.0.0", "１.０.１", "0.0.0", false, true)]
    [InlineData("1.0.0", " 1.0.1", "0.0.0", false, true)]
    [InlineData("1.0.0", "2147483648", "0.0.0", false, true)]
    [InlineData("1.0.0", "2147.483.647", "0.0.0", true, false)]
    [InlineData("dev", "1.0.1", "0.0.0", false, true)]
    public void TheUpdateDecision(string running, string? published, string? review, bool offered, bool explained)
    {
        Assert.Equal(offered, ServiceReplies.UpdateOffered(running, published, review, out var why));
        Assert.Equal(explained, why != null);
    }

    [Theory]
    [InlineData(23, 14, true)] // +9
    [InlineData(2, 17, true)] // local 02:00, UTC 17:00 the day before: -15
    [InlineData(0, 14, false)] // +9:30 at local 00:00 (UTC 14:30): -14
    [InlineData(23, 14, true, 59, 29)] // +9:30 at local 23:59 (UTC 14:29): 9
    [InlineData(10, 10, false)] // UTC
    [InlineData(18, 9, true)] // any +9 hour
    [InlineData(1, 16, true)] // +9 across midnight: -15
    [InlineData(8, 14, false)] // -6
    [InlineData(22, 14, false)] // +8
    public void TheClockSaysJapanOnlyForAnHourDifferenceOf9OrMinus15(int localHour, int utcHour, bool japan, int localMinute = 0, int utcMinute = 0)
    {
        var local = new DateTime(2026, 3, 2, localHour, localMinute, 0);
        var utc = new DateTime(2026, 3, 1, utcHour, utcMinute, 0, DateTimeKind.Utc);
        Assert.Equal(japan, ServiceReplies.ClockSaysJapan(local, utc));
    }

    [Fact]
    public void LoggedAnswersAreCutAndShownTextsLoseControlCharacters()
    {
        var cut = ServiceReplies.Cut(new string('a', 5000) + "\u001b[2J");
        Assert.Equal(2001, cut.Length);
        Assert.EndsWith("…", cut);
        Assert.Equal("a\\x1b[2Jb", ServiceReplies.Cut("a\u001b[2Jb"));
        Assert.Equal("line one\nline two", ServiceReplies.Shown("line\u0000 one\r\nline\u202E two"));
    }

    [Theory]
    [InlineData("\u2066")]
    [InlineData("\u2067")]
    [InlineData("\u2068")]
    [InlineData("\u2069")]
    [InlineData("\u061C")]
    [InlineData("\u202A")]
    [InlineData("\u200F")]
    public void ShownTextsLoseEveryMarkThatTurnsTheDirection(string mark) =>
        Assert.Equal("abc ابت", ServiceReplies.Shown($"a{mark}bc {mark}ابت{mark}"));

    [Theory]
    [InlineData("\uD83D\uDE00")]                                     // a surrogate pair
    [InlineData("\uD83D\uDC68\u200D\uD83D\uDC69\u200D\uD83D\uDC67")] // an emoji sequence
    [InlineData("\u304B\u3099")]                                     // a kana and its combining mark
    [InlineData("\uD842\uDFB7")]                                     // a rare kanji outside the first plane
    public void ACutNeverSplitsACharacterMadeOfSeveral(string character)
    {
        foreach (var max in new[] { 200, 2000 })
        {
            // Every offset of the character against the cut.
            for (var shift = 0; shift <= character.Length; shift++)
            {
                var text = new string('a', max - shift) + string.Concat(Enumerable.Repeat(character, 3));
                var cut = ServiceReplies.Cut(text, max);
                Assert.EndsWith("…", cut);
                var kept = cut[..^1];
                Assert.True(kept.Length <= max);
                Assert.StartsWith(kept, text, StringComparison.Ordinal);
                // What is kept ends on a whole character: the rest starts with the character itself.
                Assert.StartsWith(character, text[kept.Length..], StringComparison.Ordinal);
            }
        }
    }
}
