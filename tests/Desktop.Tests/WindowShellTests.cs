using System.Text.Json;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// The first scene in a real window: the launch screen while the start-up check runs, its start
/// button once it has passed, the fade into the title, the privacy policy in the web page panel,
/// and a wide screen showing the whole design between bars.
/// </summary>
public class WindowShellTests
{
    private static (int r, int g, int b) Rgb(uint p) => ((int)(p >> 24), (int)((p >> 16) & 0xFF), (int)((p >> 8) & 0xFF));

    /// <summary>Pixels of the start button's orange in a box around a game-screen point.</summary>
    private static int Orange(PngImage png, int cx, int cy, int half)
    {
        var n = 0;
        for (var y = cy - half; y < cy + half; y++)
        {
            for (var x = cx - half * 2; x < cx + half * 2; x++)
            {
                var (r, g, b) = Rgb(png.At(x, y));
                if (r > 220 && g is > 110 and < 190 && b < 110) n++;
            }
        }
        return n;
    }

    private static double Difference(PngImage a, PngImage b)
    {
        double sum = 0;
        for (var i = 0; i < a.Pixels.Length; i++)
        {
            var (r1, g1, b1) = Rgb(a.Pixels[i]);
            var (r2, g2, b2) = Rgb(b.Pixels[i]);
            sum += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2);
        }
        return sum / a.Pixels.Length / 3;
    }

    [WindowFact]
    public void TheLaunchScreenWaitsForTheCheckThenItsStartButtonFadesIntoTheTitle()
    {
        Display.Required();
        using var run = new ProgramRun();
        // A slow country answer keeps the check running long enough to see it.
        var data = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "service-data.json")))!;
        data["faults"] = JsonSerializer.SerializeToElement(new Dictionary<string, object> { ["country"] = new { delay = 1.5 } });
        var slow = Path.Combine(run.Dir, "slow.json");
        File.WriteAllText(slow, JsonSerializer.Serialize(data));
        string Shot(string name) => Path.Combine(run.Dir, "shots", name + ".png");
        var script = run.Script("launch.txt",
            "wait 0.5", $"shot {Shot("checking")}",
            "waitfor StartButton", "wait 0.2", $"shot {Shot("ready")}",
            "tap StartButton", "wait 1.5", $"shot {Shot("fading")}",
            "wait 1.5", $"shot {Shot("title")}",
            "tap StartBtn", "wait 0.5", $"shot {Shot("select")}",
            "quit");
        var r = run.Run("--script", script, "--setting", "serviceData=" + slow);
        Assert.True(r.ExitCode == 0, r.ToString());

        var checking = PngImage.Load(Shot("checking"));
        var ready = PngImage.Load(Shot("ready"));
        var fading = PngImage.Load(Shot("fading"));
        var title = PngImage.Load(Shot("title"));
        var select = PngImage.Load(Shot("select"));
        // The start button (centred 100 units above the bottom, 540-wide screen: 0.84 px a unit) only once the check passed.
        Assert.True(Orange(checking, 270, 960 - 101, 30) < 100, "a start button shows while the check runs");
        Assert.True(Orange(ready, 270, 960 - 101, 30) > 1500, "no start button after the check");
        // Half-way through the fade both screens show; at the end only the title.
        Assert.True(Difference(ready, fading) > 8, "the fade had not begun");
        Assert.True(Difference(fading, title) > 8, "the fade was over too soon");
        Assert.True(Difference(ready, title) > 20, "the title does not look different from the launch screen");
        // And the title takes taps once the fade is over.
        Assert.True(Difference(title, select) > 10, "the title's start button did nothing after the fade");
    }

    [WindowFact]
    public void ThePrivacyButtonShowsThePolicyInThePanelAndItsCloseBringsTheLaunchScreenBack()
    {
        Display.Required();
        using var run = new ProgramRun();
        string Shot(string name) => Path.Combine(run.Dir, "shots", name + ".png");
        var script = run.Script("privacy.txt",
            "waitfor StartButton", "wait 0.2", $"shot {Shot("launch")}",
            "tap PrivacyButton", "wait 1.5", $"shot {Shot("privacy")}",
            "tap WebCloseButton", "wait 0.6", $"shot {Shot("closed")}",
            "quit");
        var r = run.Run("--script", script, "--lang", "en");
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("/appli/privacy/en/ read", r.Stderr);

        var launch = PngImage.Load(Shot("launch"));
        var privacy = PngImage.Load(Shot("privacy"));
        var closed = PngImage.Load(Shot("closed"));
        // The panel's green top bar across the top, the page's paper with dark lettering below it.
        var (tr, tg, tb) = Rgb(privacy.At(60, 40));
        Assert.True(tg > tr && tg > tb, $"the top bar at (60, 40) is ({tr},{tg},{tb}), not green");
        var ink = 0;
        for (var y = 100; y < 800; y++)
        {
            for (var x = 10; x < 530; x++)
            {
                var (r0, g0, b0) = Rgb(privacy.At(x, y));
                if (r0 < 110 && g0 < 90 && b0 < 80) ink++;
            }
        }
        Assert.True(ink > 3000, $"only {ink} dark pixels: the page's text is not there");
        Assert.True(Difference(launch, closed) < 2, "the launch screen looks different after the panel closed");
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(640, 960)]
    public void AScreenWiderThanTheDesignShowsTheWholePuzzleBetweenBars(int w, int h)
    {
        Display.Required();
        using var run = new ProgramRun();
        var shot = Path.Combine(run.Dir, "shots", "wide.png");
        var script = run.Script("wide.txt", "wait 0.5", $"shot {shot}", "tap MenuBtn", "wait 0.3", "tap TopBtn", "wait 0.3", "quit");
        var r = run.Run("--script", script, "--size", $"{w}x{h}", "--stage", "Hard", "1");
        Assert.True(r.ExitCode == 0, r.ToString());
        var png = PngImage.Load(shot);
        Assert.Equal((w, h), (png.Width, png.Height));
        var used = (int)Math.Round(h * 9 / 16.0);
        var left = (w - used) / 2;
        // The bars carry the puzzle's backdrop on, softened: near each edge of the game's area
        // they are about the colour of the backdrop just inside it (toned down a little), and not the flat
        // bar colour.
        foreach (var y in new[] { 40, h / 2, h - 40 })
        {
            foreach (var (bar, inside) in new[] { (left - 4, left + 4), (left + used + 3, left + used - 5) })
            {
                var (br, bg, bb) = Rgb(png.At(bar, y));
                var (ir, ig, ib) = Rgb(png.At(inside, y));
                Assert.True(Math.Abs(br - ir) + Math.Abs(bg - ig) + Math.Abs(bb - ib) < 150, $"bar ({br},{bg},{bb}) at ({bar}, {y}) beside ({ir},{ig},{ib}) inside");
                Assert.True(Math.Abs(br - 0x2E) + Math.Abs(bg - 0x3B) + Math.Abs(bb - 0x2A) > 90, $"bar ({br},{bg},{bb}) at ({bar}, {y}) is the flat bar colour");
            }
        }
        var colours = new HashSet<uint>();
        for (var y = 0; y < h; y += 3)
        {
            for (var x = left; x < left + used; x += 3) colours.Add(png.At(x, y) >> 8);
        }
        Assert.True(colours.Count > 500, "the game's area looks blank");
    }
}
