/*
 * Checks the shipped pictures and sounds by loading them through the game itself. One test walks
 * through the screens in a given language, builds the puzzle, result and completion screens for
 * each stage, and then searches the log for reports of missing files. The other loads the piece
 * sprites one by one and works out from size and pivot whether a piece covers its cell and stays
 * within the board.
 */
namespace PimboJigsaw.Game.Tests;

/// <summary>The pictures and sounds the game loads are all there, and the pieces fit their board.</summary>
public class AssetTests
{
    /// <summary>
    /// Level name, columns and rows; the piece count follows as their product, 6 for Easy and 20
    /// for Hard.
    /// </summary>
    public static TheoryData<string, int, int> Levels => new() { { "Easy", 2, 3 }, { "Hard", 4, 5 } };

    [Theory]
    [InlineData("ja")]
    [InlineData("en")]
    public void EveryScreenFindsAllItsPicturesAndSounds(string language)
    {
        using var host = TestGame.Start(language: language);
        // These taps visit the how-to pages, the title and both selection pages, so that the
        // pictures on them are requested. A missing one does not stop the walk; it shows up in the
        // log searched at the end.
        host.Tap("HowtoBtn");
        host.Tap("NextBtn");
        host.Tap("NextBtn");
        host.Tap("TopBtn");
        host.Tap("StartBtn");
        host.Tap("NextBtn");
        host.Tap("BackBtn");
        foreach (var level in Common.Levels.All)
        {
            for (var stage = 0; stage < Common.Levels.StageCount; stage++)
            {
                // Building the screens directly avoids playing through each puzzle. A step follows
                // before anything is destroyed, so the screens live through a frame and what they
                // load then is covered too.
                var puzzle = PuzzleScreen.Build(host.World, level, stage);
                host.Step();
                host.World.Destroy(puzzle);
                var result = ResultScreen.Build(host.World, level, stage);
                var view = CompScreen.Build(host.World, level, stage);
                host.Step();
                host.World.Destroy(view);
                host.World.Destroy(result);
            }
        }
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("resource missing", StringComparison.Ordinal) || l.Contains("picture missing", StringComparison.Ordinal));
        foreach (var clip in new[] { "Sound/MainBgm", "Sound/Result" }) Assert.NotNull(host.World.Resources.LoadClip(clip));
        Assert.True(File.Exists(Path.Combine(host.World.Resources.Root, "Fonts", "GameFont.ttf")));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryPieceHoldsItsWholeCellAndOuterEdgesStopAtTheBoard(string level, int cols, int rows)
    {
        using var host = GameHost.Create();
        const float boardW = 1000f, boardH = 1250f; // image pixels
        // Easy cells are 500 x 416.67 pixels and Hard cells 250 x 250.
        float cellW = boardW / cols, cellH = boardH / rows;
        for (var stage = 0; stage < 5; stage++)
        {
            for (var k = 0; k < cols * rows; k++)
            {
                var s = host.World.Resources.LoadSprite($"Game{level}{stage}/{k}");
                Assert.NotNull(s);
                // Pieces are numbered row by row from the top left: Hard piece 6 is in column 2,
                // row 1.
                var (col, row) = (k % cols, k / cols);
                var name = $"Game{level}{stage}/{k}";
                // Where the cell lies in the picture, measured from the pivot (the cell's centre).
                var left = s!.Pivot.X - cellW / 2f;
                var right = s.Width - (s.Pivot.X + cellW / 2f);
                var top = s.Pivot.Y - cellH / 2f;
                var bottom = s.Height - (s.Pivot.Y + cellH / 2f);
                // A margin is the room the sprite has beyond its cell for tabs. A negative one
                // means the picture ends inside the cell: a pivot at 240 in a cell 500 wide gives
                // a left margin of -10.
                Assert.True(left >= 0 && right >= 0 && top >= 0 && bottom >= 0, $"{name}: the cell is cut off ({left}, {right}, {top}, {bottom})");
                // A piece on the board's edge has a straight side there, no tab beyond the board.
                if (col == 0) Assert.True(left <= 4, $"{name}: sticks out {left} px on the left");
                if (col == cols - 1) Assert.True(right <= 4, $"{name}: sticks out {right} px on the right");
                if (row == 0) Assert.True(top <= 4, $"{name}: sticks out {top} px at the top");
                if (row == rows - 1) Assert.True(bottom <= 4, $"{name}: sticks out {bottom} px at the bottom");
            }
            var picture = host.World.Resources.LoadSprite($"ComptImg/{level}{stage}");
            Assert.NotNull(picture);
            // The finished picture must have the same size as the board from which the cell sizes
            // above are calculated.
            Assert.Equal((1000, 1250), (picture!.Width, picture.Height));
        }
    }
}
