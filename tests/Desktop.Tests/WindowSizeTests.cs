namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// The window's own pixels, read back from the X server: a large window shows the pictures drawn
/// at its size (not the game's screen scaled up), and the bars beside the game continue the
/// screen's backdrop however the window got its shape.
/// </summary>
public class WindowSizeTests
{
    // The title's lettering, as parts of the game's screen.
    private const double LogoLeft = 0.10, LogoRight = 0.90, LogoTop = 0.14, LogoBottom = 0.23;

    [WindowFact]
    public void FullscreenAt1920x1080ShowsTheTitlesLogoAsSharpAsItIsDrawnAt1080x1920()
    {
        Display.Required();
        if (!PrivateDisplay.Available || !Tool.Exists("xwd")) Assert.Fail("Xvfb, xdotool and xwd are needed for this test (.ci/run installs them)");

        // The logo as the game draws it on a 1080 x 1920 screen, pictures at that size.
        using var tall = new ProgramRun();
        var tallShot = Path.Combine(tall.ShotsDir, "tall.png");
        var r = tall.Run("--size", "1080x1920", "--script", tall.Script("tall.txt", "enter", "wait 1", $"shot {tallShot}", "quit"));
        Assert.True(r.ExitCode == 0, r.ToString());
        var reference = PngImage.Load(tallShot);
        Assert.Equal((1080, 1920), (reference.Width, reference.Height));

        // The same title on a 1920 x 1080 monitor, fullscreen, as the window shows it.
        using var display = new PrivateDisplay("1920x1080");
        using var run = new ProgramRun();
        var ready = Path.Combine(run.ShotsDir, "ready.png");
        using var game = run.Start(display, "--fullscreen", "--script", run.Script("wide.txt", "enter", "wait 1.5", $"shot {ready}", "wait 60"));
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(ready) && sw.Elapsed < ProgramRun.Timeout && !game.HasExited) Thread.Sleep(100);
        Assert.True(File.Exists(ready), game.Log);
        var screen = game.CaptureScreen(Path.Combine(run.Dir, "screen.xwd"));
        Assert.Equal((1920, 1080), (screen.Width, screen.Height));

        // The game's area: 9:16 in the middle, the full height.
        var areaW = 1080 * 9 / 16.0;
        var areaX = (1920 - areaW) / 2;
        var shown = Crop(screen, areaX + LogoLeft * areaW, LogoTop * 1080, (LogoRight - LogoLeft) * areaW, (LogoBottom - LogoTop) * 1080);
        var drawn = Crop(reference, LogoLeft * 1080, LogoTop * 1920, (LogoRight - LogoLeft) * 1080, (LogoBottom - LogoTop) * 1920);
        var expected = Shrink(drawn, shown.GetLength(0), shown.GetLength(1));

