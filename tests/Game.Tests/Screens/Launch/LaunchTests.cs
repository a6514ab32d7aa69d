namespace PimboJigsaw.Game.Tests;

/// <summary>Starting a game as a player does, with the launch screen first.</summary>
public static class LaunchHelpers
{
    /// <summary>A game started the way a player starts it: the launch screen first, nothing stepped yet.</summary>
    public static GameHost Launch(string version = "1.0.2", string language = "ja", int width = 540, int height = 960, IPageReader? reader = null)
    {
        var host = GameHost.Create(new HostOptions
        {
            Seed = 7, Version = version, Language = language, ScreenWidth = width, ScreenHeight = height, PageReader = reader,
            Http = Http.Value, ServiceBase = PimboJigsaw.ServiceCore.StandInHandler.BaseUrl,
        });
        GameSession.Start(host.World);
        return host;
    }

    /// <summary>The HTTP facility with the stand-in answering in-process (as the game embeds it), one for every test of the run.</summary>
    public static readonly Lazy<HttpFacility> Http = new(() =>
        new HttpFacility(new PimboJigsaw.ServiceCore.StandInHandler(
            new PimboJigsaw.ServiceCore.StandIn(PimboJigsaw.ServiceCore.ServiceData.Load(PimboJigsaw.ServiceCore.ServiceData.DefaultPath))),
            PimboJigsaw.ServiceCore.StandInHandler.Serves));

    /// <summary>Steps until the start button is there (the start-up checks have passed).</summary>
    public static void UntilReady(GameHost host) => host.Run(host.Driver.WaitUntilTappable("StartButton", 20));
}

/// <summary>The launch screen as a player meets it: waiting, ready, the fade into the title, its two other buttons.</summary>
public class LaunchTests
{
    public const string MailFor102 =
        "mailto:support@pimbo-forest.example?subject=%E3%83%94%E3%83%A0%E3%83%9C%E3%82%B8%E3%82%B0%E3%82%BD%E3%83%BC_Android_1.0.2" +
        "&body=%E8%A1%A8%E7%A4%BA%E3%81%AB%E4%B8%8D%E5%85%B7%E5%90%88%E7%AD%89%E3%81%8C%E3%81%82%E3%82%8B%E5%A0%B4%E5%90%88%E3%81%AF" +
        "%E3%80%81%E3%82%B9%E3%82%AF%E3%83%AA%E3%83%BC%E3%83%B3%E3%82%B7%E3%83%A7%E3%83%83%E3%83%88%E3%81%AE%E6%8F%90%E4%BE%9B" +
        "%E3%82%92%E3%81%8A%E9%A1%98%E3%81%84%E3%81%84%E3%81%9F%E3%81%97%E3%81%BE%E3%81%99%E3%80%82%0A%0A";

    [Fact]
    public void TheLaunchScreenWaitsWithoutItsStartButtonThenShowsTheVersionAndTheButton()
    {
        using var host = LaunchHelpers.Launch();
        var mng = LoadMng.mng;
        Assert.NotNull(mng);
        Assert.Equal(LoadState.Waiting, mng!.State);
        Assert.False(mng.StartButton!.ActiveSelf);
        Assert.False(mng.VersionText!.Enabled);
        Assert.True(mng.Checking!.ActiveSelf, "the checking mark shows while the checks run");
        Assert.NotNull(host.Driver.Tappables("PrivacyButton").FirstOrDefault());
        Assert.NotNull(host.Driver.Tappables("ContactButton").FirstOrDefault());
        // A tap on a start button that is not there yet fails as a missing object would.
        var e = Assert.Throws<DriveException>(() => host.Tap("StartButton"));
        Assert.Contains("StartButton", e.Message);

        LaunchHelpers.UntilReady(host);
        Assert.Equal(LoadState.Ready, mng.State);
        Assert.True(mng.VersionText.Enabled);
        Assert.Equal("Ver 1.0.2", mng.VersionText.Text);
        Assert.False(mng.Checking.ActiveSelf);
        Assert.Null(host.Find("TitleScreen"));
    }

