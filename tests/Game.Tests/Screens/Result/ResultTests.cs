/*
 * Plays stages through to the result screen and checks what a clear stores, shows and sounds like,
 * and where each button leads. Most tests go through Start, which can seed the stored records or
 * settings first, and PlayToResult, which returns the result screen object. The music tests
 * compare play counts and volume before and after, because the music source is shared by all
 * screens. The rest cover the link button, the cleared picture and presses aimed at the title
 * underneath.
 */
namespace PimboJigsaw.Game.Tests;

public class ResultTests
{
    private const string AppList = "https://apps.pimbo-forest.example/applist/pimbo.php?Name=pimbo_jigsaw";

    /// <summary>
    /// Stored best and completion before the clear, the time played, and what the result screen
    /// stores and shows; then what the tile shows back on the selection.
    /// </summary>
    public static TheoryData<float, int, float, float, bool, string, string, int> Clears => new()
    {
        // stored best, stored completion, played, best after, mark, best row, time row, completion after
        { 9999f, 0, 83.456f, 83.456f, true, "0083", "0083", 1 },   // first clear
        { 83.9f, 1, 83.2f, 83.2f, false, "0083", "0083", 1 },      // better within the same second: stored, no mark
        { 100f, 1, 99.99f, 99.99f, true, "0099", "0099", 1 },      // a whole second better
        { 83.2f, 1, 90.5f, 83.2f, false, "0083", "0090", 1 },      // slower: nothing stored
        { 83.2f, 1, 83.2f, 83.2f, false, "0083", "0083", 1 },      // equal: nothing stored
        { 9999f, 0, 12345.6f, 9999f, false, "9999", "9999", 1 },   // over 9999 s: capped, nothing stored
        { 50f, 2, 40f, 40f, true, "0040", "0040", 2 },             // a completion other than 0 is left alone
    };

