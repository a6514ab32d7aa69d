using static PimboJigsaw.Game.Tests.TestGame;

namespace PimboJigsaw.Game.Tests;

/// <summary>A link pressed again at once (a double click, Enter mashed on the ringed button) opens the browser once.</summary>
public class LinksTests
{
    [Fact]
    public void TheSameLinkPressedAgainWithinASecondOpensOnceAndAnotherLinkAtOnce()
    {
        using var host = Start();
        host.Tap("PimboBtn");
        host.Tap("PimboBtn");
        host.Tap("PimboBtn");
        Assert.Single(host.Browser.Opened);
        Assert.Contains(host.Log.Lines, l => l.Contains("this press is the same one"));

        // Another address is its own press.
        Shell.Links.Open(host.World, "https://other.example/");
        host.Step();
        Assert.Equal(2, host.Browser.Opened.Count);
        Assert.Equal("https://other.example/", host.Browser.Opened[1]);

        // Once the second has passed, the same link opens again.
        host.StepSeconds((float)Shell.Links.RepeatSeconds + 0.1f);
        host.Tap("PimboBtn");
        Assert.Equal(3, host.Browser.Opened.Count);
        Assert.Equal(host.Browser.Opened[0], host.Browser.Opened[2]);
    }
}
