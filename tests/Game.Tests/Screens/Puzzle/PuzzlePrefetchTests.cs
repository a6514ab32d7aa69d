using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.Tests;

/// <summary>
/// A press on a stage's picture asks for its puzzle's pictures before the release opens the
/// puzzle, and the list asked for is what the puzzle's first frame really shows.
/// </summary>
public class PuzzlePrefetchTests
{
    [Theory]
    [InlineData("Easy", 0)]
    [InlineData("Hard", 3)]
    public void PressingAStageAsksForThePicturesItsPuzzleFirstShows(string level, int stage)
    {
        using var host = TestGame.Start();
        host.Tap("StartBtn");
        if (level == "Hard") host.Tap("NextBtn");
        host.Step(30);
        var wanted = new List<string>();
        host.World.Resources.SpriteWanted += s => wanted.Add(s.Path);

        var tile = FlowHelpers.Tile(host, level, stage).GameObject.FindChild("ImgBtn")!;
        var p = host.Driver.ScreenPointOf(tile);
        host.World.Pointer.QueueMove(p);
        host.World.Pointer.QueueDown(p);
        host.Step();
        Assert.Null(FlowHelpers.Screen(host, "PuzzleScreen")); // still pressed: nothing opened yet
        var askedOnPress = wanted.ToHashSet();
        Assert.Equal(PuzzleScreen.Pictures(host.World, Lv(level), stage).ToHashSet(), askedOnPress);

        host.World.Pointer.QueueUp(p);
        host.Step();
        Assert.NotNull(FlowHelpers.Screen(host, "PuzzleScreen"));
        // Everything asked for is a picture of the puzzle (a piece on the second tray page shows
        // once that page is turned, a timer digit once its second comes), and the first frame
        // shows the backdrop and the pieces.
        var held = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in FlowHelpers.Screen(host, "PuzzleScreen")!.SelfAndDescendants()) Resources.AddPicturesShownBy(o, held);
        var unused = askedOnPress.Where(path => !held.Contains(path)).ToList();
        Assert.True(unused.Count == 0, "asked for but not in the puzzle: " + string.Join(", ", unused));
        var shown = host.World.BuildDrawList().Sprites.Select(s => s.Sprite.Path).ToHashSet();
        Assert.Contains("Puzzle/Background", shown);
        Assert.Contains(Art.Piece(level, stage, 0), shown);
    }
}
