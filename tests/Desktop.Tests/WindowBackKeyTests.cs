namespace PimboJigsaw.Desktop.Tests;

/// <summary>Escape pressed on a real keyboard in a real window goes back, and never quits.</summary>
public class WindowBackKeyTests
{
    [Fact]
    public void EscapeInAWindowClosesTheSelectionAndThenLeavesTheTitleRunning()
    {
        if (!Display.Required()) return;
        if (!PrivateDisplay.Available) Assert.Fail("Xvfb and xdotool are needed for this test (.ci/run installs them)");
        using var display = new PrivateDisplay();
        using var run = new ProgramRun();
        using var game = run.Start(display, "--script", run.Script("select.txt", "enter", "tap StartBtn", "wait 0.5"));
        var window = game.WaitForWindow();
        game.WaitForLog("script ended");
        // Keys go to the window under the pointer (the virtual display has no window manager).
        game.Xdotool("mousemove", "--window", window, "100", "100");
        game.Xdotool("windowfocus", window);
        game.Xdotool("key", "Escape");
        game.WaitForLogCount("back key: SelectScreen closed", 1, TimeSpan.FromSeconds(10));
        Assert.True(game.LogCount("back key: SelectScreen closed") == 1, game.Log);

        // On the bare title there is nothing to close: the game goes on.
        game.Xdotool("key", "Escape");
        Thread.Sleep(1000);
        Assert.False(game.HasExited, game.Log);
        Assert.DoesNotContain("quit after", game.Log);
    }
}
