namespace PimboJigsaw.Desktop.Tests;

/// <summary>Escape pressed on a real keyboard in a real window goes back, and never quits.</summary>
public class WindowBackKeyTests
{
    [WindowFact]
    public void EscapeInAWindowClosesTheSelectionLeavesTheTitleRunningAndF11StillTogglesFullscreen()
    {
        Display.Required();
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

        // F11, however quick the tap, still toggles fullscreen: the window takes the whole display.
        var before = game.WindowSize(window);
        game.Xdotool("key", "F11");
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (game.WindowSize(window) == before && sw.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(100);
        var after = game.WindowSize(window);
        Assert.True(after.w >= before.w && after.h > before.h, $"window {before} stayed {after} after F11");
    }
}