    [Fact]
    public void StartPutsTheTitleBehindAndFadesAfterHalfASecondOverTwoSeconds()
    {
        using var host = LaunchHelpers.Launch();
        LaunchHelpers.UntilReady(host);
        var mng = LoadMng.mng!;
        const float dt = 0.05f;
        host.Tap("StartButton");
        // Its own button is gone at once, and so is every other launch button and the version.
        Assert.Equal(LoadState.Fading, mng.State);
        Assert.Empty(host.Driver.Tappables("StartButton"));
        Assert.Empty(host.Driver.Tappables("PrivacyButton"));
        Assert.Empty(host.Driver.Tappables("ContactButton"));
        Assert.False(mng.VersionText!.Enabled);
        Assert.NotNull(host.Find("TitleScreen"));

        // The tween began in the frame of the release, whose time step it already took.
        var seen = new List<(double t, byte a)>();
        var start = host.World.Time - GameHost.DefaultDt;
        while (mng.State != LoadState.Gone && host.World.Time - start < 4)
        {
            host.Step(1, dt);
            seen.Add((host.World.Time - start, mng.Alpha));
        }
        Assert.Equal(LoadState.Gone, mng.State);
        Assert.All(seen.Where(s => s.t < 0.5 - 1e-4), s => Assert.Equal(255, s.a));
        foreach (var (t, a) in seen.Where(s => s.t > 0.5 + 1e-4 && s.t < 2.5 - 1e-4))
        {
            var expected = 255f * (1f - (float)(t - 0.5) / 2f);
            Assert.InRange(a, (int)expected - 1, (int)expected + 1);
        }
        Assert.Equal(0, seen[^1].a);
        Assert.InRange(seen[^1].t, 2.5 - 1e-4, 2.5 + dt);
        Assert.False(mng.GameObject.ActiveSelf);
        Assert.False(CmnMng.mng!.Blocker!.Enabled);
    }

    [Theory]
    [InlineData(255f, 255)]
    [InlineData(254.7f, 254)]
    [InlineData(128.5f, 128)]
    [InlineData(0.99f, 0)]
    [InlineData(0f, 0)]
    public void EachStepOfTheFadeWritesTheWholePartOfTheAlpha(float trans, int alpha)
    {
        using var host = LaunchHelpers.Launch();
        LoadMng.mng!.ChangeColor(trans);
        Assert.Equal(alpha, LoadMng.mng.Alpha);
        Assert.Equal(alpha, (int)MathF.Round(LoadMng.mng.Image!.Color.A * 255f));
    }

    [Fact]
    public void TheTitleTakesNoTapsUntilTheFadeHasEnded()
    {
        using var host = LaunchHelpers.Launch();
        LaunchHelpers.UntilReady(host);
        host.Tap("StartButton");
        host.StepSeconds(2.3f);
        // The launch picture still lies over the title, and the blocker under it.
        TapAtScreen(host, host.Driver.ScreenPointOf(host.Tappable("StartBtn")));
        Assert.Null(host.Find("SelectScreen"));
        host.StepSeconds(0.3f);
        Assert.Equal(LoadState.Gone, LoadMng.mng!.State);
        host.Tap("StartBtn");
        host.Step();
        Assert.NotNull(host.Find("SelectScreen"));
    }

    [Fact]
    public void ContactHandsTheSupportMailWithItsEncodedSubjectAndBody()
    {
        Assert.Equal(MailFor102, LoadMng.ContactUrl("support@pimbo-forest.example", "1.0.2", TestTexts.Ja));
        using var host = LaunchHelpers.Launch();
        LaunchHelpers.UntilReady(host);
        var before = LoadMng.mng!.State;
        host.Tap("ContactButton");
        Assert.Equal([MailFor102], host.Browser.Opened);
        Assert.EndsWith("%0A%0A", host.Browser.Opened[0]);
        Assert.Equal(before, LoadMng.mng.State);
    }

    [Fact]
    public void TheStageShortcutSkipsTheLaunchScreen()
    {
        using var host = TestGame.Start(level: "Easy", stage: 1);
        Assert.Null(LoadMng.mng);
        Assert.Empty(host.World.FindAll("LoadMng", includeInactive: true));
        Assert.NotNull(GmMng.Running(host.World));
    }
}
