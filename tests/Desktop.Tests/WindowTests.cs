namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// The one test with a real window: the program draws the title screen and a script takes a
/// screenshot of it. CI runs the tests under a virtual X server, so a display is always there.
/// </summary>
public class WindowTests
{
    [WindowTheory]
    [InlineData(null, 540, 960)]
    [InlineData("360x640", 360, 640)]
    public void TheTitleScreenIsDrawnInARealWindowAndItsScreenshotShowsIt(string? size, int width, int height)
    {
        Display.Required();
        using var run = new ProgramRun();
        var shot = Path.Combine(run.Dir, "shots", "title.png");
        var script = run.Script("shot.txt", "enter", "wait 0.5", $"shot {shot}", "quit");
        var args = new List<string> { "--script", script };
        if (size != null) args.AddRange(["--size", size]);
        var r = run.Run(args);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{r}");

        var png = PngImage.Load(shot);
        // The game's own screen, whatever size the window was given.
        Assert.Equal((width, height), (png.Width, png.Height));
        var counts = png.Pixels.GroupBy(p => p >> 8).Select(g => g.Count()).OrderDescending().ToArray();
        Assert.True(counts.Length > 500, $"only {counts.Length} distinct colours: the screen looks blank");
        Assert.True(counts[0] < png.Pixels.Length / 2, $"one colour covers {counts[0]} of {png.Pixels.Length} pixels: the screen looks blank");
    }
}
