namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// A large picture a shown screen holds but does not show (the puzzle's pause panel, its menu, the
/// other level's grid) is put away compressed after a few seconds and comes back, pixel for pixel,
/// in the frame that shows it; what the screen shows, even only from its kept still layer, stays.
/// </summary>
public class WindowPutAwayTests
{
    [WindowFact]
    public void APanelPutAwayComesBackPixelForPixelWhenItIsShownAgain()
    {
        Display.Required();
        using var run = new ProgramRun();
        var first = Path.Combine(run.ShotsDir, "first.png");
        var again = Path.Combine(run.ShotsDir, "again.png");
        // Each tap waits until it can be taken (a loaded machine plays the puzzle's opening late).
        var script = run.Script("pause.txt", "waitfor PauseBtn 20", "tap PauseBtn", "waitfor CloseBtn 20", "wait 0.5", $"shot {first}",
            "tap CloseBtn", "waitfor PauseBtn 20", "wait 9", "tap PauseBtn", "waitfor CloseBtn 20", "wait 0.5", $"shot {again}", "quit");
        var r = run.Run("--stage", "Hard", "0", "--lang", "en", "--script", script);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Matches(@"put away [1-9]\d* a shown screen holds but does not show", r.Stderr);
        Assert.True(r.Stderr.Contains("PausePanel.png taken out again"), r.Stderr);
        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(again));
    }

    [WindowFact]
    public void WhatAStillPuzzleShowsIsNeverPutAway()
    {
        Display.Required();
        using var run = new ProgramRun();
        var script = run.Script("still.txt", "wait 7", "quit");
        var r = run.Run("--stage", "Hard", "0", "--script", script);
        Assert.True(r.ExitCode == 0, r.ToString());
        // The hidden panels go; the board, grid and tray, drawn once into the still layer, stay.
        Assert.Matches(@"put away [1-9]\d* a shown screen holds but does not show", r.Stderr);
        Assert.DoesNotContain("taken out again", r.Stderr);
    }
}
