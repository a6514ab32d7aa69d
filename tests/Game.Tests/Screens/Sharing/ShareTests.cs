/*
 * Checks the share texts and the routines that capture a picture and share it from the result and
 * completed-picture screens. The message tests call ShareRoutines directly with a given culture
 * and language texts. The routine tests tap a button on a started host: the capture is recorded
 * with the tap, about half a second of game time passes, and then the share sheet receives
 * message, link and image path. GmMng.Score and CmnMng.processFlag are static, so the tests set
 * them up before the tap, and the flag shows afterwards whether the routine ran to its end.
 */
using System.Globalization;
using static PimboJigsaw.Game.Tests.ShareFixtures;

namespace PimboJigsaw.Game.Tests;

public class ShareMessageTests
{
    /// <summary>
    /// Starts with the unit that follows the number directly, so the expected strings below break
    /// off right after the digits.
    /// </summary>
    private const string Tags = "秒でクリア！ #もりのピムボ #Pimbo #PimboJigsaw";

    /// <summary>
    /// The stage is a zero-based index shown one higher, so 4 reads as stage 5. Grouping and
    /// decimal marks follow the culture: 1234.5 gives 1,234.50 in en-US and 1.234,50 in de-DE.
    /// Level names match by exact case; "easy" and the empty name find no level, and the message
    /// then names the stage alone.
    /// </summary>
    [Theory]
    [InlineData("Easy", 0, 83.456f, "en-US", "ピムボのジグソーパズル【かんたんステージ1】を83.46" + Tags)]
    [InlineData("Hard", 4, 1234.5f, "en-US", "ピムボのジグソーパズル【むずかしいステージ5】を1,234.50" + Tags)]
    [InlineData("Hard", 4, 1234.5f, "de-DE", "ピムボのジグソーパズル【むずかしいステージ5】を1.234,50" + Tags)]
    [InlineData("Easy", 2, 12345.67f, "en-US", "ピムボのジグソーパズル【かんたんステージ3】を12,345.67" + Tags)]
    [InlineData("Easy", 0, 0f, "en-US", "ピムボのジグソーパズル【かんたんステージ1】を0.00" + Tags)]
    [InlineData("", 1, 83.456f, "en-US", "ピムボのジグソーパズル【ステージ2】を83.46" + Tags)]
    [InlineData("easy", 1, 83.456f, "en-US", "ピムボのジグソーパズル【ステージ2】を83.46" + Tags)]
    public void ResultMessageNamesLevelStageAndTime(string level, int stage, float score, string culture, string expected)
    {
        Assert.Equal(expected, ShareRoutines.ResultMessage(Levels.Find(level), stage, score, CultureInfo.GetCultureInfo(culture), TestTexts.Ja));
    }

    [Fact]
    public void TheEnglishResultMessageNamesTheSameThingsInEnglish()
    {
        Assert.Equal("I cleared Pimbo Jigsaw [Hard Stage 5] in 1,234.50 seconds! #Pimbo #PimboJigsaw",
            ShareRoutines.ResultMessage(Levels.Hard, 4, 1234.5f, CultureInfo.GetCultureInfo("en-US"), TestTexts.En));
    }

    [Fact]
    public void AnOwnPicturesResultMessageNamesTheLevelAndNoStage()
    {
        // The same culture serves both messages: the wording follows the texts argument, while the
        // culture only sets the number's marks. The stage argument of 0 leaves no trace when
        // ownPicture is set.
        var en = CultureInfo.GetCultureInfo("en-US");
        Assert.Equal("ピムボのジグソーパズル【かんたん じぶんの え】を42.50秒でクリア！ #もりのピムボ #Pimbo #PimboJigsaw",
            ShareRoutines.ResultMessage(Levels.Easy, 0, 42.5f, en, TestTexts.Ja, ownPicture: true));
        Assert.Equal("I cleared Pimbo Jigsaw [Hard, my own picture] in 42.50 seconds! #Pimbo #PimboJigsaw",
            ShareRoutines.ResultMessage(Levels.Hard, 0, 42.5f, en, TestTexts.En, ownPicture: true));
    }

