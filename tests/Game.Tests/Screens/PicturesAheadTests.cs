namespace PimboJigsaw.Game.Tests;

/// <summary>
/// The pictures a screen shows are asked for before the frame that opens it: the selection's while
/// the title is up, the puzzle's while
/// the selection is up and the stage's picture is pressed, the result's during the clear's wait.
/// A picture missing from those lists would be decoded on the very frame the player sees open.
/// </summary>
public class PicturesAheadTests
{
    /// <summary>Paths wanted (given to a renderer or prefetched) while no screen of that name exists yet.</summary>
    private static HashSet<string> WantedBefore(GameHost host, string screen)
    {
        var wanted = new HashSet<string>(StringComparer.Ordinal);
        host.World.Resources.SpriteWanted += s =>
        {
            if (FlowHelpers.Screen(host, screen) == null) wanted.Add(s.Path);
        };
        return wanted;
    }

    private static HashSet<string> Held(GameObject screen)
    {
        var held = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in screen.World.AllObjects().Where(o => Under(o, screen))) Resources.AddPicturesShownBy(o, held);
        return held;
    }

    private static bool Under(GameObject? o, GameObject screen)
    {
        for (; o != null; o = o.Parent)
        {
            if (o == screen) return true;
        }
        return false;
    }

    [Theory]
    [InlineData("Easy", 0)]
    [InlineData("Hard", 3)]
    public void TheSelectionPuzzleAndResultPicturesAreAskedForBeforeTheirScreensOpen(string level, int stage)
    {
        using var host = TestGame.Start();
        var beforeSelect = WantedBefore(host, "SelectScreen");
        host.Step();
        host.Step();
        var beforePuzzle = WantedBefore(host, "PuzzleScreen");
        var beforeResult = WantedBefore(host, "ResultScreen");
        host.Tap("StartBtn");
        host.Step();
        host.Step();
        if (level == "Hard") host.Tap("NextBtn");
        Assert.Empty(Held(FlowHelpers.Screen(host, "SelectScreen")!).Except(beforeSelect));
        host.Tap(FlowHelpers.Tile(host, level, stage).GameObject.FindChild("ImgBtn")!);
        var puzzle = FlowHelpers.Screen(host, "PuzzleScreen")!;
        Assert.Empty(Held(puzzle).Except(beforePuzzle));

        foreach (var _ in GameScripts.Solve(host.Driver)) host.Step();
        for (var i = 0; i < 600 && FlowHelpers.Screen(host, "ResultScreen") == null; i++) host.Step();
        var result = FlowHelpers.Screen(host, "ResultScreen")!;
        Assert.Empty(Held(result).Except(beforeResult));
    }

    [Fact]
    public void TheTitlePicturesAreAskedForWhileTheLaunchScreenIsUp()
    {
        using var host = LaunchHelpers.Launch();
        host.Step();
        host.Step();
        host.Step();
        Assert.NotNull(LoadMng.mng);
        var held = new HashSet<string>(StringComparer.Ordinal);
        host.World.Resources.AddHeldAhead(held);
        Assert.Superset(TitleScreen.Pictures(host.World).ToHashSet(), held);
    }

    [Fact]
    public void TheSelectionKeepsThePuzzlePicturesAheadOnlyWhileItLives()
    {
        using var host = TestGame.Start();
        host.Tap("StartBtn");
        host.Step();
        host.Step();
        var held = new HashSet<string>(StringComparer.Ordinal);
        host.World.Resources.AddHeldAhead(held);
        Assert.Superset(PuzzleScreen.SharedPictures(host.World).ToHashSet(), held);

        host.Tap("TopBtn");
        host.Step();
        Assert.Null(FlowHelpers.Screen(host, "SelectScreen"));
        held.Clear();
        host.World.Resources.AddHeldAhead(held);
        // The title, alive for the whole run, keeps only the selection's and what the how-to screen opens with.
        Assert.Equal(SelectScreen.Pictures(host.World).Concat(HowtoScreen.OpeningPictures(host.World)).ToHashSet(), held);
    }

    [Theory]
    [InlineData("ja")]
    [InlineData("en")]
    public void TheHowtoScreensFirstPageIsAskedForWhileTheTitleIsUpAndTheWayBackIsKept(string language)
    {
        using var host = TestGame.Start();
        var beforeHowto = WantedBefore(host, "HowtoScreen");
        // The language button names the pictures anew: those of the language now shown are asked for.
        if (host.World.App.Language != language) host.Tap("LangBtn");
        Assert.Equal(language, host.World.App.Language);
        host.Step(3);
        var aheadOnTitle = new HashSet<string>(StringComparer.Ordinal);
        host.World.Resources.AddHeldAhead(aheadOnTitle);

        host.Tap("HowtoBtn");
        var howto = FlowHelpers.Screen(host, "HowtoScreen")!;
        // Every picture its first frame shows was asked for, and is kept, while the title was up:
        // the first page in the language shown and the buttons on it, not the pages after it.
        var shown = new HashSet<string>(StringComparer.Ordinal);
        foreach (ref readonly var c in host.World.BuildDrawList().Commands)
        {
            if (c.Sprite is { } sprite && Under(c.Object, howto)) shown.Add(sprite.Path);
        }
        Assert.Contains(host.World.Resources.LoadSprite(Art.Howto.Page(0))!.Path, shown);
        Assert.Empty(shown.Except(beforeHowto));
        Assert.Empty(shown.Except(aheadOnTitle));
        Assert.DoesNotContain(host.World.Resources.LoadSprite(Art.Howto.Page(1))!.Path, aheadOnTitle);

        // While it covers the title, it keeps the title's and the selection's pictures for the way back.
        host.Step(2);
        var keptByHowto = new HashSet<string>(StringComparer.Ordinal);
        host.World.Resources.AddHeldAhead(keptByHowto, holder => holder == howto);
        Assert.Superset(TitleScreen.Pictures(host.World).Concat(SelectScreen.Pictures(host.World)).ToHashSet(), keptByHowto);
    }
}
