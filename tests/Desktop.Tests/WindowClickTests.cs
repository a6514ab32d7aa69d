namespace PimboJigsaw.Desktop.Tests;

/// <summary>Clicks made by a real pointer device in a real window, however short, each count.</summary>
public class WindowClickTests
{
    [WindowFact]
    public void QuickClicksOnATitleButtonEachRegister()
    {
        Display.Required();
        if (!PrivateDisplay.Available) Assert.Fail("Xvfb and xdotool are needed for this test (.ci/run installs them)");
        using var display = new PrivateDisplay();
        using var run = new ProgramRun();
        using var game = run.Start(display, "--script", run.Script("enter.txt", "enter"));
        var window = game.WaitForWindow();
        // Past the launch screen the script ends, and the pointer is the player's again.
        game.WaitForLog("script ended");
        // The music button on the title, at (-2.3, -4.85) in the world: 84.375 pixels a unit on
        // the 540 x 960 screen, which the window shows scaled to its own size.
        var (x, y) = game.ToWindow(270 - 2.3 * 84.375, 480 + 4.85 * 84.375);
        game.Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(200);
        const int clicks = 20;
        for (var i = 0; i < clicks; i++)
        {
            // A press and its release sent back to back, well inside one frame.
            game.Xdotool("click", "1");
            Thread.Sleep(120);
        }
        game.WaitForLogCount("music switched", clicks, TimeSpan.FromSeconds(10));
        Assert.Equal(clicks, game.LogCount("music switched"));
        Assert.Contains("every button event queued", game.Log);
    }
}
