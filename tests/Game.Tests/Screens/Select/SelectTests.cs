/*
 * Checks the stage selection: which level's group it shows, how it remembers the level, what each
 * tile makes of the stored records, and where its buttons lead. The level last chosen is kept in
 * the static SlctMng.StageLv, which outlives any one screen, while GmMng.SelectScene points to the
 * screen to return to. Tests seed records before start-up, open the selection from the title and
 * then read the tiles or tap on.
 */
namespace PimboJigsaw.Game.Tests;

public class SelectTests
{
    /// <summary>
    /// Index 0 is the Easy group and 1 the Hard one. They belong to the screen present at the time
    /// of the call, so fetch them again once a new selection opens.
    /// </summary>
    private static (GameObject easy, GameObject hard) Groups(GameHost host)
    {
        var mng = Screen(host, "SelectScreen")!.GetComponent<SlctMng>()!;
        return (mng.SlctObj[0]!, mng.SlctObj[1]!);
    }

    /// <summary>
    /// StageLv stays null until the player switches level; opening the screen alone does not set
    /// it, and Easy shows because it is the group active as built.
    /// </summary>
    [Fact]
    public void FirstSelectScreenKeepsTheAuthoredEasyGroupAndBecomesTheWayBack()
    {
        using var host = Start();
        Assert.Null(SlctMng.StageLv);
        host.Tap("StartBtn");
        var select = Screen(host, "SelectScreen")!;
        var (easy, hard) = Groups(host);
        Assert.True(easy.ActiveSelf);
        Assert.False(hard.ActiveSelf);
        Assert.Null(SlctMng.StageLv);
        Assert.Same(select, GmMng.SelectScene);
        Assert.Equal(5, host.Driver.Tappables("ImgBtn").Count());
        Assert.All(host.Driver.Tappables("ImgBtn"), b => Assert.Equal(Levels.Easy, b.Parent!.GetComponent<StageMng>()!.StgLv));
    }

    /// <summary>
    /// The pill toggles, whereas the arrows each go one way: the first tap goes from the unset
    /// level to Hard, the second back to Easy.
    /// </summary>
    [Fact]
    public void TheLevelPillSwitchesTheLevelAsTheArrowDoes()
    {
        using var host = Start();
        host.Tap("StartBtn");
        var (easy, hard) = Groups(host);
        host.Tap("LevelLabel");
        Assert.Equal(Levels.Hard, SlctMng.StageLv);
        Assert.True(hard.ActiveSelf);
        Assert.False(easy.ActiveSelf);
        host.Tap("LevelLabel");
        Assert.Equal(Levels.Easy, SlctMng.StageLv);
        Assert.True(easy.ActiveSelf);
        Assert.False(hard.ActiveSelf);
    }

    [Fact]
    public void ChosenLevelIsRememberedByTheNextSelectScreenAndTopLeavesTheMusicAlone()
    {
        using var host = Start();
        var bgm = DataMng.mainBgm!;
        host.Tap("StartBtn");
        host.Tap("NextBtn");
        var (easy, hard) = Groups(host);
        Assert.False(easy.ActiveSelf);
        Assert.True(hard.ActiveSelf);
        Assert.Equal(Levels.Hard, SlctMng.StageLv);

        var plays = bgm.PlayCount;
        var first = Screen(host, "SelectScreen")!;
        host.Tap("TopBtn");
        Assert.True(first.IsDestroyed);
        Assert.NotNull(host.Find("StartBtn"));
        // Going to the top from here must not restart the track, unlike the same button on the
        // result screen.
        Assert.Equal(plays, bgm.PlayCount);
        Assert.Equal(1f, bgm.Volume);

        host.Tap("StartBtn");
        var second = Screen(host, "SelectScreen")!;
        Assert.NotSame(first, second);
        // The way back has to follow the new screen, as the first one is destroyed.
        Assert.Same(second, GmMng.SelectScene);
        (easy, hard) = Groups(host);
        Assert.False(easy.ActiveSelf);
        Assert.True(hard.ActiveSelf);

        // The remembered level is only a starting point: the arrow still changes both the group
        // and StageLv on the new screen.
        host.Tap("BackBtn");
        Assert.True(easy.ActiveSelf);
        Assert.False(hard.ActiveSelf);
        Assert.Equal(Levels.Easy, SlctMng.StageLv);
    }

