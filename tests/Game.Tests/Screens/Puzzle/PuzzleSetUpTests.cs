namespace PimboJigsaw.Game.Tests;

public class PuzzleSetUpTests
{
    /// <summary>The order as one cycle from 0: a Sattolo shuffle visits every piece in one loop.</summary>
    private static bool IsOneCycle(int[] order)
    {
        var seen = 0;
        var i = 0;
        do
        {
            i = order[i];
            seen++;
        }
        while (i != 0 && seen <= order.Length);
        return seen == order.Length;
    }

    /// <summary>
    /// One screen serves both levels: it is built with both levels' stages and pages, and set-up
    /// takes the pages of the level played, however many there are and whichever level came before.
    /// </summary>
    [Fact]
    public void SetUpTakesThePagesOfTheLevelPlayedFromAScreenBuiltForBoth()
    {
        using var h = new PuzzleHarness("Hard", 0);
        foreach (var level in new[] { Levels.Easy, Levels.Hard, Levels.Easy })
        {
            var gm = h.Restart(level.Name);
            Assert.Equal(Levels.Easy.Pages, gm.EasyPages.Length);
            Assert.Equal(Levels.Hard.Pages, gm.HardPages.Length);
            Assert.Same(level == Levels.Easy ? gm.EasyPages : gm.HardPages, gm.Pages);
            Assert.Equal(level.Pieces, gm.Pieces.Length);
            for (var i = 0; i < level.Pieces; i++) Assert.Same(gm.Pages[i / level.PerPage], gm.Pieces[i]!.Parent);
            Assert.Equal(Enumerable.Range(0, level.Pages).Select(p => p == 0), gm.Pages.Select(p => p!.ActiveSelf));
        }
    }

    [Theory]
    [InlineData("Easy", 3, 6, "HardStage")]
    [InlineData("Hard", 3, 20, "EasyStage")]
    public void SetUpDealsEveryPieceAnotherSlotsPictureAndShowsOnlyThatLevel(string level, int stage, int count, string otherStage)
    {
        using var h = new PuzzleHarness(level, stage);
        var gm = h.Gm;

        Assert.Equal(count, GmMng.PieceCnt);
        Assert.Equal(0, GmMng.PutCnt);
        Assert.Equal(0, GmMng.PageCnt);
        Assert.True(GmMng.startFlag);
        Assert.Equal(count, gm.PieceSuffle.Length);
        Assert.True(IsOneCycle(gm.PieceSuffle), string.Join(",", gm.PieceSuffle));
        for (var i = 0; i < count; i++)
        {
            var piece = h.Piece(i);
            Assert.NotEqual(i, piece.pieceNo);
            Assert.Equal(gm.PieceSuffle[i], piece.pieceNo);
            // The piece shows the picture of the slot it belongs to, loaded by level, stage and slot.
            Assert.Equal($"Game{level}{stage}/{piece.pieceNo}", piece.Renderer!.Sprite!.Path);
            // Its box was fitted to that picture, and Init kept the fitted size.
            Assert.Equal(piece.Renderer.Sprite.WorldSize, piece.Box!.Size);
            Assert.Equal(piece.Box.Size, piece.coll);
            Assert.False(piece.Box.IsTrigger);
        }
        for (var k = 0; k < count; k++)
        {
            var slot = gm.Boards[k]!;
            Assert.Equal("Board" + k, slot.GameObject.Name);
            Assert.Equal($"Game{level}{stage}/{k}", slot.Sprite!.Path);
            Assert.False(slot.Enabled);
            Assert.True(slot.GameObject.ActiveInHierarchy);
            Assert.True(slot.GameObject.GetComponent<BoxCollider2D>()!.IsTrigger);
        }
        Assert.True(h.Host.World.FindAll(level + "Stage").Any());
        Assert.Empty(h.Host.World.FindAll(otherStage));
        Assert.False(h.Host.World.FindAll(otherStage, includeInactive: true).Single().ActiveSelf);
    }

    [Fact]
    public void ShuffleOverManySetUpsGivesEveryCyclicOrderOfEasyAboutEqually()
    {
        using var h = new PuzzleHarness("Easy", 0, seed: 20240611);
        var counts = new Dictionary<string, int>();
        const int runs = 6000;
        for (var run = 0; run < runs; run++)
        {
            var gm = h.Restart("Easy");
            Assert.True(IsOneCycle(gm.PieceSuffle));
            var key = string.Join("", gm.PieceSuffle);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // (6 - 1)! cyclic orders, none missing, none other.
        Assert.Equal(120, counts.Count);
        const double expected = runs / 120.0;
        var chiSquare = counts.Values.Sum(c => (c - expected) * (c - expected) / expected);
        // 119 degrees of freedom: a fair shuffle stays far below 200 (p < 1e-5); a biased one
        // (say the plain Fisher-Yates range, or one draw off by one) goes far above.
        Assert.True(chiSquare < 200, $"chi-square {chiSquare:F1}");
    }

    [Theory]
    [InlineData(0, 0.6f)]
    [InlineData(1, 0.25f)]
    public void MusicIsLoweredForThePuzzleOnlyWhenMusicIsOn(int bgmFlag, float expected)
    {
        using var h = new PuzzleHarness("Easy", 0);
        h.Host.Prefs.SetInt("setBgmFlag", bgmFlag);
        DataMng.mainBgm!.Volume = 0.25f;
        h.Restart("Hard", 2);
        Assert.Equal(expected, h.Volume, 5);
    }

    [Fact]
    public void SetUpClearsTheInputLockThatThePreviousClearLeft()
    {
        using var h = new PuzzleHarness("Easy", 0);
        CmnMng.processFlag = true;
        h.Restart("Easy", 1);
        Assert.False(CmnMng.processFlag);
    }

    [Fact]
    public void AnUnknownLevelResetsTheCountersButStartsNothing()
    {
        using var h = new PuzzleHarness("Easy", 0);
        h.Host.ExpectError("puzzle set-up: unknown level 'Medium'");
        h.Step(30);
        CmnMng.processFlag = true;
        var gm = h.Restart(UnknownLevel);
        Assert.False(GmMng.startFlag);
        Assert.True(CmnMng.processFlag);
        Assert.Equal(0, GmMng.PieceCnt);
        Assert.Equal(0f, GmMng.Score);
        Assert.Empty(h.Host.World.FindAll("EasyStage"));
        Assert.Empty(h.Host.World.FindAll("HardStage"));
        Assert.All(gm.EasyPieces, p => Assert.Null(p!.GetComponent<SpriteRenderer>()!.Sprite));
        h.Step(10);
        Assert.Equal(0f, GmMng.Score);
    }
}
