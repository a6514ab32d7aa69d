namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// A window made taller or narrower while the game's scale holds (or nearly): the frames swapped
/// while its buffers caught up went into buffers of the old size, and the software renderer then
/// showed only what moved, so the board stayed shifted up with a black band below it.
/// </summary>
public class WindowResizeTests
{
    [WindowTheory]
    [InlineData("540x960", new[] { "540x1300" }, false)]
    [InlineData("540x960", new[] { "1000x700", "400x1100" }, false)]
    [InlineData("540x960", new[] { "540x1300" }, true)]
    public void AfterAResizeTheWholeWindowShowsThePuzzleNotAnOldFrame(string size, string[] steps, bool paused)
    {
        Display.Required();
        if (!PrivateDisplay.Available || !Tool.Exists("xwd")) Assert.Fail("Xvfb, xdotool and xwd are needed for this test (.ci/run installs them)");
        using var display = new PrivateDisplay("1200x1400");
        using var run = new ProgramRun();
        using var game = run.Start(display, ["--size", size, "--stage", "Easy", "1", "--script", run.Script("resize.txt", paused ? ["wait 1", "key p", "wait 60"] : ["wait 60"])]);
        var window = game.WaitForWindow();
        game.Xdotool("windowmove", window, "0", "0");
        Thread.Sleep(1500);
        foreach (var step in steps)
        {
            var wh = step.Split('x');
            game.Xdotool("windowsize", window, wh[0], wh[1]);
            Thread.Sleep(1500);
        }
        Thread.Sleep(1500);
        var last = steps[^1].Split('x').Select(int.Parse).ToArray();
        var (w, h) = (last[0], last[1]);
        Assert.True(game.WindowSize(window) == (w, h), $"the window is {game.WindowSize(window)}, not {w}x{h}\n{game.Log}");
        var screen = game.CaptureScreen(Path.Combine(run.Dir, "screen.xwd"));

        // The game (9:16) fills the width and sits in the middle, the backdrop going on above and
        // below it: no row of the window is black, and the tray's cream is where the game puts it.
        for (var y = 0; y < h; y += 20)
        {
            double sum = 0;
            for (var x = 0; x < w; x += 20)
            {
                var p = screen.At(x, y);
                sum += (p >> 24) + ((p >> 16) & 0xFF) + ((p >> 8) & 0xFF);
            }
            Assert.True(sum / (w / 20) / 3 > 60, $"row {y} of the {w}x{h} window is black (mean {sum / (w / 20) / 3:0})\n{game.Log}");
        }
        // Paused, nothing moves at all: the owed whole frame alone mends the window.
        if (paused) return;
        var scale = w / 540.0;
        var top = (h - 960 * scale) / 2;
        // Between the tray's two rows of pieces, a little in from its left edge: the tray's cream.
        var p2 = screen.At((int)(40 * scale), (int)(top + 785 * scale));
        Assert.True((p2 >> 24) > 220 && ((p2 >> 16) & 0xFF) > 210 && ((p2 >> 8) & 0xFF) > 180,
            $"the tray is not where the game draws it: #{p2 >> 8:X6} at its inside\n{game.Log}");
    }
}
