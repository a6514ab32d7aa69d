namespace PimboJigsaw.Desktop.Tests;

/// <summary>The real keyboard in a real window: H held peeks at the picture on the drawn board, Ctrl+Q quits and keeps the puzzle.</summary>
public class WindowKeysTests
{
    // The board on the 540 x 960 game screen (as WindowPlayTests measures it).
    private const int BoardLeft = 75, BoardRight = 465, BoardTop = 95, BoardBottom = 595;

    [WindowFact]
    public void HoldingHShowsTheFinishedPictureOnTheBoardAndCtrlQQuitsKeepingThePuzzle()
    {
        Display.Required();
        if (!PrivateDisplay.Available || !Tool.Exists("xwd")) Assert.Fail("Xvfb, xdotool and xwd are needed for this test (.ci/run installs them)");
        using var display = new PrivateDisplay();
        using var run = new ProgramRun();
        using var game = run.Start(display, "--stage", "Easy", "1", "--script", run.Script("idle.txt", "wait 600"));
        var window = game.WaitForWindow();
        game.WaitForLog("script 1: wait 600");
        Thread.Sleep(1000);
        // Keys go to the window under the pointer (the virtual display has no window manager).
        game.Xdotool("mousemove", "--window", window, "100", "100");
        game.Xdotool("windowfocus", window);
        var geo = game.Xdotool("getwindowgeometry", "--shell", window);
        int Field(string key) => int.Parse(geo.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..]);
        var (wx, wy) = (Field("X"), Field("Y"));
        int Colours()
        {
            var shot = game.CaptureScreen(Path.Combine(run.Dir, "screen.xwd"));
            var (x0, y0) = game.ToWindow(BoardLeft, BoardTop);
            var (x1, y1) = game.ToWindow(BoardRight, BoardBottom);
            var set = new HashSet<uint>();
            for (var y = wy + y0 + 4; y < wy + y1 - 4; y += 2)
            {
                for (var x = wx + x0 + 4; x < wx + x1 - 4; x += 2) set.Add(shot.At(x, y) >> 8);
            }
            return set.Count;
        }

        // The screen is read until it shows what is awaited, for a few seconds at most: on a busy
        // machine a frame can come late.
        int ColoursWhen(Func<int, bool> awaited)
        {
            var asked = System.Diagnostics.Stopwatch.StartNew();
            var seen = Colours();
            while (!awaited(seen) && asked.Elapsed < TimeSpan.FromSeconds(5))
            {
                Thread.Sleep(200);
                seen = Colours();
            }
            return seen;
        }

        var plain = Colours();
        game.Xdotool("keydown", "h");
        Thread.Sleep(800);
        var peeking = ColoursWhen(c => c > 3 * plain && c > 1000);
        game.Xdotool("keyup", "h");
        Thread.Sleep(800);
        var after = ColoursWhen(c => c < peeking / 2);
        Assert.True(peeking > 3 * plain && peeking > 1000, $"the board showed {plain} colours, {peeking} while H was held\n{game.Log}");
        Assert.True(after < peeking / 2, $"the picture stayed after H was let go: {after} colours (held: {peeking})");

        game.Xdotool("key", "ctrl+q");
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!game.HasExited && sw.Elapsed < TimeSpan.FromSeconds(15)) Thread.Sleep(50);
        Assert.True(game.HasExited, game.Log);
        Assert.Contains("quit: Ctrl+Q", game.Log);
        Assert.True(File.Exists(Path.Combine(run.DataDir, "data", "puzzle-Easy1.json")), game.Log);
    }
}
