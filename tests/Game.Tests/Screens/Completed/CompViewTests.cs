/*
 * Tests the completed-picture view on its own, opened through OpenCompView instead of by playing.
 * Opening starts a one-second fade and clears the static CompMng.click; the end of the fade sets
 * it, and from then on a tap closes the view and the share button works. The tests step the host's
 * clock to either side of that second. Others cover the picture chosen, taps kept from the screen
 * below, draw order, and the opener's state after closing.
 */
using static PimboJigsaw.Game.Tests.ShareFixtures;

namespace PimboJigsaw.Game.Tests;

public class CompViewTests
{
    /// <summary>
    /// Inactive children are included, so a hidden sprite cannot escape the fade and sorting
    /// checks.
    /// </summary>
    private static IEnumerable<SpriteRenderer> Sprites(PimboJigsaw.Engine.Scene.GameObject view) =>
        view.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);

    [Fact]
    public void TapsDuringTheFadeAreIgnoredAndATapAfterItClosesTheView()
    {
        using var host = TestGame.Start();
        var view = OpenCompView(host);
        host.StepSeconds(0.5f);
        host.Tap("CompScreen");
        Assert.False(view.IsDestroyed);
        // 0.5 + 0.3 = 0.8 seconds, still inside the fade. The further 0.25 brings it to 1.05, just
        // past the end.
        host.StepSeconds(0.3f);
        host.Tap("CompScreen");
        Assert.False(view.IsDestroyed);
        Assert.False(CompMng.click);

        host.StepSeconds(0.25f);
        Assert.True(CompMng.click);
        host.Tap("CompScreen");
        Assert.True(view.IsDestroyed);
        Assert.Null(host.Find("CompImg"));
    }

    [Fact]
    public void APressMadeDuringTheFadeAndReleasedAfterItCloses()
    {
        // The close is decided at the release, as the press handler sees the flag then.
        using var host = TestGame.Start();
        var view = OpenCompView(host);
        // The press goes down at 0.9 seconds with taps still refused, and comes up at 1.1 with
        // them allowed. Queued input needs a step to be handled, hence the last Step.
        host.StepSeconds(0.9f);
        var centre = ScreenPointOf(host, view);
        host.World.Pointer.QueueDown(centre);
        host.StepSeconds(0.2f);
        host.World.Pointer.QueueUp(centre);
        host.Step();
        Assert.True(view.IsDestroyed);
    }

    [Fact]
    public void ShareButtonTakesTapsOnlyAfterTheFade()
    {
        using var host = TestGame.Start();
        var view = OpenCompView(host);
        var button = view.FindChild("CompShareBtn")!;
        var box = button.GetComponent<BoxCollider2D>()!;
        // The collider is off during the fade, which is why looking the button up as tappable
        // throws. The tap below goes to a bare screen point to get past that lookup.
        Assert.False(box.Enabled);
        Assert.Throws<DriveException>(() => host.Tappable("CompShareBtn"));

        host.StepSeconds(0.5f);
        TapAtScreen(host, host.World.Camera.WorldToScreen(box.WorldCentre));
        Assert.Empty(host.Capture.Captured);
        Assert.False(view.IsDestroyed);

        host.StepSeconds(0.6f);
        Assert.True(box.Enabled);
        host.Tap("CompShareBtn");
        // The capture is there straight after the tap, without further stepping.
        Assert.Single(host.Capture.Captured);
        Assert.False(view.IsDestroyed); // the share button's tap does not close the view
    }

    [Fact]
    public void EverythingFadesFromTransparentToOpaqueOverOneSecond()
    {
        using var host = TestGame.Start();
        var view = OpenCompView(host);
        var sprites = Sprites(view).ToList();
        // Assert.All passes on an empty list, so the count keeps the alpha checks from passing
        // with nothing to look at.
        Assert.Equal(4, sprites.Count);
        Assert.All(sprites, s => Assert.Equal(0f, s.Color.A));

        host.StepSeconds(0.5f);
        // Halfway through, alpha should be near 0.5; the margin of 0.05 leaves room for frame
        // steps. At one second it must be exactly 1.
        Assert.All(sprites, s => Assert.InRange(s.Color.A, 0.45f, 0.55f));
        Assert.False(CompMng.click);

        host.StepSeconds(0.5f);
        Assert.All(sprites, s => Assert.Equal(1f, s.Color.A));
        Assert.True(CompMng.click);
    }

    [Fact]
    public void EveryNewViewStartsClosedToTaps()
    {
        using var host = TestGame.Start();
        OpenCompView(host);
        host.StepSeconds(1.1f);
        Assert.True(CompMng.click);
        // The first view is left open with the flag set, so this shows that opening a view resets
        // the flag, not that closing one does.
        var second = OpenCompView(host, "Hard", 1);
        Assert.False(CompMng.click);
        host.Tap("CompScreen", 1);
        Assert.False(second.IsDestroyed);
    }

    [Theory]
    [InlineData("Easy", 0, "ComptImg/Easy0")]
    [InlineData("Hard", 4, "ComptImg/Hard4")]
    [InlineData("Easy", 3, "ComptImg/Easy3")]
    public void ShowsThePictureOfTheStageTheOpenerChose(string level, int stage, string path)
    {
        using var host = TestGame.Start();
        var view = OpenCompView(host, level, stage);
        var picture = view.FindChild("CompImg")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(path, picture.Sprite?.Path);
    }

    [Fact]
    public void AMissingPictureLeavesItEmptyAndTheViewStillFadesAndCloses()
    {
        using var host = TestGame.Start();
        // No picture exists for this level and stage, so the sprite stays null, yet the fade must
        // still run and set the flag.
        var view = OpenCompView(host, UnknownLevel, 9);
        Assert.Null(view.FindChild("CompImg")!.GetComponent<SpriteRenderer>()!.Sprite);
        host.StepSeconds(1.05f);
        Assert.True(CompMng.click);
        host.Tap("CompScreen");
        Assert.True(view.IsDestroyed);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-2.9f, 5.4f)]
    [InlineData(2.9f, -5.4f)]
    [InlineData(0f, -4.1f)]
    public void TheViewSwallowsTapsMeantForTheScreenBelow(float x, float y)
    {
        using var host = TestGame.Start();
        // The button is placed before the view opens, at the very point tapped. One tap falls
        // during the fade and one after it, when the view accepts taps; neither may reach the
        // button.
        var below = ButtonBelow(host, new Vector2(x, y));
        OpenCompView(host);
        var at = host.World.Camera.WorldToScreen(new Vector2(x, y));
        TapAtScreen(host, at);
        host.StepSeconds(1.1f);
        TapAtScreen(host, at);
        Assert.Equal(0, below.Releases);
    }

    [Fact]
    public void TheViewIsDrawnAboveTheOtherScreensAndInsideTheScreen()
    {
        using var host = TestGame.Start();
        var view = OpenCompView(host);
        host.StepSeconds(1.1f);
        Assert.All(Sprites(view), s => Assert.True(s.SortingOrder >= 500));
        var screen = new Vector2(host.World.App.ScreenWidth, host.World.App.ScreenHeight);
        // Position minus origin gives a sprite's top left corner in screen pixels, and adding the
        // size gives the opposite one. The backdrop is left out because it has to be at least as
        // large as the screen.
        foreach (var s in host.World.BuildDrawList().Sprites.Where(s => s.ObjectName is "CompImg" or "Hint" or "CompShareBtn"))
        {
            var topLeft = s.Position - s.Origin;
            Assert.InRange(topLeft.X, 0f, screen.X);
            Assert.InRange(topLeft.Y, 0f, screen.Y);
            Assert.InRange(topLeft.X + s.Size.X, 0f, screen.X);
            Assert.InRange(topLeft.Y + s.Size.Y, 0f, screen.Y);
        }
        var backdrop = host.World.BuildDrawList().Sprites.Single(s => s.ObjectName == "Backdrop");
        Assert.True(backdrop.Size.X >= screen.X && backdrop.Size.Y >= screen.Y);
    }

    [Fact]
    public void ClosingChangesNothingForTheOpener()
    {
        using var host = TestGame.Start();
        var music = DataMng.mainBgm!;
        var volume = music.Volume;
        // The play count catches music that was restarted at the same volume.
        var plays = music.PlayCount;
        // Best score and completion flag of the five Easy stages, read before opening and compared
        // by value after closing.
        var before = Enumerable.Range(0, 5).Select(s => (host.Prefs.GetFloat("recBestScrEasy" + s), host.Prefs.GetInt("recCompleteEasy" + s))).ToList();
        OpenCompView(host, "Easy", 2);
        host.StepSeconds(1.1f);
        host.Tap("CompScreen");
        host.Step(5);
        Assert.Equal(volume, music.Volume);
        Assert.Equal(plays, music.PlayCount);
        Assert.Equal(before, Enumerable.Range(0, 5).Select(s => (host.Prefs.GetFloat("recBestScrEasy" + s), host.Prefs.GetInt("recCompleteEasy" + s))).ToList());
    }
}