    [Fact]
    public void ResultMessageUsesTheLocalesOwnSeparators()
    {
        // French groups thousands with a narrow no-break space; take the locale's own marks.
        var fr = CultureInfo.GetCultureInfo("fr-FR");
        var group = fr.NumberFormat.NumberGroupSeparator;
        var dec = fr.NumberFormat.NumberDecimalSeparator;
        // Guards the test itself: if this culture's separator were a comma, the next check
        // couldn't tell the locale's marks from fixed ones.
        Assert.NotEqual(",", group);
        Assert.Equal("ピムボのジグソーパズル【むずかしいステージ5】を1" + group + "234" + dec + "50" + Tags,
            ShareRoutines.ResultMessage(Levels.Hard, 4, 1234.5f, fr, TestTexts.Ja));
    }

    /// <summary>
    /// 0.125 and 83.125 are exact in binary and so true halves; rounding to even would give 0.12
    /// and 83.12. The float nearest to 2.675 lies just below it, yet 2.68 is expected, so rounding
    /// the float's exact value would fail as well.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "0.13")]
    [InlineData(83.125f, "83.13")]
    [InlineData(1234.875f, "1,234.88")]
    [InlineData(2.675f, "2.68")]
    [InlineData(83.454f, "83.45")]
    // Past 100,000 s a float still has its quarter seconds, and they show.
    [InlineData(100000.125f, "100,000.13")]
    [InlineData(123456.75f, "123,456.75")]
    [InlineData(1048576.5f, "1,048,576.50")]
    public void TimeRoundsToTwoDecimalsWithAHalfRoundingUp(float score, string shown)
    {
        // Converting a float straight to decimal keeps about seven significant digits, which would
        // cut 123456.75 to one decimal; the large cases catch that.
        Assert.Equal(shown, ShareRoutines.Seconds(score, CultureInfo.GetCultureInfo("en-US")));
    }

    [Fact]
    public void ShareTextIsMessageTabLinkOrTheMessageAlone()
    {
        // The separator belongs to the link: an empty link drops the tab too, so no blank is left
        // at the end of the text.
        Assert.Equal("done!\thttps://x.example/", ShareRoutines.ShareText("done!", "https://x.example/"));
        Assert.Equal("done!", ShareRoutines.ShareText("done!", ""));
    }
}

public class ShareRoutineTests
{
    /// <summary>
    /// Without a shareLink no settings are passed and the link from GameSettings.Defaults applies;
    /// with one, just that key is overridden.
    /// </summary>
    private static GameHost Start(RuntimePlatform platform, string? shareLink = null) =>
        TestGame.Start(platform, seed: 1,
            settings: shareLink == null ? null : new Dictionary<string, string> { [GameSettings.ShareLink] = shareLink });

    /// <summary>As a clear leaves it: that stage's puzzle played (and gone), its time taken.</summary>
    private static void ClearedStage(GameHost host, string level, int stage, float score)
    {
        // The puzzle is built and destroyed because the share message has to name its level and
        // stage after the screen is gone. The score is set after the build, so nothing the build
        // does can replace it.
        host.World.Destroy(PuzzleScreen.Build(host.World, Lv(level), stage));
        GmMng.Score = score;
        CmnMng.processFlag = true; // as the clear sequence leaves it
    }

