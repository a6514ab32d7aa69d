/*
 * Opens the how-to screen from the title, walks its three pages, and checks that it shields the
 * title's buttons. The pages are children that stack: going forward switches the next one on over
 * those already shown, and going back switches the top one off.
 */
namespace PimboJigsaw.Game.Tests;

public class HowtoTests
{
    [Fact]
    public void HowtoPagesGoForwardAndBackAndEveryNewScreenStartsOnTheFirstPage()
    {
        using var host = Start();
        // The first round leaves from the last page, so the second would reveal a page position
        // carried over to the new screen.
        for (var round = 0; round < 2; round++)
        {
            host.Tap("HowtoBtn");
            var howto = Screen(host, "HowtoScreen")!;
            var pages = Enumerable.Range(0, 3).Select(i => howto.FindChild("Page" + i)!).ToArray();
            bool[] Shown() => pages.Select(p => p.ActiveSelf).ToArray();
            Assert.Equal(new[] { true, false, false }, Shown());

            host.Tap("NextBtn");
            Assert.Equal(new[] { true, true, false }, Shown());
            host.Tap("NextBtn");
            Assert.Equal(new[] { true, true, true }, Shown());
            // The last page has no way further.
            Assert.DoesNotContain(host.Driver.Tappables("NextBtn"), b => b.Parent == pages[2]);
            host.Tap("BackBtn");
            Assert.Equal(new[] { true, true, false }, Shown());
            host.Tap("NextBtn");

            host.Tap("TopBtn");
            Assert.True(howto.IsDestroyed);
            Assert.NotNull(host.Find("StartBtn"));
        }
    }

    [Fact]
    public void PressesOnTheHowtoScreenNeverReachTheTitleButtons()
    {
        using var host = Start();
        host.Tap("HowtoBtn");
        var howto = Screen(host, "HowtoScreen")!;
        var title = Screen(host, "TitleScreen")!;
        foreach (var name in new[] { "StartBtn", "HowtoBtn", "SoundBtn", "PimboBtn" })
        {
            // Centres come from the title's own colliders, so each press lands exactly over a
            // covered button.
            var at = title.SelfAndDescendants().Single(o => o.Name == name).GetComponent<PimboJigsaw.Engine.Physics.BoxCollider2D>()!.WorldCentre;
            TapAtWorld(host, at);
        }
        Assert.False(howto.IsDestroyed);
        // A second how-to screen, a changed sound setting or an opened page would each betray a
        // press that got through.
        Assert.Single(host.World.AllObjects(), o => o.Name == "HowtoScreen");
        Assert.Equal(0, host.Prefs.GetInt("setBgmFlag"));
        Assert.Empty(host.Browser.Opened);
    }
}
