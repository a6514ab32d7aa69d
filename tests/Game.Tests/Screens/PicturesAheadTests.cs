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
        // The title, alive for the whole run, keeps only the selection's.
        Assert.Equal(SelectScreen.Pictures(host.World).ToHashSet(), held);
    }
}