        // Scaled up from a smaller picture, the steps between neighbours stay about the same, but
        // the fine detail (how much a pixel stands out from its four neighbours) drops by a third.
        var (edgeShown, edgeDrawn) = (EdgeEnergy(shown), EdgeEnergy(expected));
        var (detailShown, detailDrawn) = (DetailEnergy(shown), DetailEnergy(expected));
        var report = $"edge energy {edgeShown:0.00} shown, {edgeDrawn:0.00} drawn at 1080x1920; fine detail {detailShown:0.00} shown, {detailDrawn:0.00} drawn; " +
                     $"unique colours {UniqueColours(shown)} shown, {UniqueColours(expected)} drawn";
        Assert.True(edgeDrawn > 5, "the reference crop holds no logo: " + report);
        Assert.True(detailShown >= 0.9 * detailDrawn, "the fullscreen logo is softer than the one drawn at its size: " + report);
        Assert.True(edgeShown >= 0.9 * edgeDrawn, "the fullscreen logo is softer than the one drawn at its size: " + report);
    }

    [WindowFact]
    public void TheBarsContinueTheBackdropAfterAResizeAsWithSize()
    {
        Display.Required();
        if (!PrivateDisplay.Available || !Tool.Exists("xwd")) Assert.Fail("Xvfb, xdotool and xwd are needed for this test (.ci/run installs them)");
        using var display = new PrivateDisplay("1600x1200");

        // Given as --size: the game's own screen is landscape and it draws the bars itself.
        var given = Bars(display, ["--size", "1280x720"], resize: false);
        // Resized by the window manager's way: the window takes the shape later.
        var resized = Bars(display, ["--size", "540x960"], resize: true);

        foreach (var bars in new[] { given, resized })
        {
            var (top, bottom) = (Mean(bars, 0, 60), Mean(bars, 660, 720));
            // Not a flat colour: the backdrop's top and bottom go on into the bars.
            Assert.True(Distance(top, bottom) > 20, $"the bars are flat: top {top}, bottom {bottom}");
            Assert.True(top.r + top.g + top.b > 90, $"the bars are black at the top: {top}");
        }
        for (var y = 0; y < 720; y += 60)
        {
            var (a, b) = (Mean(given, y, y + 60), Mean(resized, y, y + 60));
            Assert.True(Distance(a, b) < 12, $"rows {y}-{y + 60}: {a} with --size, {b} after a resize");
        }
    }

    /// <summary>The bars of a 1280 x 720 window on the launch screen (cream above, grass below): a strip of the left bar, as rows of colour.</summary>
    private static (double r, double g, double b)[] Bars(PrivateDisplay display, string[] size, bool resize)
    {
        using var run = new ProgramRun();
        var ready = Path.Combine(run.ShotsDir, "ready.png");
        var lines = resize ? new[] { "wait 60" } : ["wait 1", $"shot {ready}", "wait 60"];
        using var game = run.Start(display, [.. size, "--script", run.Script("bars.txt", lines)]);
        var window = game.WaitForWindow();
        game.Xdotool("windowmove", window, "0", "0");
        if (resize)
        {
            Thread.Sleep(1000);
            game.Xdotool("windowsize", window, "1280", "720");
            game.WaitForLog("window: 1280x720");
            Thread.Sleep(1500);
        }
        else
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (!File.Exists(ready) && sw.Elapsed < ProgramRun.Timeout && !game.HasExited) Thread.Sleep(100);
        }
        var screen = game.CaptureScreen(Path.Combine(run.Dir, "screen.xwd"));
        var shape = game.WindowSize(window);
        Assert.True(shape == (1280, 720), $"the window is {shape.w}x{shape.h}, not 1280x720 (exited: {game.HasExited})\n{game.Log}");
        var column = new (double, double, double)[720];
        for (var y = 0; y < 720; y++)
        {
            double r = 0, g = 0, b = 0;
            for (var x = 100; x < 400; x += 10)
            {
                var p = screen.At(x, y);
                r += p >> 24;
                g += (p >> 16) & 0xFF;
                b += (p >> 8) & 0xFF;
            }
            column[y] = (r / 30, g / 30, b / 30);
        }
        return column;
    }

    private static (double r, double g, double b) Mean((double r, double g, double b)[] rows, int from, int to)
    {
        double r = 0, g = 0, b = 0;
        for (var y = from; y < to; y++)
        {
            r += rows[y].r;
            g += rows[y].g;
            b += rows[y].b;
        }
        var n = to - from;
        return (Math.Round(r / n), Math.Round(g / n), Math.Round(b / n));
    }

    private static double Distance((double r, double g, double b) a, (double r, double g, double b) b) =>
        Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)));

    /// <summary>Pixels of a rectangle as [x, y] of 0xRRGGBB.</summary>
    private static uint[,] Crop(PngImage png, double x, double y, double w, double h)
    {
        var (x0, y0, cw, ch) = ((int)Math.Round(x), (int)Math.Round(y), (int)Math.Round(w), (int)Math.Round(h));
        var c = new uint[cw, ch];
        for (var j = 0; j < ch; j++)
        {
            for (var i = 0; i < cw; i++) c[i, j] = png.At(x0 + i, y0 + j) >> 8;
        }
        return c;
    }

    /// <summary>A picture made smaller by averaging the source pixels under each target pixel (by area).</summary>
    private static uint[,] Shrink(uint[,] src, int w, int h)
    {
        var (sw, sh) = (src.GetLength(0), src.GetLength(1));
        var kx = sw / (double)w;
        var ky = sh / (double)h;
        var dst = new uint[w, h];
        for (var j = 0; j < h; j++)
        {
            for (var i = 0; i < w; i++)
            {
                double r = 0, g = 0, b = 0, total = 0;
                for (var y = (int)(j * ky); y < Math.Min(sh, (int)Math.Ceiling((j + 1) * ky)); y++)
                {
                    var wy = Math.Min(y + 1, (j + 1) * ky) - Math.Max(y, j * ky);
                    for (var x = (int)(i * kx); x < Math.Min(sw, (int)Math.Ceiling((i + 1) * kx)); x++)
                    {
                        var wgt = wy * (Math.Min(x + 1, (i + 1) * kx) - Math.Max(x, i * kx));
                        var p = src[x, y];
                        r += (p >> 16) * wgt;
                        g += ((p >> 8) & 0xFF) * wgt;
                        b += (p & 0xFF) * wgt;
                        total += wgt;
                    }
                }
                dst[i, j] = (uint)Math.Round(r / total) << 16 | (uint)Math.Round(g / total) << 8 | (uint)Math.Round(b / total);
            }
        }
        return dst;
    }

    /// <summary>The mean brightness step between neighbouring pixels: how sharp the picture is.</summary>
    private static double EdgeEnergy(uint[,] c)
    {
        static double Luma(uint p) => 0.299 * (p >> 16) + 0.587 * ((p >> 8) & 0xFF) + 0.114 * (p & 0xFF);
        var (w, h) = (c.GetLength(0), c.GetLength(1));
        double sum = 0;
        for (var y = 0; y < h - 1; y++)
        {
            for (var x = 0; x < w - 1; x++)
            {
                var l = Luma(c[x, y]);
                sum += Math.Abs(Luma(c[x + 1, y]) - l) + Math.Abs(Luma(c[x, y + 1]) - l);
            }
        }
        return sum / ((w - 1) * (h - 1));
    }

    /// <summary>The mean of how far each pixel's brightness stands out from its four neighbours'.</summary>
    private static double DetailEnergy(uint[,] c)
    {
        static double Luma(uint p) => 0.299 * (p >> 16) + 0.587 * ((p >> 8) & 0xFF) + 0.114 * (p & 0xFF);
        var (w, h) = (c.GetLength(0), c.GetLength(1));
        double sum = 0;
        for (var y = 1; y < h - 1; y++)
        {
            for (var x = 1; x < w - 1; x++)
            {
                sum += Math.Abs(4 * Luma(c[x, y]) - Luma(c[x - 1, y]) - Luma(c[x + 1, y]) - Luma(c[x, y - 1]) - Luma(c[x, y + 1]));
            }
        }
        return sum / ((w - 2) * (h - 2));
    }

    private static int UniqueColours(uint[,] c)
    {
        var set = new HashSet<uint>();
        foreach (var p in c) set.Add(p);
        return set.Count;
    }
}