    /// <summary>Stored records from an earlier run, and what each tile makes of them.</summary>
    public static TheoryData<string, int, float, int, string, bool> StoredRecords => new()
    {
        // level, stage, stored best, stored completion, digits shown, marker lifted
        { "Easy", 0, 9999f, 0, "9999", false },
        { "Easy", 1, 83.9f, 1, "0083", true },
        { "Easy", 2, 120.99f, 2, "0120", false }, // only 1 means cleared
        { "Easy", 3, 7.2f, 1, "0007", true },
        { "Hard", 0, 9999f, 0, "9999", false },
        { "Hard", 4, 1234.5f, 1, "1234", true },
    };

    /// <summary>
    /// Times are cut to whole seconds, not rounded, and padded to four digits: 83.9 reads 0083 and
    /// 120.99 reads 0120.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredRecords))]
    public void TileShowsItsBestTimeTruncatedAndLiftsItsMarkerOnlyWhenCleared(string level, int stage, float best, int complete, string shown, bool lifted)
    {
        using var host = Start(stored: p =>
        {
            p.SetFloat(PrefKeys.Best(level, stage), best);
            p.SetInt(PrefKeys.Complete(level, stage), complete);
        });
        host.Tap("StartBtn");
        // The selection opens on Easy, so Hard tiles need a page turn before they are on show.
        if (level == "Hard") host.Tap("NextBtn");
        Assert.Equal(shown, TileShows(host, level, stage));
        // The two marker states are exact opposites, so a tile showing both or neither fails.
        Assert.Equal((!lifted, lifted), Marker(host, level, stage));
        var marker = Tile(host, level, stage).StgCmp!;
        // The marker takes a press only when lifted, so an uncleared stage offers no way to its
        // full picture.
        Assert.Equal(lifted, host.Driver.Tappables("CompBtn").Contains(marker));
    }

    [Fact]
    public void PictureStartsThatStagesPuzzleAndPutsTheSelectionAside()
    {
        using var host = Start();
        host.Tap("StartBtn");
        host.Tap("NextBtn");
        var select = Screen(host, "SelectScreen")!;
        // Tapped through the tile itself, because all five tiles on show have a child named
        // ImgBtn.
        host.Tap(Tile(host, "Hard", 3).GameObject.FindChild("ImgBtn")!);
        Assert.Equal(Levels.Hard, GmMng.StgLv);
        Assert.Equal(3, GmMng.StgNo);
        Assert.False(select.ActiveSelf);
        // Set inactive but kept alive, since the result screen's menu button brings this same
        // object back.
        Assert.False(select.IsDestroyed);
        Assert.Same(select, GmMng.SelectScene);
        Assert.NotNull(Screen(host, "PuzzleScreen"));
    }

    [Fact]
    public void ClearedTilesMarkerOpensThatStagesPictureOverTheActiveSelection()
    {
        // Only this stage is marked complete, which is why exactly one marker can be tapped below.
        using var host = Start(stored: p => p.SetInt(PrefKeys.Complete("Easy", 2), 1));
        host.Tap("StartBtn");
        var select = Screen(host, "SelectScreen")!;
        Assert.Single(host.Driver.Tappables("CompBtn"));
        host.Tap("CompBtn");
        Assert.Equal(Levels.Easy, CompMng.StgLv);
        Assert.Equal(2, CompMng.StgNo);
        Assert.NotNull(Screen(host, "CompScreen"));
        // The picture opens on top without putting the selection aside, unlike starting a puzzle.
        Assert.True(select.ActiveSelf);
    }

    /// <summary>
    /// Each press lands where a title button lies beneath the selection. A leaked one would show as
    /// a second selection, a how-to screen, a changed music setting or an opened page, so all four
    /// are checked.
    /// </summary>
    [Fact]
    public void PressesOnTheSelectionNeverReachTheTitleButtons()
    {
        using var host = Start();
        host.Tap("StartBtn");
        var title = Screen(host, "TitleScreen")!;
        foreach (var name in new[] { "StartBtn", "HowtoBtn", "SoundBtn", "PimboBtn" })
        {
            TapAtWorld(host, title.SelfAndDescendants().Single(o => o.Name == name).GetComponent<BoxCollider2D>()!.WorldCentre);
        }
        Assert.Single(host.World.AllObjects(), o => o.Name == "SelectScreen");
        Assert.DoesNotContain(host.World.AllObjects(), o => o.Name == "HowtoScreen");
        Assert.Equal(0, host.Prefs.GetInt("setBgmFlag"));
        Assert.Empty(host.Browser.Opened);
    }
}