    /// <summary>
    /// The best time is compared as a float but the new-record mark goes by whole seconds. With
    /// 83.9 stored and 83.2 played, 83.2 is stored, yet both read 0083 and no mark appears. A run
    /// of 12345.6 s shows 9999 and stores no time, but still sets the completion to 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Clears))]
    public void ClearComparesWithTheBestStoresAndShowsBothTimes(float storedBest, int storedComplete, float played, float bestAfter, bool mark, string bestRow, string timeRow, int completeAfter)
    {
        // The records are seeded through the start-up hook so that they are in place before any
        // screen reads them.
        using var host = Start(stored: p =>
        {
            p.SetFloat(PrefKeys.Best("Easy", 1), storedBest);
            p.SetInt(PrefKeys.Complete("Easy", 1), storedComplete);
        });
        var result = PlayToResult(host, "Easy", 1, played);
        var mng = result.GetComponent<RsltMng>()!;

        Assert.Equal(bestAfter, host.Prefs.GetFloat(PrefKeys.Best("Easy", 1)));
        Assert.Equal(completeAfter, host.Prefs.GetInt(PrefKeys.Complete("Easy", 1)));
        Assert.Equal(mark, mng.NewRec!.Enabled);
        Assert.Equal(bestRow, Shown(mng.BestDigs, UiMng.smlNums));
        Assert.Equal(timeRow, Shown(mng.ScrDigs, UiMng.bigNums));
        Assert.Equal("ComptImg/Easy1", mng.Image!.Sprite!.Path);
        // No other stage's records move.
        Assert.Equal(9999f, host.Prefs.GetFloat(PrefKeys.Best("Easy", 0)));
        // Same stage number on the other level, which catches a key built without the level name.
        Assert.Equal(9999f, host.Prefs.GetFloat(PrefKeys.Best("Hard", 1)));
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.Complete("Hard", 1)));

        host.Tap("MenuBtn");
        Assert.True(result.IsDestroyed);
        Assert.True(GmMng.SelectScene!.ActiveSelf);
        // The tile shows the best time, not the time just played: after 90.5 s against a stored
        // 83.2 it still reads 0083.
        Assert.Equal(bestRow, TileShows(host, "Easy", 1));
        // Only a completion of exactly 1 lifts the marker, so the row that keeps its stored 2
        // expects it unlifted.
        var lifted = completeAfter == 1;
        Assert.Equal((!lifted, lifted), Marker(host, "Easy", 1));
    }

    [Fact]
    public void WithMusicOnTheResultSoundsAndBothWaysBackRestartTheMusic()
    {
        using var host = Start();
        var bgm = DataMng.mainBgm!;
        var result = PlayToResult(host, "Easy", 0);
        Assert.Equal(0f, bgm.Volume); // faded by the clear
        Assert.Equal(1, result.GetComponent<AudioSource>()!.PlayCount);

        // The count is taken after the result appears, so the one extra play can only come from
        // the button.
        var plays = bgm.PlayCount;
        host.Tap("MenuBtn");
        Assert.Equal(1f, bgm.Volume);
        Assert.Equal(plays + 1, bgm.PlayCount);

        // Held before the next puzzle, because going to the top destroys this selection and the
        // test must still be able to ask about it.
        var select = GmMng.SelectScene!;
        PlayToResult(host, "Hard", 2);
        plays = bgm.PlayCount;
        host.Tap("TopBtn");
        Assert.Equal(1f, bgm.Volume);
        Assert.Equal(plays + 1, bgm.PlayCount);
        Assert.True(select.IsDestroyed);
        Assert.Null(Screen(host, "ResultScreen"));
        Assert.NotNull(host.Find("StartBtn"));
    }

    /// <summary>
    /// A setBgmFlag of 1 means music off. The volume is sampled on every frame of both puzzles and
    /// after each way back, and only the loudest value is kept, so even a one-frame blip on the way
    /// to the result would fail.
    /// </summary>
    [Fact]
    public void WithMusicOffAWholePuzzleTheResultAndTheWaysBackStaySilent()
    {
        using var host = Start(stored: p => p.SetInt("setBgmFlag", 1));
        var bgm = DataMng.mainBgm!;
        var loudest = 0f;
        void Listen() => loudest = MathF.Max(loudest, bgm.Volume);
        var plays = bgm.PlayCount;

        var result = PlayToResult(host, "Easy", 3, everyFrame: Listen);
        Assert.Equal(0, result.GetComponent<AudioSource>()!.PlayCount);
        host.Tap("MenuBtn");
        Listen();
        PlayToResult(host, "Easy", 4, everyFrame: Listen);
        host.Tap("TopBtn");
        Listen();
        host.Step(30);
        Listen();

        Assert.Equal(0f, loudest);
        Assert.Equal(plays, bgm.PlayCount);
        // Off means volume zero, not stopped: the track keeps running silently and is not started
        // again.
        Assert.True(bgm.IsPlaying);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.Other, true)]
    [InlineData(RuntimePlatform.IPhone, false)]
    public void AppListButtonOpensTheMakersPageAndIsNotThereOnIphone(RuntimePlatform platform, bool opens)
    {
        using var host = Start(platform);
        PlayToResult(host, "Easy", 0);
        // The iPhone has no app-list page, and so no button for it: none that does nothing.
        Assert.Equal(opens, host.Driver.Tappables("KalumaBtn").Any());
        if (opens) host.Tap("KalumaBtn");
        // The whole list is compared, so a second opening or a different page fails as well.
        Assert.Equal(opens ? new[] { AppList } : Array.Empty<string>(), host.Browser.Opened);
        Assert.NotNull(Screen(host, "ResultScreen"));
    }

    [Fact]
    public void FrameOpensTheClearedStagesPictureAgainAfterEachClose()
    {
        using var host = Start();
        var result = PlayToResult(host, "Hard", 4);
        // Two rounds show that closing the picture leaves the frame usable. Each round looks the
        // view up afresh, since the tap that closes it destroys it.
        for (var i = 0; i < 2; i++)
        {
            host.Tap("Frame");
            var view = Screen(host, "CompScreen")!;
            Assert.Equal(Levels.Hard, CompMng.StgLv);
            Assert.Equal(4, CompMng.StgNo);
            host.StepSeconds(1.2f);
            host.Tap(view);
            Assert.True(view.IsDestroyed);
            Assert.False(result.IsDestroyed);
        }
    }

    /// <summary>
    /// The presses go to the world positions of the title's buttons rather than to the buttons by
    /// name, so whatever lies on top there receives them.
    /// </summary>
    [Fact]
    public void PressesOnTheResultNeverReachTheTitleUnderneath()
    {
        using var host = Start();
        PlayToResult(host, "Easy", 0);
        var title = Screen(host, "TitleScreen")!;
        foreach (var name in new[] { "StartBtn", "HowtoBtn", "SoundBtn", "PimboBtn" })
        {
            TapAtWorld(host, title.SelfAndDescendants().Single(o => o.Name == name).GetComponent<PimboJigsaw.Engine.Physics.BoxCollider2D>()!.WorldCentre);
        }
        Assert.Equal(0, host.Prefs.GetInt("setBgmFlag"));
        Assert.DoesNotContain(host.World.AllObjects(), o => o.Name == "HowtoScreen");
        // The one allowed is the selection this stage was started from; a start button that got
        // its press would add another.
        Assert.Single(host.World.AllObjects(), o => o.Name == "SelectScreen");
    }

    [Fact]
    public void ResultButtonsLieApartOnTheScreen()
    {
        using var host = Start();
        var result = PlayToResult(host, "Easy", 0, 83.456f);
        // The layout checks are shared with the flow tests; this test only supplies a result
        // screen reached by play.
        FlowLayoutTests.AssertLaidOut(host, result, "Background");
    }
}
