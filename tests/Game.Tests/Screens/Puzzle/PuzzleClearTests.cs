namespace PimboJigsaw.Game.Tests;

public class PuzzleClearTests
{
    /// <summary>Places every piece but the last one of the list.</summary>
    private static PieceMng PlaceAllButOne(PuzzleHarness h)
    {
        var pieces = Enumerable.Range(0, h.Pieces.Length).Select(h.Piece).ToList();
        foreach (var p in pieces.Take(pieces.Count - 1)) h.Place(p);
        Assert.Equal(GmMng.PieceCnt - 1, GmMng.PutCnt);
        return pieces[^1];
    }

    /// <summary>Drops the piece on its slot and steps until its slide has ended.</summary>
    private static void PlaceLast(PuzzleHarness h, PieceMng last)
    {
        Assert.True(last.GameObject.ActiveInHierarchy);
        h.DropAt(last.GameObject, h.SlotCentre(last.pieceNo));
        for (var i = 0; i < 64 && !last.IsPlaced; i++) h.Step();
        Assert.True(last.IsPlaced);
    }

    [Fact]
    public void TheLastPieceStopsTheTimerFadesTheMusicAndHandsOverExactlyOneAndAHalfSecondsLater()
    {
        using var h = new PuzzleHarness("Easy", 2);
        var last = PlaceAllButOne(h);
        Assert.True(GmMng.startFlag);
        Assert.False(CmnMng.processFlag);
        Assert.Null(h.Host.Find("ResultScreen"));
        var puzzle = h.Gm.GameObject;
        var volume = h.Volume;
        Assert.Equal(0.6f, volume, 5);

        PlaceLast(h, last);
        Assert.Equal(GmMng.PieceCnt, GmMng.PutCnt);
        Assert.False(GmMng.startFlag);
        Assert.True(CmnMng.processFlag);
        var score = GmMng.Score;
        var timer = h.Timer;

        // 64 frames are one second: the music is silent after exactly one, linearly.
        h.Step(32);
        Assert.Equal(volume / 2f, h.Volume, 3);
        h.Step(31);
        Assert.True(h.Volume > 0f);
        h.Step();
        Assert.Equal(0f, h.Volume);
        // The result screen comes 1.5 s after the slide ended, and the puzzle goes in that same frame.
        h.Step(31);
        Assert.Null(h.Host.Find("ResultScreen"));
        Assert.False(puzzle.IsDestroyed);
        Assert.Equal(timer, h.Timer);
        h.Step();
        var result = Assert.Single(h.Host.World.FindAll("ResultScreen"));
        Assert.Null(result.Parent);
        Assert.True(puzzle.IsDestroyed);
        Assert.Null(GmMng.Running(h.Host.World));
        // The time stays for the result screen; the lock stays until the next set-up.
        Assert.Equal(score, GmMng.Score);
        Assert.True(CmnMng.processFlag);
        Assert.Equal(Levels.Easy, GmMng.StgLv);
        Assert.Equal(2, GmMng.StgNo);
    }

    [Fact]
    public void OnlyThePlacementThatCompletesThePuzzleStartsTheClearAndOnlyOnce()
    {
        using var h = new PuzzleHarness("Easy", 0);
        var last = PlaceAllButOne(h);
        h.Step(200);
        Assert.Null(h.Host.Find("ResultScreen"));
        Assert.True(GmMng.startFlag);

        PlaceLast(h, last);
        // A second end of the same slide, or another start of the clear, changes nothing.
        last.MatchCtr();
        h.Gm.StartClear();
        Assert.Equal(GmMng.PieceCnt, GmMng.PutCnt);
        h.Step(200);
        Assert.Single(h.Host.World.FindAll("ResultScreen", includeInactive: true));
    }

    public static TheoryData<string, string?> ButtonsDuringTheClear => new()
    {
        { "PauseBtn", "PausePanel" },
        { "MenuBtn", "Menu" },
        { "BackBtn", null },
    };

    [Theory]
    [MemberData(nameof(ButtonsDuringTheClear))]
    public void ButtonsDoNothingWhileTheClearRuns(string button, string? panel)
    {
        using var h = new PuzzleHarness("Hard", 1);
        // The last piece lies on the second page, so the tray shows that page during the clear.
        var last = PlaceAllButOne(h);
        PlaceLast(h, last);
        var page = GmMng.PageCnt;
        Assert.Equal(1, page);
        h.Step(10);
        // The tray's arrows go with the clear, so the stamp has the tray to itself.
        if (button == "BackBtn")
        {
            Assert.Null(h.Host.Find(button));
            // The two frames a tap would take.
            h.Step(2);
        }
        else
        {
            h.Host.Tap(button);
        }
        Assert.False(GmMng.startFlag);
        Assert.Equal(page, GmMng.PageCnt);
        if (panel != null) Assert.Empty(h.Host.World.FindAll(panel));
        // The hand-over comes on time all the same.
        h.Step(96 - 12 - 1);
        Assert.Null(h.Host.Find("ResultScreen"));
        h.Step();
        Assert.NotNull(h.Host.Find("ResultScreen"));
    }

