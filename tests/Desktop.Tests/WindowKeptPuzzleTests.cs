using System.Runtime.InteropServices;
using System.Text.Json;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// A puzzle in progress in a real window survives the program's end however it comes: the window
/// closed, SIGTERM, kill -9. The next start opens it as it was.
/// </summary>
public class WindowKeptPuzzleTests
{
    public enum Ending { WindowClosed, Sigterm, Kill }

    [WindowTheory]
    [InlineData(Ending.WindowClosed)]
    [InlineData(Ending.Sigterm)]
    [InlineData(Ending.Kill)]
    public void TheKeptPuzzleComesBackAfterTheProgramEnds(Ending ending)
    {
        if (!Display.Required()) return;
        if (!PrivateDisplay.Available) Assert.Fail("Xvfb and xdotool are needed for this test (.ci/run installs them)");
        using var display = new PrivateDisplay();
        using var run = new ProgramRun();
        var file = Path.Combine(run.DataDir, "data", "puzzle-Easy2.json");
        using (var game = run.Start(display, "--stage", "Easy", "2", "--script", run.Script("two.txt", "wait 0.5", "solve 2", "wait 600")))
        {
            var window = game.WaitForWindow();
            game.WaitForLog("script 3: wait 600");
            Assert.True(File.Exists(file), game.Log);
            switch (ending)
            {
                case Ending.WindowClosed:
                    CloseWindow(display.Name, ulong.Parse(window));
                    break;
                case Ending.Sigterm:
                    Tool.Output(null, "kill", "-TERM", game.Pid.ToString());
                    break;
                case Ending.Kill:
                    Tool.Output(null, "kill", "-KILL", game.Pid.ToString());
                    break;
            }
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (!game.HasExited && sw.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(50);
            Assert.True(game.HasExited, $"the program did not end after {ending}\n{game.Log}");
            if (ending == Ending.WindowClosed) Assert.Contains("window closed", game.Log);
            if (ending == Ending.Sigterm) Assert.Contains("stopped by a signal", game.Log);
        }
        // What is on the disk: two pieces placed, at most the last move missing after a kill.
        using (var doc = JsonDocument.Parse(File.ReadAllText(file)))
        {
            var placed = doc.RootElement.GetProperty("pieces").EnumerateArray().Count(p => p.GetProperty("placed").GetBoolean());
            Assert.InRange(placed, ending == Ending.Kill ? 1 : 2, 2);
        }
        Assert.Empty(Directory.GetFiles(Path.Combine(run.DataDir, "data"), "*.corrupt-*"));
        // The next start opens the stage where it was left.
        var again = run.Run("--headless", "--stage", "Easy", "2", "--script", run.Script("again.txt", "wait 0.2", "quit"));
        Assert.True(again.ExitCode == 0, again.ToString());
        var log = File.ReadAllText(Path.Combine(run.DataDir, "data", "game.log"));
        Assert.Matches(@"puzzle resumed: Easy 2, [12] of 6 placed, \d+ s", log);
    }

    // ---- closing a window as a desktop does: WM_DELETE_WINDOW sent to it -----------------------

    private const int ClientMessage = 33;

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern ulong XInternAtom(nint display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(nint display, ulong window, bool propagate, long mask, byte[] ev);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    /// <summary>The message a window manager sends when the player clicks the window's close button.</summary>
    private static void CloseWindow(string displayName, ulong window)
    {
        var d = XOpenDisplay(displayName);
        Assert.True(d != 0, "could not open the display " + displayName);
        try
        {
            var protocols = XInternAtom(d, "WM_PROTOCOLS", false);
            var delete = XInternAtom(d, "WM_DELETE_WINDOW", false);
            // XClientMessageEvent on 64-bit: type, serial, send_event, display, window, message_type, format, data.l[5].
            var ev = new byte[192];
            BitConverter.GetBytes(ClientMessage).CopyTo(ev, 0);
            BitConverter.GetBytes(1).CopyTo(ev, 16);
            BitConverter.GetBytes((long)d).CopyTo(ev, 24);
            BitConverter.GetBytes(window).CopyTo(ev, 32);
            BitConverter.GetBytes(protocols).CopyTo(ev, 40);
            BitConverter.GetBytes(32).CopyTo(ev, 48);
            BitConverter.GetBytes(delete).CopyTo(ev, 56);
            XSendEvent(d, window, false, 0, ev);
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }
}
