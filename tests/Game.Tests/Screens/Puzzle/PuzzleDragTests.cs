namespace PimboJigsaw.Game.Tests;

public class PuzzleDragTests
{
    // Easy board: slots 2 wide and 3 high, 2.5 x 2.083 world units, the board's left edge at x -2.5.

    [Fact]
    public void PressGrowsThePieceAndItFollowsThePointerInTheSameFrameAtItsStartDepth()
    {
        using var h = new PuzzleHarness("Easy", 0);
        var piece = h.Piece(2);
        var start = piece.GameObject.Position;
        Assert.Equal(new Vector3(0.48f, 0.48f, 1f), piece.GameObject.LocalScale);

        h.Press(piece.GameObject);
        Assert.True(piece.clickFlag);
        Assert.Equal(Vector3.One, piece.GameObject.LocalScale);
        Assert.Equal(new Vector2(0.5f, 0.5f), piece.Box!.Size);
        Assert.True(piece.Box.Enabled);
        // Picked up, it draws above every other piece and wins presses where it lies over them.
        var others = h.Pieces.Where(p => p != piece.GameObject).Select(p => p.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.True(piece.Renderer!.SortingOrder > others.Max());

        var pointer = new Vector2(0.7f, 1.3f);
        h.MoveTo(pointer);
        var world = h.Host.World.Pointer.WorldPosition;
        Assert.Equal(new Vector3(world.X, world.Y, start.Z), piece.GameObject.Position);
        h.Release();
        Assert.False(piece.clickFlag);
    }

    [Fact]
    public void ReleasedOverItsOwnSlotThePieceSlidesThereAt16UnitsASecondAndTheSlotTakesOver()
    {
        using var h = new PuzzleHarness("Easy", 0);
        // Slot 1 is the top right one; one unit to its right the drag box is still over it alone.
        var piece = h.PieceFor(1);
        var slot = h.SlotCentre(1);
        h.Press(piece.GameObject);
        h.MoveTo(slot + new Vector2(1f, 0f));
        Assert.True(piece.matchFlag);
        Assert.Same(h.Slot(1), piece.boardObj);
        var from = PuzzleHarness.Flat(piece.GameObject.Position);
        var z = piece.GameObject.Position.Z;
        var distance = Vector2.Distance(from, slot);

        // Each frame of 1/64 s brings it a quarter unit nearer, on the straight line, z kept.
        h.Release();
        Assert.False(piece.Box!.Enabled);
        Assert.Equal(piece.coll, piece.Box.Size);
        var frames = 0;
        while (!piece.IsPlaced)
        {
            frames++;
            var p = PuzzleHarness.Flat(piece.GameObject.Position);
            Assert.Equal(Math.Max(0f, distance - 0.25f * frames), Vector2.Distance(p, slot), 3);
            Assert.Equal(0f, Cross(slot - from, p - from), 3);
            Assert.Equal(z, piece.GameObject.Position.Z);
            Assert.True(piece.Renderer!.Enabled);
            Assert.Equal(0, GmMng.PutCnt);
            h.Step();
        }
        // The release frame already made the first step.
        Assert.Equal((int)MathF.Ceiling(distance / 0.25f), frames + 1);
        Assert.Equal(slot, PuzzleHarness.Flat(piece.GameObject.Position));
        Assert.False(piece.Renderer!.Enabled);
        Assert.True(h.Gm.Boards[1]!.Enabled);
        Assert.Equal(1, GmMng.PutCnt);
        // A placed piece takes no presses any more.
        Assert.NotSame(piece.GameObject, h.Host.World.Pointer.TopmostBoxAt(slot)?.GameObject);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    [Fact]
    public void DroppedOnAWrongSlotThePieceStaysAndCanBePickedUpAgain()
    {
        using var h = new PuzzleHarness("Easy", 0);
        var piece = h.PieceFor(4);
        var posi = piece.posi;
        h.DropAt(piece.GameObject, h.SlotCentre(0));
        var dropped = piece.GameObject.Position;
        h.Step(30);
        Assert.Equal(dropped, piece.GameObject.Position);
        Assert.False(piece.matchFlag);
        Assert.True(piece.Renderer!.Enabled);
        Assert.True(piece.Box!.Enabled);
        Assert.Equal(piece.coll, piece.Box.Size);
        Assert.Equal(Vector3.One, piece.GameObject.LocalScale);
        Assert.Same(piece.Board, piece.GameObject.Parent);
        Assert.Equal(0, GmMng.PutCnt);
        Assert.False(h.Gm.Boards[0]!.Enabled);

        // Lying on the board it is still the piece a press there picks up, and it goes home now.
        h.Place(piece);
        Assert.Equal(1, GmMng.PutCnt);
        Assert.Equal(posi, piece.posi);
    }

    [Fact]
    public void APiecePickedUpWhereItLiesOverItsOwnSlotMatchesAtOnce()
    {
        using var h = new PuzzleHarness("Easy", 0);
        var piece = h.PieceFor(0);
        // Lying over its own slot without being dragged (as if left there): no match.
        piece.GameObject.Position = new Vector3(h.SlotCentre(0).X, h.SlotCentre(0).Y, piece.posi.Z);
        h.Step(2);
        Assert.False(piece.matchFlag);
        // A press where it lies reports its overlaps anew: released, it slides home.
        h.Press(piece.GameObject);
        Assert.True(piece.matchFlag);
        h.Release();
        h.Step(10);
        Assert.True(piece.IsPlaced);
    }

    public static TheoryData<string, float[], bool> Paths => new()
    {
        // x positions of the pointer on the top row (slot 0 left of x = 0, slot 1 right of it);
        // the piece belongs on slot 0. Whether the release then places it.
        { "own slot only", [-1.25f], true },
        { "own slot, then the other slot", [-1.25f, 1.25f], false },
        { "own, the other, own again", [-1.25f, 1.25f, -1.25f], true },
        { "other, straddling both, own only: once the other is behind it, it is home", [1.25f, 0f, -1.25f], true },
        { "own, straddling both, own only again", [-1.25f, 0f, -1.25f], true },
        { "straddling both after own: entering the other clears the match", [-1.25f, 0f], false },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void APieceReleasedOverItsOwnSlotAlonePlacesWhateverWayItCameIn(string path, float[] xs, bool places)
    {
        using var h = new PuzzleHarness("Easy", 0);
        var piece = h.PieceFor(0);
        var y = h.SlotCentre(0).Y;
        h.Press(piece.GameObject);
        foreach (var x in xs)
        {
            // Straddling means the drag box's centre on the border between the slots.
            var at = x == 0f ? new Vector2(-piece.Box!.Offset.X, y) : new Vector2(x, y);
            h.MoveTo(at);
        }
        Assert.True(places == piece.matchFlag, path);
        h.Release();
        h.Step(20);
        Assert.True(places == piece.IsPlaced, path);
        Assert.Equal(places ? 1 : 0, GmMng.PutCnt);
    }

    [Theory]
    [InlineData("Easy", 2)]
    [InlineData("Hard", 3)]
    public void EveryPieceDraggedStraightOntoItsSlotAsAPlayerWouldGoesHome(string level, int stage)
    {
        // A plain drag from the tray crosses the slots on its way; it must still land.
        using var h = new PuzzleHarness(level, stage);
        var pieces = h.Pieces.Select(p => p.GetComponent<PieceMng>()!).ToList();
        foreach (var page in new[] { 0, 1 })
        {
            foreach (var piece in pieces.Where(p => p.GameObject.ActiveInHierarchy && !p.IsPlaced).ToList())
            {
                h.Host.Drag(piece.GameObject, h.Slot(piece.pieceNo));
                h.Step(30);
                Assert.True(piece.IsPlaced, $"{level}{stage} piece for slot {piece.pieceNo}");
            }
            if (pieces.Any(p => !p.IsPlaced) && h.Host.Driver.Tappables("NextBtn").Any()) h.Host.Tap("NextBtn");
        }
        Assert.Equal(GmMng.PieceCnt, GmMng.PutCnt);
    }

    [Fact]
    public void AnOverlapThatBeginsWhileThePieceIsNotDraggedNeverMatches()
    {
        using var h = new PuzzleHarness("Easy", 0);
        // Slot 4 is the bottom left one, its cell ending at y -1.525. The piece is released just
        // below it, its small drag box clear of the slot; back at its full box and tray scale it
        // reaches into the slot, so that overlap begins after the release.
        var piece = h.PieceFor(4);
        var slotBox = h.Slot(4).GetComponent<BoxCollider2D>()!;
        var offsetY = piece.Box!.Offset.Y;
        var at = new Vector2(h.SlotCentre(4).X, -1.525f - 0.25f - offsetY - 0.15f);
        h.DropAt(piece.GameObject, at);
        Assert.Equal(new Vector3(0.48f, 0.48f, 1f), piece.GameObject.LocalScale);
        Assert.True(piece.Box.Overlaps(slotBox), "fixture: the full box should reach into the slot");
        h.Step(5);
        Assert.False(piece.matchFlag);
        Assert.False(piece.IsPlaced);
        Assert.Equal(0, GmMng.PutCnt);
    }

    /// <summary>
    /// Drags the piece and lets it go with its world y exactly at y: through a screen point that
    /// lands there exactly when the screen has one, else by putting the piece there between the
    /// last move and the release.
    /// </summary>
    private static void ReleaseAtY(PuzzleHarness h, PieceMng piece, float x, float y)
    {
        h.Press(piece.GameObject);
        var exact = h.ExactScreen(new Vector2(x, y));
        h.MoveToScreen(exact ?? h.Screen(new Vector2(x, y)));
        if (exact == null) piece.GameObject.Position = new Vector3(piece.GameObject.Position.X, y, piece.posi.Z);
        Assert.Equal(y, piece.GameObject.Position.Y);
        h.Release();
    }

    public static TheoryData<string, float, bool> ScaleCases => new()
    {
        { "exactly at -1.6 keeps the board scale", -1.6f, false },
        { "just below -1.6 takes the tray scale again", MathF.BitDecrement(-1.6f), true },
        { "well inside the tray", -3f, true },
    };

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void OnlyADropBelowTheTrayTopRestoresTheStartScale(string name, float y, bool trayScale)
    {
        using var h = new PuzzleHarness("Easy", 0);
        var piece = h.Piece(1);
        var size = piece.size;
        ReleaseAtY(h, piece, 2.9f, y);
        Assert.True((trayScale ? size : Vector3.One) == piece.GameObject.LocalScale, name);
    }

    // Hard's first tray row starts at y -2.55, so a release 1.0 above it lies on the board; every
    // release more than 0.5 below a tray start lies in the tray, where the page rule holds instead.
    public static TheoryData<string, string, float, bool> ParentCases => new()
    {
        { "exactly 1.0 above the start, on the board", "Hard", 1.0f, false },
        { "just more than 1.0 above, on the board", "Hard", 1.0001f, true },
        { "exactly 0.5 below the start", "Easy", -0.5f, false },
        { "just more than 0.5 below, still in the tray", "Easy", -0.5001f, false },
        { "where it started", "Easy", 0f, false },
    };

    [Theory]
    [MemberData(nameof(ParentCases))]
    public void APieceMovedFarFromWhereItStartedOntoTheBoardGoesUnderTheBoard(string name, string level, float dy, bool reparented)
    {
        using var h = new PuzzleHarness(level, 0);
        // Piece 0 starts in the tray's top row; x beyond the board so that no slot is touched.
        var piece = h.Piece(0);
        var page = piece.GameObject.Parent;
        var y = dy switch
        {
            1.0f => piece.posi.Y + 1.0f,
            -0.5f => piece.posi.Y - 0.5f,
            _ => piece.posi.Y + dy,
        };
        ReleaseAtY(h, piece, -2.9f, y);
        Assert.True((reparented ? piece.Board : page) == piece.GameObject.Parent, name);
        // Moving keeps the world position (and the scale it was given).
        Assert.Equal(y, piece.GameObject.Position.Y, 4);

        // The thresholds stay with the first position: a second, short drag from the new place
        // that ends at the start goes by the same rule.
        h.Press(piece.GameObject);
        h.MoveTo(PuzzleHarness.Flat(piece.posi));
        h.Release();
        Assert.True(Vector2.Distance(PuzzleHarness.Flat(piece.posi), PuzzleHarness.Flat(piece.GameObject.Position)) < 1e-3f, name);
    }

    [Fact]
    public void ThePieceDroppedLastLiesOnTopAndAPressThereTakesIt()
    {
        using var h = new PuzzleHarness("Easy", 0);
        var a = h.PieceFor(0);
        var b = h.PieceFor(5);
        // b lies over a part of a (less than half of it, so it stays where it was let go).
        var spot = new Vector2(-0.5f, 1.0f);
        var beside = new Vector2(1.4f, 0f);
        var shared = spot + beside / 2f;
        h.DropAt(a.GameObject, spot);
        h.DropAt(b.GameObject, spot + beside);
        Assert.True(Vector2.Distance(spot + beside, PuzzleHarness.Flat(b.GameObject.Position)) < 1e-3f);
        Assert.True(b.Renderer!.SortingOrder > a.Renderer!.SortingOrder);
        h.PressAt(shared);
        Assert.True(b.clickFlag);
        Assert.False(a.clickFlag);
        // b goes elsewhere; a, uncovered, is the one there now and goes on top of b.
        var spot2 = new Vector2(-0.9f, 3.2f);
        h.MoveTo(spot2);
        h.Release();
        h.PressAt(shared);
        Assert.True(a.clickFlag);
        h.MoveTo(spot2 + beside);
        h.Release();
        Assert.True(a.Renderer.SortingOrder > b.Renderer.SortingOrder);
        h.PressAt(spot2 + beside / 2f);
        Assert.True(a.clickFlag);
        Assert.False(b.clickFlag);
        h.Release();
        // Every piece keeps an order of its own, all above the board and below the panels.
        var orders = h.Pieces.Select(p => p.GetComponent<SpriteRenderer>()!.SortingOrder).ToList();
        Assert.Equal(orders.Count, orders.Distinct().Count());
        Assert.All(orders, o => Assert.InRange(o, GmMng.PieceOrderBase, PuzzleScreen.OrderTopBar - 1));
    }
}
