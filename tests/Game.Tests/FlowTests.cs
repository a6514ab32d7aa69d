/*
 * Plays the game from the title through the selection, puzzles and results and back, as a player
 * would with taps and drags. The first class follows two puzzles on different levels and compares
 * the times and completion marks on the tiles with the preference file. The second presses at the
 * places of title buttons while a puzzle covers them and checks that nothing behind it reacts.
 */
using System.Text.Json;

namespace PimboJigsaw.Game.Tests;

public class FlowTests
{
    /// <summary>A stored value as the preference file on disk holds it.</summary>
    private static JsonElement OnDisk(GameHost host, string key)
    {
        var file = Path.Combine(host.Platform.Paths.Config, "prefs.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        // The element belongs to the document, which is disposed on return; the clone stays
        // readable afterwards.
        return doc.RootElement.GetProperty(key).GetProperty("value").Clone();
    }

    [Fact]
    public void TitleToTwoClearedPuzzlesAndBackToTheTitleKeepsTheRecordsOnDisk()
    {
        using var host = Start();
        var title = Screen(host, "TitleScreen")!;

        host.Tap("StartBtn");
        var select = Screen(host, "SelectScreen")!;
        // A stage without a record shows 9999.
        Assert.Equal("9999", TileShows(host, "Easy", 2));

        host.Tap(Tile(host, "Easy", 2).GameObject.FindChild("ImgBtn")!);
        Assert.False(select.ActiveSelf);
        var puzzle = Screen(host, "PuzzleScreen")!;
        // The player drags every piece onto its slot; the timer runs meanwhile.
        host.Run(GameScripts.Solve(host.Driver));
        // Taken as soon as the last piece is placed. The score is static and the second puzzle
        // overwrites it, so the value is kept for the comparisons with the tile and the file.
        var played = GmMng.Score;
        Assert.True(played > 0f);
        // Three seconds are enough for the finished puzzle to be destroyed and the result screen
        // to open.
        host.StepSeconds(3f);
        Assert.True(puzzle.IsDestroyed);
        var result = Screen(host, "ResultScreen")!;
        Assert.Equal(played, result.GetComponent<RsltMng>()!.Scr);
        Assert.True(result.GetComponent<RsltMng>()!.NewRec!.Enabled);

        host.Tap("MenuBtn");
        Assert.Same(select, GmMng.SelectScene);
        Assert.True(select.ActiveSelf);
        // The tile shows whole seconds cut off, not rounded: 12.7 would read 0012. The file keeps
        // the full value, as checked further down.
        Assert.Equal(((int)played).ToString("0000"), TileShows(host, "Easy", 2));
        // After completion the marker's picture is hidden and its box takes taps.
        Assert.Equal((false, true), Marker(host, "Easy", 2));

        host.Tap("NextBtn");
        host.Tap(Tile(host, "Hard", 0).GameObject.FindChild("ImgBtn")!);
        host.Run(GameScripts.Solve(host.Driver));
        var playedHard = GmMng.Score;
        host.StepSeconds(3f);
        Assert.NotNull(Screen(host, "ResultScreen"));

        host.Tap("TopBtn");
        // Going to the title from the result closes the selection as well, while the title is
        // still the object from the start of the test.
        Assert.True(select.IsDestroyed);
        Assert.Null(Screen(host, "ResultScreen"));
        Assert.False(title.IsDestroyed);
        Assert.NotNull(host.Find("StartBtn"));
        host.Step();

        Assert.Equal(played, OnDisk(host, "recBestScrEasy2").GetSingle());
        Assert.Equal(1, OnDisk(host, "recCompleteEasy2").GetInt32());
        Assert.Equal(playedHard, OnDisk(host, "recBestScrHard0").GetSingle());
        Assert.Equal(1, OnDisk(host, "recCompleteHard0").GetInt32());
        // Stages that were not played are in the file too, with 9999 as time and 0 as completion
        // mark.
        Assert.Equal(9999f, OnDisk(host, "recBestScrEasy0").GetSingle());
        Assert.Equal(0, OnDisk(host, "recCompleteHard1").GetInt32());
        Assert.Equal(3, OnDisk(host, "recReviewPlayCnt").GetInt32());

        // The next selection opens on the level chosen last.
        host.Tap("StartBtn");
        Assert.True(Tile(host, "Hard", 0).GameObject.ActiveInHierarchy);
        Assert.Equal(((int)playedHard).ToString("0000"), TileShows(host, "Hard", 0));
    }
}

/// <summary>
/// Covers input while screens lie over each other: the title stays alive below the puzzle, so its
/// buttons still have boxes at their places.
/// </summary>
public class FlowLayeringTests
{
    [Fact]
    public void PressesDuringAPuzzleNeverReachTheTitleUnderneath()
    {
        using var host = Start();
        host.Tap("StartBtn");
        host.Tap("ImgBtn");
        Assert.NotNull(Screen(host, "PuzzleScreen"));
        var title = Screen(host, "TitleScreen")!;
        foreach (var name in new[] { "StartBtn", "HowtoBtn", "SoundBtn", "PimboBtn" })
        {
            // The tap goes to a position and not to a named object, so whatever lies on top there
            // receives it.
            TapAtWorld(host, title.SelfAndDescendants().Single(o => o.Name == name).GetComponent<PimboJigsaw.Engine.Physics.BoxCollider2D>()!.WorldCentre);
        }
        // Each check belongs to a button that could have reacted: the sound setting, a page in the
        // browser, the how-to screen and a second selection screen.
        Assert.Equal(0, host.Prefs.GetInt("setBgmFlag"));
        Assert.Empty(host.Browser.Opened);
        Assert.DoesNotContain(host.World.AllObjects(), o => o.Name == "HowtoScreen");
        Assert.Single(host.World.AllObjects(), o => o.Name == "SelectScreen");
    }
}
