using PimboJigsaw.Game.OwnPictures;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>A picture file dropped onto the real window (the X drag-and-drop protocol) becomes a tile of "My pictures".</summary>
public class WindowDropTests
{
    [WindowFact]
    public void APictureDroppedOntoTheWindowOnTheSelectionShowsAsANewTile()
    {
        Display.Required();
        if (!PrivateDisplay.Available) Assert.Fail("Xvfb and xdotool are needed for this test (.ci/run installs them)");
        using var display = new PrivateDisplay();
        using var run = new ProgramRun();
        // A picture of one strong colour, so that its tile is easy to find on the screenshot.
        var picture = new RgbaPicture(800, 1000);
        for (var i = 0; i < picture.Pixels.Length; i += 4) (picture.Pixels[i], picture.Pixels[i + 1], picture.Pixels[i + 2], picture.Pixels[i + 3]) = ((byte)200, (byte)30, (byte)160, (byte)255);
        var file = Path.Combine(run.Dir, "magenta.png");
        File.WriteAllBytes(file, PngWriter.Encode(picture));

        using var game = run.Start(display, "--script", run.Script("select.txt", "enter", "tap StartBtn", "wait 1"));
        var window = game.WaitForWindow();
        game.WaitForLog("script ended");
        var (x, y) = game.ToWindow(270, 480);
        var steps = XdndSource.Drop(display.Name, ulong.Parse(window), x, y, new[] { file }, TimeSpan.FromSeconds(20));
        Assert.Contains("file list handed over", steps);

        game.WaitForLog("picture added: magenta.png");
        Assert.Contains("picture added: magenta.png", game.Log);
        Assert.Single(new OwnPictureStore(Path.Combine(run.DataDir, "data")).Pictures);

        // The selection turned to "My pictures": the first tile, top left, shows the picture.
        Thread.Sleep(1500);
        var shot = game.CaptureScreen(Path.Combine(run.Dir, "dropped.xwd"));
        var (tx, ty) = game.ToWindow(270 - 2.25 * 84.375, 480 - 2.23 * 84.375);
        // The whole screen is captured: the window lies where the server put it.
        var geometry = game.Xdotool("getwindowgeometry", "--shell", window).Split('\n');
        int Field(string key) => int.Parse(geometry.First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..]);
        var p = shot.At(Field("X") + tx, Field("Y") + ty);
        var (r, g, b) = ((int)(p >> 24), (int)((p >> 16) & 0xFF), (int)((p >> 8) & 0xFF));
        Assert.True(r > 150 && g < 90 && b > 110, $"the tile's middle shows ({r}, {g}, {b}), not the dropped picture");
    }
}
