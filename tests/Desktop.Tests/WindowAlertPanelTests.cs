using System.Text.Json;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// The service's fixed alert panels in a real window: the card is drawn from three slices, and at
/// a scale where their edges round apart the dim behind it showed through as a dark line across
/// the card just above its button.
/// </summary>
public class WindowAlertPanelTests
{
    [WindowTheory]
    [InlineData("maintenance", "TwitterButton", 540, 960)]
    [InlineData("update", "StoreButton", 540, 960)]
    [InlineData("maintenance", "TwitterButton", 720, 1280)]
    public void AFixedAlertCardShowsNoSeamBetweenItsSlices(string kind, string button, int width, int height)
    {
        Display.Required();
        using var run = new ProgramRun();
        var data = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "service-data.json")))!;
        var app = kind == "maintenance"
            ? new Dictionary<string, string> { ["Bundle"] = "All", ["Maintenance"] = "true" }
            : new Dictionary<string, string> { ["Bundle"] = "pimbojigsaw", ["Maintenance"] = "false", ["AndroidID"] = "com.pimbo.jigsaw", ["AndroidVer"] = "9.9.9", ["ReviewVer"] = "0.0.0" };
        data["property"] = JsonSerializer.SerializeToElement(new[] { app });
        var file = Path.Combine(run.Dir, kind + ".json");
        File.WriteAllText(file, JsonSerializer.Serialize(data));
        var shot = Path.Combine(run.Dir, "shots", "alert.png");
        var script = run.Script("alert.txt", $"waitfor {button} 20", "wait 0.5", $"shot {shot}", "quit");
        var r = run.Run("--size", $"{width}x{height}", "--lang", "en", "--setting", "serviceData=" + file, "--script", script);
        Assert.True(r.ExitCode == 0, r.ToString());

        var png = PngImage.Load(shot);
        // A column through the card's left margin, clear of the text, the leaf and the button:
        // from below its text down to its bottom border it is the card's cream all the way.
        var x = width / 5;
        static bool Cream(uint p) => (p >> 24) > 225 && ((p >> 16) & 0xFF) > 215 && ((p >> 8) & 0xFF) > 195;
        var top = height * 55 / 100;
        var bottom = top;
        for (var y = top; y < height * 3 / 4; y++)
        {
            if (Cream(png.At(x, y))) bottom = y;
        }
        Assert.True(bottom > top + height / 20, $"no card found below the middle at x {x} (last cream row {bottom})");
        // The last few rows are the card's dashed and solid borders.
        for (var y = top; y <= bottom - height / 30; y++)
        {
            Assert.True(Cream(png.At(x, y)), $"row {y} of the {kind} card at x {x} is #{png.At(x, y) >> 8:X6}, not the card's cream (the card ends at {bottom})");
        }
    }
}
