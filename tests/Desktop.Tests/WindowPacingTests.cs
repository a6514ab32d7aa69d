namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// A still screen in a real window is not drawn again and again, yet the game goes on: a Hard
/// puzzle left alone keeps its timer running, and a shot taken then shows the screen.
/// </summary>
public class WindowPacingTests
{
    [WindowFact]
    public void AStillPuzzleIsDrawnOnlyWhenItsTimerDigitsChange()
    {
        Display.Required();
        using var run = new ProgramRun();
        var shot = Path.Combine(run.ShotsDir, "still.png");
        var script = run.Script("still.txt", "wait 1", "wait 3", $"shot {shot}", "quit");
        // A window that fits the screen as it is: one fitted to a smaller monitor at start draws
        // every frame whole while its new size settles (half a second), which is not what is measured here.
        var r = run.Run(["--size", "450x800", "--stage", "Hard", "0", "--script", script]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.True(File.Exists(shot), r.ToString());

        var line = r.Stderr.Split('\n').Last(l => l.Contains("frames: ", StringComparison.Ordinal));
        var words = line[(line.IndexOf("frames: ", StringComparison.Ordinal) + 8)..].Split(' ');
        var drawn = int.Parse(words[0]);
        var skipped = int.Parse(words[2]);
        // About four seconds: the loop rests while nothing moves, and only the frames whose
        // picture changed (the opening, the timer's digits each second, the shot, the window
        // settling on its size) are drawn.
        Assert.True(skipped > 20, line);
        Assert.True(drawn < 20, line);
        Assert.True(drawn < skipped, line);
    }
}