    public static TheoryData<int, float, string, float> TimerCases => new()
    {
        // frames of dt seconds, what the four digits show, the elapsed time
        { 127, 0.1f, "0012", 12.7f },
        { 1, 9999.5f, "9999", 9999.5f },
        { 2, 5000.25f, "9999", 10000.5f },
        { 3, 50000f, "9999", 150000f },
    };

    [Theory]
    [MemberData(nameof(TimerCases))]
    public void TheTimerShowsWholeSecondsUpTo9999AndKeepsCounting(int frames, float dt, string shown, float score)
    {
        using var h = new PuzzleHarness("Easy", 0);
        h.Restart("Easy");
        Assert.Equal(0f, GmMng.Score);
        h.Host.Step(frames, dt);
        Assert.Equal(score, GmMng.Score, 2);
        Assert.Equal(shown, h.Timer);
    }

    [Fact]
    public void PauseStopsTimeAndDigitsAndResumeGoesOnFromThere()
    {
        using var h = new PuzzleHarness("Easy", 0);
        h.Host.Step(50, 0.1f);
        h.Host.Tap("PauseBtn");
        Assert.False(GmMng.startFlag);
        Assert.NotNull(h.Host.Find("PausePanel"));
        var score = GmMng.Score;
        var timer = h.Timer;
        Assert.Equal("0005", timer);

        h.Host.Step(300, 0.1f);
        Assert.Equal(score, GmMng.Score);
        Assert.Equal(timer, h.Timer);
        // The panel covers every piece: a press on one reaches the panel instead.
        foreach (var piece in h.Pieces)
        {
            h.Press(piece);
            Assert.False(piece.GetComponent<PieceMng>()!.clickFlag);
            h.Release();
        }

        h.Host.Tap("CloseBtn");
        Assert.True(GmMng.startFlag);
        Assert.Null(h.Host.Find("PausePanel"));
        h.Host.Step(80, 0.1f);
        // + the frame of the release that resumed it
        Assert.Equal(score + 8f + 1f / 60f, GmMng.Score, 3);
        Assert.Equal("0013", h.Timer);
    }
}

/// <summary>Between the last piece and the result the finished picture is celebrated.</summary>
public class PuzzleCelebrationTests
{
    [Fact]
    public void TheStampAndSparklesShowFromTheLastPieceAndTheResultStillComesOneAndAHalfSecondsLater()
    {
        using var h = new PuzzleHarness("Easy", 0);
        var show = h.Host.World.FindAll("Celebration", includeInactive: true).Single();
        Assert.False(show.ActiveSelf);
        var pieces = h.Pieces.Select(p => p.GetComponent<PieceMng>()!).ToArray();
        foreach (var p in pieces) h.Place(p);
        Assert.True(show.ActiveInHierarchy);
        var clear = show.GetComponent<ClearShow>()!;
        h.Step(32);
        // Landed: full size and opaque, and the sparkles are drawn over the board's frame.
        Assert.Equal(1f, clear.Stamp!.GameObject.LocalScale.X, 3);
        Assert.Equal(1f, clear.Stamp.Color.A, 3);
        var drawn = h.Host.World.BuildDrawList().Sprites.Select(i => i.ObjectName).ToHashSet();
        Assert.Contains("ClearStamp", drawn);
        Assert.Contains(drawn, n => n.StartsWith("Sparkle", StringComparison.Ordinal));
        Assert.Null(h.Host.Find("ResultScreen"));
        // 1.5 s from the last placement in all: 96 frames of 1/64 s.
        h.Step(96 - 32 - 1);
        Assert.Null(h.Host.Find("ResultScreen"));
        h.Step();
        Assert.NotNull(h.Host.Find("ResultScreen"));
    }
}

/// <summary>The time starts when the puzzle is there to see, not in the frame that built it.</summary>
public class PuzzleTimerStartTests
{
    [Fact]
    public void TheTimerCountsFromTheFrameAfterTheTapThatCreatedThePuzzle()
    {
        using var host = TestGame.Start();
        host.Tap("StartBtn");
        host.Run(host.Driver.WaitForPresses());
        var tile = host.Tappable("ImgBtn");
        var at = host.Driver.ScreenPointOf(tile);
        host.World.Pointer.QueueDown(at);
        host.Step(1, 0.25f);
        // The release builds the puzzle in its frame; that frame's time is not the player's.
        host.World.Pointer.QueueUp(at);
        host.Step(1, 0.25f);
        Assert.NotNull(GmMng.Running(host.World));
        Assert.True(GmMng.startFlag);
        Assert.Equal(0f, GmMng.Score);
        host.Step(1, 0.25f);
        Assert.Equal(0.25f, GmMng.Score);
        host.Step(3, 0.25f);
        Assert.Equal(1f, GmMng.Score);
    }
}
