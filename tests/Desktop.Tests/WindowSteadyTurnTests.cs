using System.Text.RegularExpressions;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// The window's own loop makes no garbage in a steady turn: a Hard puzzle left alone in a real
/// window (its timer ticking, the loop reading input and resting) allocates nothing on most turns,
/// as the game's figure at quit says.
/// </summary>
public partial class WindowSteadyTurnTests
{
    [WindowFact]
    public void AStillPuzzlesTurnsAllocateNothing()
    {
        Display.Required();
        using var run = new ProgramRun();
        var script = run.Script("still.txt", "wait 4", "quit");
        var r = run.Run("--stage", "Hard", "0", "--script", script);
        Assert.True(r.ExitCode == 0, r.ToString());
        var m = TurnBytes().Match(r.Stderr);
        Assert.True(m.Success, r.Stderr);
        var (median, none, turns) = (long.Parse(m.Groups["median"].Value), int.Parse(m.Groups["none"].Value), int.Parse(m.Groups["turns"].Value));
        Assert.True(median == 0 && none * 2 > turns, $"{m.Value}\n{r.Stderr}");
    }

    [GeneratedRegex(@"a turn of the loop allocated median (?<median>\d+) B, .*?, (?<none>\d+) of (?<turns>\d+) turns none")]
    private static partial Regex TurnBytes();
}
