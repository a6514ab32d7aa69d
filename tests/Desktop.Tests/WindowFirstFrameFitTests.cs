namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// A window that changes its size as it opens (made smaller to fit a monitor shorter than the game,
/// or fullscreen) shows its first frame at the size it has: the whole game fills it at once, not
/// the top left corner of a frame drawn for the size asked, nor a frame pushed down by OpenGL's
/// buffers of the old size. The first frame, read back from the X server as soon as the game says
/// it is shown, is the same picture as the window shows a moment later (but for the timer's digits
/// and pictures loaded again at the window's size).
/// </summary>
public class WindowFirstFrameFitTests
{
    [WindowTheory]
    [InlineData("1920x1080", "--size", "1080x1920")]
    [InlineData("720x800", "--size", "540x960")]
    [InlineData("1920x1080", "--fullscreen")]
    public void TheFirstFrameFillsAWindowThatChangedItsSizeAsItOpened(string screen, params string[] flags)
    {
        Display.Required();
        if (!PrivateDisplay.Available || !Tool.Exists("xwd")) Assert.Fail("Xvfb, xdotool and xwd are needed for this test (.ci/run installs them)");
        using var display = new PrivateDisplay(screen);
        using var run = new ProgramRun();
        using var game = run.Start(display, [.. flags, "--stage", "Easy", "0", "--lang", "en"]);
        var window = game.WaitForWindow();
        game.WaitForLog("start-up:");
        var first = game.CaptureScreen(Path.Combine(run.Dir, "first.xwd"));
        Thread.Sleep(1500);
        var later = game.CaptureScreen(Path.Combine(run.Dir, "later.xwd"));
        var startUp = game.Log.Split('\n').FirstOrDefault(l => l.Contains("start-up:", StringComparison.Ordinal)) ?? game.Log;

        var geometry = game.Xdotool("getwindowgeometry", "--shell", window).Split('\n');
        int Field(string key) => int.Parse(geometry.First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..]);
        var (wx, wy, ww, wh) = (Field("X"), Field("Y"), Field("WIDTH"), Field("HEIGHT"));
        var (sw, sh) = (int.Parse(screen.Split('x')[0]), int.Parse(screen.Split('x')[1]));
        // The window did change its size: smaller than asked, or the whole monitor.
        Assert.True(flags[0] == "--fullscreen" ? (ww, wh) == (sw, sh) : wh < 960 * (flags[1] == "1080x1920" ? 2 : 1), $"window {ww}x{wh}\n{startUp}");

        // The timer's digits, in the top bar's middle, change between the two.
        var k = Math.Min(ww / 540.0, wh / 960.0);
        var (tx0, tx1, ty1) = ((ww - 540 * k) / 2 + 190 * k, (ww - 540 * k) / 2 + 360 * k, (wh - 960 * k) / 2 + 70 * k);
        int sampled = 0, differing = 0, black = 0;
        for (var y = 2; y < wh - 2; y += 5)
        {
            for (var x = 2; x < ww - 2; x += 5)
            {
                if (x >= tx0 && x <= tx1 && y <= ty1) continue;
                var (a, b) = (first.At(wx + x, wy + y), later.At(wx + x, wy + y));
                sampled++;
                if (a >> 8 == 0) black++;
                var d = Math.Max(Math.Abs((int)(a >> 24) - (int)(b >> 24)), Math.Max(Math.Abs((int)((a >> 16) & 0xFF) - (int)((b >> 16) & 0xFF)), Math.Abs((int)((a >> 8) & 0xFF) - (int)((b >> 8) & 0xFF))));
                if (d > 60) differing++;
            }
        }
        Assert.True(black * 100 < sampled, $"{black} of {sampled} sampled pixels of the first frame are black\n{startUp}");
        Assert.True(differing * 50 < sampled, $"{differing} of {sampled} sampled pixels differ between the first frame and the window a moment later\n{startUp}");
    }
}
