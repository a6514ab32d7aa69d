using System.Text.RegularExpressions;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// Screens hidden under the puzzle (the stage selection, the title) give their textures back
/// while the puzzle is played, on the release's own clock, and have them again on the way back.
/// </summary>
public partial class WindowMemoryTests
{
    [WindowFact]
    public void ScreensUnderThePuzzleGiveTheirTexturesBackAndShowAgainOnTheWayBack()
    {
        Display.Required();
        using var run = new ProgramRun();
        var before = Path.Combine(run.ShotsDir, "select-before.png");
        var after = Path.Combine(run.ShotsDir, "select-after.png");
        var script = run.Script("back.txt",
            "enter", "tap StartBtn", "wait 0.5", $"shot {before}",
            "tap ImgBtn 0", "wait 5",
            "solve", "waitfor ShareBtn 30", "wait 1", "tap MenuBtn", "wait 1", $"shot {after}", "quit");
        var r = run.Run("--script", script);
        Assert.True(r.ExitCode == 0, r.ToString());

        // The puzzle opened with the screens under it loaded, and gave most of theirs back while it was played.
        var opened = PuzzleOpen().Match(r.Stderr);
        Assert.True(opened.Success, r.Stderr);
        var result = r.Stderr.IndexOf("screen open: ResultScreen", StringComparison.Ordinal);
        var released = Released().Matches(r.Stderr).Where(m => m.Index > opened.Index && m.Index < result).ToList();
        Assert.True(released.Count > 0, "nothing was released while the puzzle was played\n" + r.Stderr);
        var (openKiB, leftKiB) = (int.Parse(opened.Groups["kib"].Value), released.Min(m => int.Parse(m.Groups["kib"].Value)));
        Assert.True(leftKiB < openKiB * 0.7, $"{openKiB} KiB of textures at the puzzle's opening, still {leftKiB} KiB while it was played");

        // The way back shows the selection as it was (its backdrop drifts, the cleared stage has its time).
        var (a, b) = (PngImage.Load(before), PngImage.Load(after));
        double diff = 0;
        for (var i = 0; i < a.Pixels.Length; i++)
        {
            uint p = a.Pixels[i], q = b.Pixels[i];
            for (var shift = 8; shift < 32; shift += 8) diff += Math.Abs((int)((p >> shift) & 0xFF) - (int)((q >> shift) & 0xFF));
        }
        diff /= a.Pixels.Length * 3.0;
        Assert.True(diff < 6, $"the selection differs by {diff:0.0} a channel on average on the way back");
    }

    [GeneratedRegex(@"screen open: PuzzleScreen .*?(?<n>\d+) textures, (?<kib>\d+) KiB")]
    private static partial Regex PuzzleOpen();

    [GeneratedRegex(@"texture: released \d+ pictures no shown screen holds; \d+ loaded \((?<kib>\d+) KiB\)")]
    private static partial Regex Released();
}
