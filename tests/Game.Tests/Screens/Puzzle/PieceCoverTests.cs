namespace PimboJigsaw.Game.Tests;

/// <summary>A piece let go over most of another loose piece moves to where it hides none; matching is unchanged.</summary>
public class PieceCoverTests
{
    private static float Overlap((Vector2 c, Vector2 h) a, (Vector2 c, Vector2 h) b)
    {
        var w = MathF.Min(a.c.X + a.h.X, b.c.X + b.h.X) - MathF.Max(a.c.X - a.h.X, b.c.X - b.h.X);
        var hh = MathF.Min(a.c.Y + a.h.Y, b.c.Y + b.h.Y) - MathF.Max(a.c.Y - a.h.Y, b.c.Y - b.h.Y);
        return w > 0 && hh > 0 ? w * hh : 0f;
    }

    private static void CoversNone(PuzzleHarness h, PieceMng moved)
    {
        foreach (var other in h.Pieces.Select(p => p.GetComponent<PieceMng>()!).Where(p => p != moved && p.IsLoose))
            Assert.Equal(0f, Overlap(moved.Body(), other.Body()));
    }

    [Theory]
    [InlineData("Easy", 0.5f, 1.2f)]   // on the board
    [InlineData("Hard", -1.2f, 2.9f)]
    [InlineData("Easy", 0f, -2.8f)]    // in the tray, on another tray piece's place
    [InlineData("Hard", -1.05f, -2.55f)]
    public void APieceLetGoSquarelyOnAnotherMovesToTheNearestFreePlace(string level, float x, float y)
    {
        using var h = new PuzzleHarness(level, 0);
        var loose = h.Pieces.Select(p => p.GetComponent<PieceMng>()!).Where(p => p.GameObject.ActiveInHierarchy).ToList();
        var (a, b) = (loose[1], loose[3]);
        var spot = new Vector2(x, y);
        if (y > PieceMng.TrayTop) h.DropAt(a.GameObject, spot);
        else spot = PuzzleHarness.Flat(a.GameObject.Position);
        h.DropAt(b.GameObject, spot);
        Assert.False(b.IsPlaced);
        CoversNone(h, b);
        // Moved no further than it had to: the nearest free place is near.
        Assert.InRange(Vector2.Distance(spot, PuzzleHarness.Flat(b.GameObject.Position)), 0.1f, 4f);
        // It stays on its side of the tray's edge, with the scale that side gives it.
        Assert.Equal(spot.Y < PieceMng.TrayTop, b.GameObject.Position.Y < PieceMng.TrayTop);
        Assert.Equal(spot.Y < PieceMng.TrayTop ? b.size.X : 1f, b.GameObject.LocalScale.X, 4);
    }

    [Fact]
    public void ALittleOverlapStaysAndAPieceLetGoOnItsOwnSlotStillSlidesHomeOverALoosePiece()
    {
        using var h = new PuzzleHarness("Easy", 2);
        var a = h.PieceFor(0);
        var b = h.PieceFor(1);
        h.DropAt(a.GameObject, new Vector2(-0.6f, 0.4f));
        var edge = new Vector2(0.9f, 0.4f);
        h.DropAt(b.GameObject, edge);
        Assert.True(Vector2.Distance(edge, PuzzleHarness.Flat(b.GameObject.Position)) < 1e-3f);
        // a lies loose over slot 3; the piece of slot 3 let go there is placed as before.
        var home = h.PieceFor(3);
        h.DropAt(a.GameObject, h.SlotCentre(3));
        Assert.False(a.IsPlaced);
        h.Place(home);
        Assert.True(home.IsPlaced);
    }
}
