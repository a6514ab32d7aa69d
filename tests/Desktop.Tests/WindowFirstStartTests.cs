using System.Text.Json;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// A first start in a new data folder, with a service that is slow to answer: the window's first
/// frame is the launch screen (its picture and its privacy and support buttons), shown while the
/// start-up check still waits for the service's first answer, and on a software renderer it is
/// painted by the processor before OpenGL's first frame.
/// </summary>
public class WindowFirstStartTests
{
    [WindowTheory]
    [InlineData("ja")]
    [InlineData("en")]
    public void TheLaunchScreenIsShownBeforeASlowServiceAnswers(string language)
    {
        Display.Required();
        using var run = new ProgramRun();
        Assert.False(Directory.Exists(run.DataDir));
        // The built-in stand-in holds its first answer (the country) back for a minute.
        var data = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "service-data.json")))!;
        data["faults"] = JsonSerializer.SerializeToElement(new Dictionary<string, object> { ["country"] = new { delay = 60 } });
        var slow = Path.Combine(run.Dir, "slow.json");
        File.WriteAllText(slow, JsonSerializer.Serialize(data));
        using var display = new PrivateDisplay("720x1080");
        using var game = run.Start(display, "--lang", language, "--setting", "serviceData=" + slow);
        var window = game.WaitForWindow();
        game.WaitForLog("start-up:");
        var screen = game.CaptureScreen(Path.Combine(run.Dir, "first.xwd"));
        var log = game.Log;

        var startUp = log.Split('\n').First(l => l.Contains("start-up:", StringComparison.Ordinal));
        Assert.DoesNotContain("country_code", log);
        Assert.Equal(0, game.LogCount("GET /appli/ipcheck"));
        if (log.Contains("renderer llvmpipe", StringComparison.Ordinal)) Assert.Contains("painted by the processor", startUp);

        var geometry = game.Xdotool("getwindowgeometry", "--shell", window).Split('\n');
        int Field(string key) => int.Parse(geometry.First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..]);
        var (wx, wy) = (Field("X"), Field("Y"));
        (int r, int g, int b) At(double gx, double gy)
        {
            var (x, y) = game.ToWindow(gx, gy);
            var p = screen.At(wx + x, wy + y);
            return ((int)(p >> 24), (int)((p >> 16) & 0xFF), (int)((p >> 8) & 0xFF));
        }
        // The launch picture's pale cream sky at the top corners, its green meadow at the bottom.
        foreach (var (x, y) in new[] { (20.0, 150.0), (520.0, 150.0) })
        {
            var (r, g, b) = At(x, y);
            Assert.True(r > 220 && g > 210 && b > 170, $"({r}, {g}, {b}) at ({x}, {y}) is not the launch picture's sky\n{startUp}");
        }
        var (mr, mg, mb) = At(40, 880);
        Assert.True(mg > mr && mg > mb && mg > 120, $"({mr}, {mg}, {mb}) at the bottom is not the meadow\n{startUp}");
        // The privacy and support buttons in the top bar: their dark green words and rims over the pale sky.
        foreach (var left in new[] { 40, 290 })
        {
            var ink = 0;
            for (var y = 15; y < 65; y += 2)
            {
                for (var x = left; x < left + 210; x += 2)
                {
                    var (r, g, b) = At(x, y);
                    if (r < 120 && g > r + 20 && g > b) ink++;
                }
            }
            Assert.True(ink > 100, $"only {ink} dark green pixels where the button at {left} should be\n{startUp}");
        }
        // Many colours: a picture, not an empty window.
        var colours = new HashSet<uint>();
        for (var y = 0; y < 960; y += 7)
        {
            for (var x = 0; x < 540; x += 7)
            {
                var (px, py) = game.ToWindow(x, y);
                colours.Add(screen.At(wx + px, wy + py) >> 8);
            }
        }
        Assert.True(colours.Count > 200, $"only {colours.Count} colours in the window\n{startUp}");
    }
}