    /// <summary>
    /// The flag says where the platform's screenshots go: true for the cache folder, false for the
    /// data folder.
    /// </summary>
    public static TheoryData<RuntimePlatform, bool> Platforms => new()
    {
        { RuntimePlatform.Other, false },
        { RuntimePlatform.Android, false },
        { RuntimePlatform.IPhone, true },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void ResultShareCapturesWaitsHalfASecondThenShares(RuntimePlatform platform, bool inCache)
    {
        // Set before the host starts and, as using declarations end in reverse order, restored
        // after the host is disposed.
        using var culture = new CultureScope("en-US");
        using var host = Start(platform, shareLink: "https://share.example/jigsaw");
        ClearedStage(host, "Easy", 0, 83.456f);
        ResultScreenWithShareButton(host);

        host.Tap("FixtureShareBtn");

        var folder = inCache ? host.Platform.Paths.Cache : host.Platform.Paths.Data;
        var imagePath = folder + "/screenshotR.png";
        // By the time the tap returns the picture is taken and written, while the share itself is
        // still waiting.
        Assert.Equal(new[] { Path.GetFullPath(imagePath) }, host.Capture.Captured);
        Assert.True(File.Exists(imagePath));
        Assert.Empty(host.ShareSheet.Shared);
        Assert.True(CmnMng.processFlag);

        // 0.4 s and then 0.15 s more make 0.55 s, so the half-second wait is bracketed from both
        // sides. The lock stays on during the wait and is lifted once the share has gone out.
        host.StepSeconds(0.4f);
        Assert.Empty(host.ShareSheet.Shared);
        Assert.True(CmnMng.processFlag);

        host.StepSeconds(0.15f);
        var (message, link, image) = Assert.Single(host.ShareSheet.Shared);
        Assert.Equal("ピムボのジグソーパズル【かんたんステージ1】を83.46秒でクリア！ #もりのピムボ #Pimbo #PimboJigsaw", message);
        Assert.Equal("https://share.example/jigsaw", link);
        Assert.Equal(imagePath, image);
        Assert.False(CmnMng.processFlag);
    }

    [Theory]
    [MemberData(nameof(Platforms))]
    public void WhenNoScreenshotCouldBeWrittenTheShareHandsOverNoPictureNotAnOlderOne(RuntimePlatform platform, bool inCache)
    {
        using var host = Start(platform);
        var folder = inCache ? host.Platform.Paths.Cache : host.Platform.Paths.Data;
        var stale = folder + "/screenshotR.png";
        Directory.CreateDirectory(folder);
        File.WriteAllText(stale, "an earlier run's picture");
        // Dated three hours back, so its write time can't pass for that of a picture taken by this
        // tap.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-3));
        host.Capture.Fails = true;
        ClearedStage(host, "Easy", 0, 12f);
        ResultScreenWithShareButton(host);

        host.Tap("FixtureShareBtn");
        host.StepSeconds(0.6f);
        var (message, _, image) = Assert.Single(host.ShareSheet.Shared);
        // A failed capture still shares message and link, with an empty image path. The older file
        // is deleted as well, and the lock is lifted just as after a good capture.
        Assert.Equal("", image);
        Assert.Contains("12.00", message);
        Assert.False(File.Exists(stale));
        Assert.False(CmnMng.processFlag);

        // The next capture that works is handed over again.
        host.Capture.Fails = false;
        host.Tap("FixtureShareBtn");
        host.StepSeconds(0.6f);
        Assert.Equal(stale, host.ShareSheet.Shared[1].ImagePath);
    }

    [Fact]
    public void IphoneScreenshotLandsInTheCacheAndGoesAtQuit()
    {
        using var host = Start(RuntimePlatform.IPhone);
        ClearedStage(host, "Hard", 4, 1234.5f);
        ResultScreenWithShareButton(host);
        host.Tap("FixtureShareBtn");
        host.StepSeconds(0.6f);
        var image = Assert.Single(host.ShareSheet.Shared).ImagePath;
        Assert.Equal(Path.GetFullPath(host.Platform.Paths.Cache), Path.GetDirectoryName(Path.GetFullPath(image)));
        Assert.True(File.Exists(image));

        // The picture has to outlive the share, as the sheet is handed its path and not its
        // content; quitting the world is what removes it.
        host.World.Quit();
        Assert.False(File.Exists(image));
    }

    [Fact]
    public void ResultShareUsesTheCurrentLocaleAndTheShippedLink()
    {
        using var culture = new CultureScope("de-DE");
        using var host = Start(RuntimePlatform.Android);
        ClearedStage(host, "Hard", 4, 1234.5f);
        ResultScreenWithShareButton(host);
        host.Tap("FixtureShareBtn");
        host.StepSeconds(0.6f);
        var (message, link, _) = Assert.Single(host.ShareSheet.Shared);
        // The current culture changes the number's marks but not the language: German grouping
        // stands inside the Japanese sentence.
        Assert.Contains("【むずかしいステージ5】を1.234,50秒", message);
        Assert.Equal(GameSettings.Defaults[GameSettings.ShareLink], link);
    }

    [Fact]
    public void LeavingTheScreenDuringTheWaitSharesNothingAndKeepsTheLock()
    {
        using var host = Start(RuntimePlatform.Other);
        ClearedStage(host, "Easy", 1, 50f);
        var screen = ResultScreenWithShareButton(host);
        host.Tap("FixtureShareBtn");
        host.StepSeconds(0.3f);
        // Destroying the root takes along the button whose component runs the routine, so it ends
        // 0.3 s into its wait. Sharing and lifting the lock both come after the wait, so neither
        // happens.
        host.World.Destroy(screen);
        host.StepSeconds(1f);
        Assert.Single(host.Capture.Captured);
        Assert.Empty(host.ShareSheet.Shared);
        Assert.True(CmnMng.processFlag);
    }

    [Fact]
    public void EachTapSharesAgainUnderTheSameName()
    {
        using var host = Start(RuntimePlatform.Other);
        ClearedStage(host, "Easy", 1, 50f);
        ResultScreenWithShareButton(host);
        host.Tap("FixtureShareBtn");
        host.StepSeconds(0.1f);
        // The second tap falls into the first one's wait. The lock doesn't turn it away: both
        // routines run on and share, the later one ending about 0.6 s after the first tap, within
        // the 0.7 s stepped.
        host.Tap("FixtureShareBtn");
        host.StepSeconds(0.6f);
        Assert.Equal(2, host.ShareSheet.Shared.Count);
        Assert.All(host.Capture.Captured, p => Assert.EndsWith("/data/screenshotR.png", p));
        Assert.False(CmnMng.processFlag);
    }

    [Theory]
    [MemberData(nameof(Platforms))]
    public void CompletedShareKeepsItsButtonOutOfTheScreenshot(RuntimePlatform platform, bool inCache)
    {
        using var host = Start(platform);
        CmnMng.processFlag = true;
        OpenCompView(host, "Hard", 2);
        host.StepSeconds(1.1f);
        Assert.Contains(host.World.BuildDrawList().Sprites, s => s.ObjectName == "CompShareBtn");

        host.Tap("CompShareBtn");

        // The capture takes the frame as drawn at its end: the button is not in it.
        Assert.Single(host.Capture.Captured);
        Assert.DoesNotContain(host.World.BuildDrawList().Sprites, s => s.ObjectName == "CompShareBtn");
        // Just the button may vanish for the capture; the picture itself has to stay in the frame.
        Assert.Contains(host.World.BuildDrawList().Sprites, s => s.ObjectName == "CompImg");
        host.StepSeconds(0.4f);
        Assert.Empty(host.ShareSheet.Shared);
        // The button stays hidden through the whole wait and comes back with the share, so a
        // second tap can't start another one in between.
        Assert.DoesNotContain(host.World.BuildDrawList().Sprites, s => s.ObjectName == "CompShareBtn");

        host.StepSeconds(0.15f);
        var (message, link, image) = Assert.Single(host.ShareSheet.Shared);
        Assert.Equal("ピムボのジグソーパズル完成！ #もりのピムボ #Pimbo #PimboJigsaw", message);
        Assert.Equal(GameSettings.Defaults[GameSettings.ShareLink], link);
        Assert.Equal((inCache ? host.Platform.Paths.Cache : host.Platform.Paths.Data) + "/screenshotC.png", image);
        Assert.Equal(Path.GetFullPath(image), host.Capture.Captured[0]);
        Assert.Contains(host.World.BuildDrawList().Sprites, s => s.ObjectName == "CompShareBtn");
        Assert.False(CmnMng.processFlag);
    }

    [Fact]
    public void ClosingTheViewDuringTheWaitSharesNothingAndKeepsTheLock()
    {
        using var host = Start(RuntimePlatform.Other);
        CmnMng.processFlag = true;
        var view = OpenCompView(host);
        host.StepSeconds(1.1f);
        host.Tap("CompShareBtn");
        // A tap on the view itself closes it, and the routine started from its button ends with
        // it. The flag was set to true at the start, so finding it true at the end means that
        // nothing cleared it.
        host.Tap("CompScreen");
        Assert.True(view.IsDestroyed);
        host.StepSeconds(1f);
        Assert.Single(host.Capture.Captured);
        Assert.Empty(host.ShareSheet.Shared);
        Assert.True(CmnMng.processFlag);
    }
}
