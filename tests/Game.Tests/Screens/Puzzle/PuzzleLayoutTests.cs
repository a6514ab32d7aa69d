/*
 * Checks the geometry of the puzzle screen by computing rectangles in world units, without playing
 * a move. One test takes the tray positions and piece scale from PuzzleScreen and tries picture
 * after picture at each place, so its result doesn't depend on how the running puzzle was
 * shuffled. The other reads the colliders of the slots that a running puzzle built and checks that
 * they cover the board's area without sharing any of it.
 */
namespace PimboJigsaw.Game.Tests;

public class PuzzleLayoutTests
{
    /// <summary>World box of a picture drawn at p with scale s: (min, max).</summary>
    private static (Vector2 min, Vector2 max) Bounds(Sprite sprite, Vector2 p, float s)
    {
        var w = sprite.WorldSize * s;
        // The pivot becomes a fraction of the picture, with y flipped because it is counted from
        // the top while world y grows upward: a pivot Y of 0 gives 1, which puts the whole picture
        // below p.
        var pivot = new Vector2(sprite.Pivot.X / sprite.Width, 1f - sprite.Pivot.Y / sprite.Height);
        var min = p - new Vector2(w.X * pivot.X, w.Y * pivot.Y);
        return (min, min + w);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only touch along an edge do not overlap.
    /// </summary>
    private static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    [Theory]
    [InlineData("Easy")]
    [InlineData("Hard")]
    public void TrayPiecesNeverOverlapWhicheverPicturesTheyAreDealt(string level)
    {
        // Every picture of every stage, on every tray place of the same page: the tray layout
        // has to hold for any shuffle.
        using var h = new PuzzleHarness(level, 0);
        var layout = level == "Easy" ? PuzzleScreen.Easy : PuzzleScreen.Hard;
        var n = layout.Cols * layout.Rows;
        var sprites = Enumerable.Range(0, 5).SelectMany(s => Enumerable.Range(0, n).Select(k => h.Host.World.Resources.LoadSprite($"Game{level}{s}/{k}"))).ToList();
        Assert.All(sprites, Assert.NotNull);
        var boards = h.Gm.Boards.Select(b => b!.GameObject.GetComponent<BoxCollider2D>()!.WorldBounds()).ToList();
        for (var i = 0; i < n; i++)
        {
            var pi = PuzzleScreen.TrayPosition(layout, i);
            foreach (var a in sprites)
            {
                var ba = Bounds(a!, pi, layout.PieceScale);
                // Inside the tray, on screen, clear of the board.
                Assert.True(ba.max.Y < -1.6f && ba.min.Y > PuzzleScreen.TrayY - 1.9f, $"{a} at tray place {i}");
                Assert.True(ba.min.X > -3.1f && ba.max.X < 3.1f, $"{a} at tray place {i}");
                Assert.DoesNotContain(boards, b => Overlap(b, ba));
                for (var j = i + 1; j < n; j++)
                {
                    // Integer division gives the page of a place; places on different pages may
                    // cover the same spot.
                    if (j / layout.PerPage != i / layout.PerPage) continue;
                    var pj = PuzzleScreen.TrayPosition(layout, j);
                    foreach (var b in sprites) Assert.False(Overlap(ba, Bounds(b!, pj, layout.PieceScale)), $"{a} at {i} and {b} at {j}");
                }
            }
        }
    }

    [Theory]
    [InlineData("Easy", 2, 3)]
    [InlineData("Hard", 4, 5)]
    public void SlotsTileTheBoardAboveTheTrayAndTheTopBar(string level, int cols, int rows)
    {
        using var h = new PuzzleHarness(level, 0);
        var boxes = h.Gm.Boards.Select(b => b!.GameObject.GetComponent<BoxCollider2D>()!).ToList();
        Assert.Equal(cols * rows, boxes.Count);
        var area = boxes.Sum(b => (b.WorldBounds().max - b.WorldBounds().min) is var d ? d.X * d.Y : 0f);
        // The sum alone would also pass if overlaps made up for gaps, so the pairwise check below
        // is needed too.
        Assert.Equal(5f * 6.25f, area, 3);
        for (var k = 0; k < boxes.Count; k++)
        {
            var (min, max) = boxes[k].WorldBounds();
            Assert.True(min.Y > -1.6f && max.Y < 4.79f, $"Board{k}");
            Assert.False(boxes[k].Tappable);
            for (var j = k + 1; j < boxes.Count; j++)
            {
                var (min2, max2) = boxes[j].WorldBounds();
                // Each side is clamped at zero because boxes apart on both axes would otherwise
                // multiply two negatives, say -1 and -2, into a shared area of 2.
                var shared = MathF.Max(0f, MathF.Min(max.X, max2.X) - MathF.Max(min.X, min2.X)) * MathF.Max(0f, MathF.Min(max.Y, max2.Y) - MathF.Max(min.Y, min2.Y));
                Assert.True(shared < 1e-4f, $"Board{k} and Board{j} share {shared}");
            }
        }
        // Slot 0 is the top left cell, slot cols the first of the second row.
        Assert.True(h.SlotCentre(0).X < h.SlotCentre(1).X);
        Assert.Equal(h.SlotCentre(0).X, h.SlotCentre(cols).X, 4);
        Assert.True(h.SlotCentre(cols).Y < h.SlotCentre(0).Y);
    }
}
