namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// Every picture the X server shows while the window changes its size during play (F11 in and out
/// of fullscreen, the window made smaller and larger from outside as a window manager does), kept
/// frame by frame: each is the puzzle as it was, the puzzle fitting the new size, or what the X
/// server itself shows before the game can draw (the old picture's top left corner, kept by the
/// server, or the bare screen). A frame drawn into OpenGL's buffers of the old size showed the
/// puzzle cut and pushed down under a band of the old picture or of black.
/// </summary>
public class WindowResizeFramesTests
{
    // Made taller, then shorter, at the game's own scale: the pictures are not loaded again, so
    // every frame fitting the new size is the settled frame. F11 itself draws the frame for the
    // coming size ahead, as the window's background: leaving fullscreen shows no old corner at
    // all (entering it, the window library moves the window a moment before it makes it larger).
    [WindowTheory]
    [InlineData("960x540", new[] { "key F11", "key F11" }, 1)]
    [InlineData("1200x1100", new[] { "size 540x1060", "size 540x990" }, -1)]
    public void NoFrameShowsThePuzzleCutOrShiftedWhileTheWindowChangesSize(string screen, string[] steps, int noOldCorner)
    {
        Display.Required();
        if (!PrivateDisplay.Available) Assert.Fail("Xvfb and xdotool are needed for this test (.ci/run installs them)");
        using var display = new PrivateDisplay(screen);
        using var run = new ProgramRun();
        using var game = run.Start(display, "--stage", "Easy", "0", "--lang", "en");
        var window = game.WaitForWindow();
        game.WaitForLog("start-up:");
        if (steps[0].StartsWith("size ", StringComparison.Ordinal)) game.Xdotool("windowmove", window, "0", "0");
        // Keys go to the window under the pointer (the virtual display has no window manager).
        game.Xdotool("mousemove", "--window", window, "20", "20");
        game.Xdotool("windowfocus", window);
        // Long enough for the timer's digits to be shown in part a few times.
        Thread.Sleep(2000);

        using var frames = new FrameRecorder(display.Name);
        Thread.Sleep(300);
        var rects = new List<Rect> { Geometry(game, window) };
        var marks = new List<int> { 0 };
        foreach (var step in steps)
        {
            var before = rects[^1];
            if (step.StartsWith("key ", StringComparison.Ordinal)) game.Xdotool("key", step[4..]);
            else game.Xdotool("windowsize", window, step[5..].Split('x')[0], step[5..].Split('x')[1]);
            var asked = System.Diagnostics.Stopwatch.StartNew();
            while (Geometry(game, window) == before && asked.Elapsed < TimeSpan.FromSeconds(15)) Thread.Sleep(50);
            // Past the settling of the size and the pictures loaded again at it: on a busy machine
            // that takes longer, so the screen is watched until half a second shows nothing new
            // (but the timer's digits).
            Thread.Sleep(1500);
            var after = Geometry(game, window);
            for (var settling = System.Diagnostics.Stopwatch.StartNew(); settling.Elapsed < TimeSpan.FromSeconds(8);)
            {
                var seen = frames.Frames.Count;
                Thread.Sleep(500);
                var now = frames.Frames;
                if (Enumerable.Range(seen, now.Count - seen).All(i => Differing(now[i].pixels, after, now[^1].pixels, after, after.W, after.H, frames.Width, gameOnly: true) == 0)) break;
            }
            rects.Add(after);
            marks.Add(frames.Frames.Count - 1);
        }
        var all = frames.Frames;
        var (sw, sh) = (frames.Width, frames.Height);

        for (var s = 0; s < steps.Length; s++)
        {
            var (from, to) = (rects[s], rects[s + 1]);
            Assert.True(from != to, $"{steps[s]}: the window stayed {from}\n{game.Log}");
            var before = all[marks[s]].pixels;
            var settled = all[marks[s + 1]].pixels;
            var judged = new List<string>();
            for (var i = marks[s] + 1; i <= marks[s + 1]; i++)
            {
                var f = all[i].pixels;
                string kind;
                if (Differing(f, from, before, from, from.W, from.H, sw) == 0 && Differing(f, to, before, to, to.W, to.H, sw) == 0) kind = "as before";
                else if (Differing(f, to, settled, to, to.W, to.H, sw, gameOnly: true) == 0) kind = "fits";
                else if (s != noOldCorner && Differing(f, to, before, from, Math.Min(from.W, to.W), Math.Min(from.H, to.H), sw) == 0) kind = "old corner";
                else if (Black(f, to, sw)) kind = "bare";
                else kind = "WRONG";
                judged.Add($"{all[i].at.TotalMilliseconds:0} ms {kind}");
            }
            Assert.True(judged.All(j => !j.EndsWith("WRONG", StringComparison.Ordinal)),
                $"{steps[s]} ({from} to {to}): {string.Join(", ", judged)}\n{game.Log}");
        }
    }

