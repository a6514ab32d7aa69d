using System.Text;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// How the real window presents itself to the desktop: the class the menu entry names, the title
/// in the player's language, the icon, and the request a second game makes to bring it forward.
/// </summary>
public class WindowIdentityTests
{
    private static nuint Id(string xdotoolId) => nuint.Parse(xdotoolId.Trim());

    [WindowTheory]
    [InlineData("en", "Pimbo Jigsaw")]
    [InlineData("ja", "もりのピムボ ジグソーパズル")]
    public void TheWindowCarriesTheEntrysClassATitleInThePlayersLanguageAndTheIconAtSixSizes(string lang, string title)
    {
        Display.Required();
        if (!PrivateDisplay.Available) Assert.Fail("Xvfb and xdotool are needed for this test (.ci/run installs them)");
        using var display = new PrivateDisplay();
        using var run = new ProgramRun();
        using var game = run.Start(display, "--lang", lang, "--script", run.Script("enter.txt", "enter"));
        var window = Id(game.WaitForWindow());
        using var x = new X11Probe(display.Name);

        // Instance and class, as the desktop entry's StartupWMClass matches them; plain ASCII.
        Assert.Equal("pimbo-jigsaw\0Pimbo-jigsaw\0", Encoding.ASCII.GetString(x.Property(window, "WM_CLASS") ?? []));
        Assert.Equal(title, x.Text(window, "_NET_WM_NAME"));
        Assert.Equal([(16L, 16L), (32L, 32L), (48L, 48L), (64L, 64L), (128L, 128L), (256L, 256L)], x.IconSizes(window));
    }

    [WindowFact]
    public void ASecondGameOnTheSameFolderAsksTheWindowManagerToBringTheRunningWindowForward()
    {
        Display.Required();
        if (!PrivateDisplay.Available) Assert.Fail("Xvfb and xdotool are needed for this test (.ci/run installs them)");
        using var display = new PrivateDisplay();
        using var run = new ProgramRun();
        using var game = run.Start(display, "--script", run.Script("enter.txt", "enter"));
        var window = Id(game.WaitForWindow());
        using var x = new X11Probe(display.Name);
        // The virtual display has no window manager: the probe listens where one would.
        x.WatchRoot();

        var second = run.Run([], new Dictionary<string, string?> { ["DISPLAY"] = display.Name });

        Assert.True(second.ExitCode == 4, second.ToString());
        Assert.Equal($"pimbo-jigsaw: already running with this data folder ({run.DataDir})", second.Stderr.Trim());
        Assert.True(x.WaitForClientMessage("_NET_ACTIVE_WINDOW", window, TimeSpan.FromSeconds(5)), "no _NET_ACTIVE_WINDOW request for the running window");
        Assert.False(game.HasExited);
    }
}
