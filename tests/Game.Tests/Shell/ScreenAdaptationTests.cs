namespace PimboJigsaw.Game.Tests;

/// <summary>Screen adaptation: the worked metrics, the insets and bar positions, and the pillarbox of wide screens.</summary>
public class ScreenAdaptationTests
{
    // W, H, h, camera size, DispS, screenH, scrnHeight, tall, inset, top bar y, bottom menu y
    public static IEnumerable<object[]> Worked =>
    [
        [720, 1280, 1138, 5.69f, 2.25f, 1137.78f, 5.689f, false, 0, 5.689f, -4.689f],
        [1080, 2160, 1280, 6.40f, 3.375f, 1280.00f, 6.400f, false, 0, 6.400f, -5.400f],
        [1080, 2340, 1387, 6.935f, 3.375f, 1386.67f, 6.933f, true, 53, 6.403f, -5.403f],
        [1440, 3200, 1422, 7.11f, 4.5f, 1422.22f, 7.111f, true, 71, 6.401f, -5.401f],
    ];

    [Theory]
    [MemberData(nameof(Worked))]
    public void PortraitScreensGetTheWorkedValues(int w, int h0, int h, float cam, float dispS, float screenH, float scrnHeight, bool tall, int inset, float topY, float botY)
    {
        using var host = LaunchHelpers.Launch(width: w, height: h0);
        LaunchHelpers.UntilReady(host);
        Assert.Equal(h, ScreenFit.For(w, h0).H);
        Assert.Equal(cam, host.World.Camera.OrthographicSize, 3);
        Assert.Equal(dispS, UiMng.DispS, 3);
        Assert.Equal(screenH, UiMng.screenH, 2);
        Assert.Equal(scrnHeight, UiMng.scrnHeight, 3);
        Assert.Equal(tall, UiMng.safeArea);
        Assert.Equal((inset, inset), (UiMng.addTop, UiMng.addBot));
        Assert.Null(host.World.Camera.ViewportWidth);
        // The bars sit where their world heights put them (100 canvas units a world unit).
        var top = UiMng.mng!.StartTopBar!.GetComponent<RectTransform>()!;
        var bot = UiMng.mng.StartBotMenu!.GetComponent<RectTransform>()!;
        Assert.Equal(topY * 100f, top.AnchoredPosition.Y, 0);
        Assert.Equal(botY * 100f, bot.AnchoredPosition.Y, 0);
        // Repeating it (a retried chain) changes nothing.
        UiMng.mng.UIControl();
        Assert.Equal((inset, inset), (UiMng.addTop, UiMng.addBot));
        Assert.Equal(topY * 100f, top.AnchoredPosition.Y, 0);
    }

    [Fact]
    public void OnATallScreenNothingOfTheLaunchScreenIsBehindTheInsets()
    {
        using var host = LaunchHelpers.Launch(width: 1440, height: 3200);
        LaunchHelpers.UntilReady(host);
        var canvas = LoadMng.mng!.GameObject.GetComponent<Canvas>()!;
        var h = canvas.Size.Y;
        foreach (var name in new[] { "StartButton", "PrivacyButton", "ContactButton" })
        {
            var r = host.Tappable(name).GetComponent<RectTransform>()!.Rect;
            Assert.True(r.Y >= UiMng.addBot && r.Y + r.Height <= h - UiMng.addTop, $"{name} at {r} reaches into the insets of a {h}-high canvas");
        }
    }

    [Fact]
    public void ALandscapeScreenHasThePartsMetricsButShowsTheWholeDesignPillarboxed()
    {
        // The metrics of the whole screen, as worked out for any screen.
        var whole = ScreenFit.For(1280, 720);
        Assert.Equal((2.25f, 640f, 3.2f), (whole.DispS, whole.ScreenH, whole.ScrnHeight));
        Assert.False(whole.Tall);

        using var host = LaunchHelpers.Launch(width: 1280, height: 720);
        LaunchHelpers.UntilReady(host);
        // The game takes the 9:16 middle of the screen, 405 pixels wide, and the design fits it.
        Assert.Equal(405f, host.World.Camera.Viewport.Width);
        Assert.Equal(437.5f, host.World.Camera.Viewport.X);
        Assert.Equal(5.69f, host.World.Camera.OrthographicSize, 2);
        Assert.Equal(5.689f, UiMng.scrnHeight, 2);
        Assert.False(UiMng.safeArea);
    }

    [Theory]
    [InlineData(640, 960)]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void EveryButtonOfThePuzzleIsOnTheScreenAndWorks(int w, int h)
    {
        using var host = GameHost.Create(new HostOptions { Seed = 3, ScreenWidth = w, ScreenHeight = h });
        GameSession.Start(host.World, new GameOptions { StageLevel = Levels.Hard, StageNo = 1 });
        host.Step();
        var viewport = host.World.Camera.Viewport;
        foreach (var name in new[] { "PauseBtn", "MenuBtn", "NextBtn", "BackBtn" })
        {
            // The arrow back is there from the second page on.
            if (name == "BackBtn") host.Tap("NextBtn");
            var p = host.Driver.ScreenPointOf(host.Tappable(name));
            Assert.True(viewport.Contains(p), $"{name} at {p} is outside the game's area {viewport} on {w}x{h}");
        }
        // The way back from a puzzle: the menu's title button is on the screen and leaves the puzzle.
        host.Tap("MenuBtn");
        host.Step(2);
        var top = host.Tappable("TopBtn");
        Assert.True(viewport.Contains(host.Driver.ScreenPointOf(top)));
        host.Tap(top);
        host.Step(2);
        Assert.Null(GmMng.Running(host.World));
        Assert.NotNull(host.Find("TitleScreen"));
    }
}