    private readonly record struct Rect(int X, int Y, int W, int H)
    {
        public override string ToString() => $"{W}x{H} at {X},{Y}";
    }

    private static Rect Geometry(RunningProgram game, string window)
    {
        var geo = game.Xdotool("getwindowgeometry", "--shell", window).Split('\n');
        int Field(string key) => int.Parse(geo.First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..]);
        return new Rect(Field("X"), Field("Y"), Field("WIDTH"), Field("HEIGHT"));
    }

    /// <summary>
    /// Whether the w x h corner of frame a at ra differs from that of frame b at rb: 0 when under
    /// one sampled pixel in fifty differs, else the share differing in thousandths. The timer's
    /// digits (the top bar's middle, as the game fits into rb) are left out, and with gameOnly the
    /// bars beside the game too (their shade follows the backdrop as loaded for the window's size).
    /// </summary>
    private static int Differing(uint[] a, Rect ra, uint[] b, Rect rb, int w, int h, int stride, bool gameOnly = false)
    {
        var k = Math.Min(rb.W / 540.0, rb.H / 960.0);
        var (gx, gy) = ((rb.W - 540 * k) / 2, (rb.H - 960 * k) / 2);
        var (tx0, tx1, ty1) = (gx + 190 * k, gx + 360 * k, gy + 70 * k);
        int sampled = 0, differing = 0;
        for (var y = 1; y < h - 1; y += 3)
        {
            for (var x = 1; x < w - 1; x += 3)
            {
                if (x >= tx0 && x <= tx1 && y <= ty1) continue;
                if (gameOnly && (x < gx + 2 || x > gx + 540 * k - 2 || y < gy + 2 || y > gy + 960 * k - 2)) continue;
                var (p, q) = (a[(ra.Y + y) * stride + ra.X + x], b[(rb.Y + y) * stride + rb.X + x]);
                sampled++;
                var d = Math.Max(Math.Abs((int)(p >> 16) - (int)(q >> 16)), Math.Max(Math.Abs((int)((p >> 8) & 0xFF) - (int)((q >> 8) & 0xFF)), Math.Abs((int)(p & 0xFF) - (int)(q & 0xFF))));
                if (d > 60) differing++;
            }
        }
        return differing * 50 < sampled ? 0 : Math.Max(1, differing * 1000 / Math.Max(1, sampled));
    }

    /// <summary>The window's place shows the bare black screen (the game has not drawn there yet).</summary>
    private static bool Black(uint[] f, Rect r, int stride)
    {
        int sampled = 0, black = 0;
        for (var y = 1; y < r.H - 1; y += 3)
        {
            for (var x = 1; x < r.W - 1; x += 3)
            {
                sampled++;
                if ((f[(r.Y + y) * stride + r.X + x] & 0xF0F0F0) == 0) black++;
            }
        }
        return black * 50 >= sampled * 49;
    }
}
