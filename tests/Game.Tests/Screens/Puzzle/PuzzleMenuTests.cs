using System.Numerics;
namespace PimboJigsaw.Game.Tests;

public class PuzzleMenuTests
{
    [Fact]
    public void TrayPagesTurnOneAtATimeWithoutWrappingRound()
    {
        using var h = new PuzzleHarness("Hard", 1);
        var pages = h.Gm.Pages;
        Assert.Equal(2, pages.Length);
        string Shown() => string.Join("", pages.Select(p => p!.ActiveSelf ? "1" : "0"));
        Assert.Equal("10", Shown());
        Assert.False(h.Piece(15).GameObject.ActiveInHierarchy);
        // An arrow shows only where there is a page to go to; the filled dot is the page shown.
        string Arrows() => (h.Host.Find("BackBtn") != null ? "<" : "-") + (h.Host.Find("NextBtn") != null ? ">" : "-");
        string Dots() => string.Join("", h.Gm.PageDots.Select(d => d!.Sprite == h.Gm.DotOn ? "o" : "."));
        Assert.Equal("->", Arrows());
        Assert.Equal("o.", Dots());

        // Turning back from the first page changes nothing.
        h.Gm.PageChange("Back");
        Assert.Equal(0, GmMng.PageCnt);
        Assert.Equal("10", Shown());
        h.Host.Tap("NextBtn");
        Assert.Equal(1, GmMng.PageCnt);
        Assert.Equal("01", Shown());
        Assert.True(h.Piece(15).GameObject.ActiveInHierarchy);
        Assert.False(h.Piece(5).GameObject.ActiveInHierarchy);
        Assert.Equal("<-", Arrows());
        Assert.Equal(".o", Dots());
        h.Gm.PageChange("Next");
        Assert.Equal(1, GmMng.PageCnt);
        Assert.Equal("01", Shown());
        h.Host.Tap("BackBtn");
        Assert.Equal(0, GmMng.PageCnt);
        Assert.Equal("10", Shown());
        // Any other word leaves the pages alone.
        h.Gm.PageChange("next");
        Assert.Equal("10", Shown());
    }

    [Fact]
    public void APieceTakenOutOfTheTrayStaysInViewWhenItsPageTurns()
    {
        using var h = new PuzzleHarness("Hard", 1);
        var piece = h.Piece(3);
        h.DropAt(piece.GameObject, new System.Numerics.Vector2(0.1f, 0.7f));
        h.Host.Tap("NextBtn");
        Assert.True(piece.GameObject.ActiveInHierarchy);
        Assert.False(h.Piece(4).GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheMenuClosesOnATapBesideItOrOnItsIconButNotOnItsCard()
    {
        using var h = new PuzzleHarness("Easy", 0);
        h.Host.Tap("MenuBtn");
        // A tap on the card between its buttons leaves it open.
        TestGame.TapAtWorld(h.Host, new Vector2(0f, 1.6f));
        Assert.NotNull(h.Host.Find("Menu"));
        // The menu icon again closes it (the dim lies over it and takes the tap the same way).
        TestGame.TapAtWorld(h.Host, new Vector2(2.7f, PuzzleScreen.TopBarY));
        Assert.Null(h.Host.Find("Menu"));
        Assert.NotNull(GmMng.Running(h.Host.World));
        // Beside it, low on the screen, likewise.
        h.Host.Tap("MenuBtn");
        TestGame.TapAtWorld(h.Host, new Vector2(-2.5f, -4.5f));
        Assert.Null(h.Host.Find("Menu"));
        Assert.True(GmMng.startFlag);
    }

    [Fact]
    public void TheMenuKeepsTheTimerRunningAndNoCloses()
    {
        using var h = new PuzzleHarness("Easy", 0);
        h.Host.Tap("MenuBtn");
        Assert.NotNull(h.Host.Find("Menu"));
        Assert.True(GmMng.startFlag);
        var score = GmMng.Score;
        h.Step(64);
        Assert.True(GmMng.Score > score + 0.99f);
        // The dim covers the pieces too, and a tap on it closes the menu.
        h.Press(h.Pieces[0]);
        Assert.False(h.Piece(0).clickFlag);
        h.Release();
        Assert.Null(h.Host.Find("Menu"));
        h.Host.Tap("MenuBtn");
        h.Host.Tap("NoBtn");
        Assert.Null(h.Host.Find("Menu"));
        Assert.NotNull(GmMng.Running(h.Host.World));
    }

    public static TheoryData<string, int, float> Leaving => new()
    {
        // button, setBgmFlag, the music volume afterwards (0.25 = left as it was)
        { "YesBtn", 0, 1f },
        { "YesBtn", 1, 0.25f },
        { "TopBtn", 0, 1f },
        { "TopBtn", 1, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Leaving))]
    public void LeavingThroughTheMenuEndsThePuzzleWithoutARecord(string button, int bgmFlag, float volume)
    {
        using var h = new PuzzleHarness("Easy", 1);
        var select = GmMng.SelectScene!;
        Assert.False(select.ActiveSelf);
        h.Host.Prefs.SetInt("setBgmFlag", bgmFlag);
        DataMng.mainBgm!.Volume = 0.25f;
        var puzzle = h.Gm.GameObject;
        h.Host.Step(20, 0.5f);
        h.Host.Tap("MenuBtn");
        h.Host.Tap(button);

        Assert.True(puzzle.IsDestroyed);
        Assert.Equal(volume, h.Volume);
        Assert.NotNull(h.Host.Find("TitleScreen"));
        if (button == "YesBtn")
        {
            Assert.False(select.IsDestroyed);
            Assert.True(select.ActiveInHierarchy);
        }
        else
        {
            Assert.True(select.IsDestroyed);
            Assert.Empty(h.Host.World.FindAll("SelectScreen", includeInactive: true));
        }
        Assert.Null(h.Host.Find("ResultScreen"));
        Assert.Equal(9999f, h.Host.Prefs.GetFloat("recBestScrEasy1"));
        Assert.Equal(0, h.Host.Prefs.GetInt("recCompleteEasy1"));
    }
}
