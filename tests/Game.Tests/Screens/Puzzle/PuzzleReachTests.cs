namespace PimboJigsaw.Game.Tests;

/// <summary>However a piece is let go, the player can still reach it and finish the puzzle.</summary>
public class PuzzleReachTests
{
    // The game's screen is 540 x 960 pixels; the window can report the pointer far beyond it
    // (side bars in fullscreen, or past the window's edge while the button is held).
    public static TheoryData<string, string, float, float> EdgeDrops => new()
    {
        { "Easy", "past the left edge", -120f, 500f },
        { "Easy", "past the right edge", 700f, 500f },
        { "Easy", "on the top bar", 270f, 20f },
        { "Easy", "above the window", 100f, -300f },
        { "Easy", "below the window", 400f, 1400f },
        { "Hard", "past the left edge into the tray", -400f, 820f },
        { "Hard", "on the page arrows", 135f, 915f },
        { "Hard", "on the top bar's pause button", 25f, 30f },
        { "Hard", "far off in a corner", 5000f, -5000f },
    };

    [Theory]
    [MemberData(nameof(EdgeDrops))]
    public void APieceLetGoPastAnEdgeComesBackWholeIntoThePlayArea(string level, string name, float sx, float sy)
    {
        using var h = new PuzzleHarness(level, 0);
        var piece = h.Piece(1);
        h.Press(piece.GameObject);
        h.MoveToScreen(new Vector2(sx, sy));
        h.Release();

        var (lo, hi) = piece.Box!.WorldBounds();
        var (min, max) = PuzzleScreen.PlayArea(h.Host.World, Lv(level), (hi.Y - lo.Y) / 2f);
        var centre = piece.Box.WorldCentre;
        Assert.True(centre.X >= min.X - 1e-4f && centre.X <= max.X + 1e-4f && centre.Y >= min.Y - 1e-4f && centre.Y <= max.Y + 1e-4f,
            $"{name}: middle at {centre}, play area {min}..{max}");
        // Its middle is on the game's screen, below the bar, and the piece itself takes a press there.
        var screen = h.Screen(centre);
        Assert.InRange(screen.X, 0f, 540f);
        Assert.InRange(screen.Y, 0f, 960f);
        Assert.True(centre.Y < PuzzleScreen.TopBarY - PuzzleScreen.TopBarHalfHeight, name);
        // Its body (the tabs aside) is not cut off by the screen's edge nor hidden under the bar.
        var body = (hi - lo) / 2f * PieceMng.BodyShare;
        var bodyLo = h.Screen(centre - body);
        var bodyHi = h.Screen(centre + body);
        Assert.True(MathF.Min(bodyLo.X, bodyHi.X) >= -0.5f && MathF.Max(bodyLo.X, bodyHi.X) <= 540.5f
            && MathF.Min(bodyLo.Y, bodyHi.Y) >= -0.5f && MathF.Max(bodyLo.Y, bodyHi.Y) <= 960.5f, $"{name}: body on screen {bodyLo}..{bodyHi}");
        Assert.True(centre.Y + body.Y <= PuzzleScreen.TopBarY - PuzzleScreen.TopBarHalfHeight + 1e-4f, $"{name}: body under the top bar");
        Assert.Same(piece.GameObject, h.Host.World.Pointer.TopmostBoxAt(centre)?.GameObject);
        h.PressAt(centre);
        Assert.True(piece.clickFlag, name);
        h.Release();
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(1260f)]
    public void OnAWideScreenAPieceLetGoOnTheBarsBesideTheGameComesBackIntoIt(float sx)
    {
        using var host = Engine.Hosting.GameHost.Create(new Engine.Hosting.HostOptions { Seed = 5, ScreenWidth = 1280, ScreenHeight = 720 });
        GameSession.Start(host.World, new GameOptions { StageLevel = Levels.Easy, StageNo = 0 });
        host.StepSeconds(0.5f);
        var viewport = host.World.Camera.Viewport;
        Assert.True(viewport.Width < 1280f);
        var piece = GmMng.Running(host.World)!.Pieces[0]!.GetComponent<PieceMng>()!;
        var start = host.Driver.ScreenPointOf(piece.GameObject);
        host.World.Pointer.QueueMove(start);
        host.World.Pointer.QueueDown(start);
        host.Step();
        Assert.True(piece.clickFlag);
        host.World.Pointer.QueueMove(new Vector2(sx, 360f));
        host.Step(2);
        // Carried, it is over the bar, outside the game's area.
        Assert.False(viewport.Contains(host.World.Camera.WorldToScreen(piece.Box!.WorldCentre)));
        host.World.Pointer.QueueUp(new Vector2(sx, 360f));
        host.Step();
        var at = host.World.Camera.WorldToScreen(piece.Box!.WorldCentre);
        Assert.True(viewport.Contains(at), $"the piece's middle at {at} is outside the game's area {viewport}");
        Assert.Same(piece.GameObject, host.World.Pointer.TopmostBoxAt(piece.Box.WorldCentre)?.GameObject);
    }

    [Fact]
    public void OnHardNoPieceCanComeToRestOverThePageArrows()
    {
        using var h = new PuzzleHarness("Hard", 0);
        h.TurnTo(1);
        var back = h.Host.Find("BackBtn")!.GetComponent<Engine.Physics.BoxCollider2D>()!;
        h.TurnTo(0);
        var next = h.Host.Find("NextBtn")!.GetComponent<Engine.Physics.BoxCollider2D>()!;
        foreach (var arrow in new[] { PuzzleScreen.BackBtnPosition, PuzzleScreen.NextBtnPosition })
        {
            var piece = h.Piece(2);
            h.DropAt(piece.GameObject, arrow);
            Assert.False(piece.Box!.Overlaps(back));
            Assert.False(piece.Box.Overlaps(next));
        }
        // The arrows still turn the page after pieces were thrown at them.
        h.Host.Tap("NextBtn");
        Assert.Equal(1, GmMng.PageCnt);
        h.Host.Tap("BackBtn");
        Assert.Equal(0, GmMng.PageCnt);
    }

    [Fact]
    public void APageWhosePiecesAreAllOutSaysSoAndTheNoteGoesWhenOneComesBack()
    {
        using var h = new PuzzleHarness("Easy", 0);
        var note = h.Host.World.FindAll("TrayEmpty", includeInactive: true).Single().GetComponent<SpriteRenderer>()!;
        Assert.False(note.Enabled);
        var pieces = h.Pieces.Select(p => p.GetComponent<PieceMng>()!).ToArray();
        // All but one placed, the last taken onto the board beside its slot: the tray is empty.
        foreach (var p in pieces.Take(pieces.Length - 1)) h.Place(p);
        var last = pieces[^1];
        h.DropAt(last.GameObject, new Vector2(2.9f, 4.0f));
        h.Step();
        Assert.True(note.Enabled);
        h.DropAt(last.GameObject, new Vector2(0f, -3.6f));
        h.Step();
        Assert.False(note.Enabled);
    }

    [Fact]
    public void ACarriedPieceDrawsAboveTheTopBarAndGoesBackAmongThePiecesWhenLetGo()
    {
        using var h = new PuzzleHarness("Easy", 0);
        var piece = h.Piece(3);
        var bar = h.Host.Find("TopBar")!.GetComponent<SpriteRenderer>()!;
        var pause = h.Host.Find("PauseBtn")!.GetComponent<SpriteRenderer>()!;
        h.Press(piece.GameObject);
        h.MoveTo(new Vector2(0f, PuzzleScreen.TopBarY));
        Assert.True(piece.Renderer!.SortingOrder > pause.SortingOrder);
        Assert.True(piece.Shadow!.SortingOrder > bar.SortingOrder);
        Assert.True(piece.Shadow.SortingOrder < piece.Renderer.SortingOrder);
        Assert.True(piece.Renderer.SortingOrder < PuzzleScreen.OrderPanel);
        h.Release();
        // At rest it is the top piece again, under the bar, so the bar's buttons keep their presses.
        Assert.InRange(piece.Renderer.SortingOrder, GmMng.PieceOrderBase, bar.SortingOrder - 1);
        Assert.True(h.Pieces.Where(p => p != piece.GameObject).All(p => p.GetComponent<SpriteRenderer>()!.SortingOrder < piece.Renderer.SortingOrder));
        Assert.True(piece.Shadow.SortingOrder < GmMng.PieceOrderBase);
    }

    // A piece of one page dropped into the tray row of another spot, with each page shown.
    public static TheoryData<int, int> TrayDrops => new()
    {
        // piece index, page shown when it is let go
        { 0, 0 },
        { 3, 0 },
        { 12, 1 },
        { 17, 1 },
    };

    [Theory]
    [MemberData(nameof(TrayDrops))]
    public void APieceLetGoInTheTrayBelongsToThePageShownAndHidesNoOtherPagesPiece(int index, int page)
    {
        using var h = new PuzzleHarness("Hard", 0);
        h.TurnTo(page);
        var piece = h.Piece(index);
        // Into the lower row, on the spot where the same place of the other page holds a piece.
        var lower = PuzzleScreen.TrayPosition(PuzzleScreen.Hard, index % PuzzleScreen.Hard.PerPage % PuzzleScreen.Hard.PageCols + PuzzleScreen.Hard.PageCols);
        h.DropAt(piece.GameObject, lower);
        Assert.Same(h.Gm.Pages[page], piece.GameObject.Parent);
        Assert.Equal(PuzzleScreen.Hard.PieceScale, piece.GameObject.LocalScale.X, 4);

        // On the other page it is out of sight, and that page's piece at the spot takes the press.
        var other = 1 - page;
        h.TurnTo(other);
        Assert.False(piece.GameObject.ActiveInHierarchy);
        var under = h.Piece(other * PuzzleScreen.Hard.PerPage + index % PuzzleScreen.Hard.PerPage % PuzzleScreen.Hard.PageCols + PuzzleScreen.Hard.PageCols);
        Assert.Same(under.GameObject, h.Host.World.Pointer.TopmostBoxAt(lower)?.GameObject);
        h.TurnTo(page);
        Assert.True(piece.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void APieceBroughtBackFromTheBoardJoinsThePageShown()
    {
        using var h = new PuzzleHarness("Hard", 0);
        var piece = h.Piece(4);
        h.DropAt(piece.GameObject, new Vector2(2.9f, 4f));
        Assert.Same(piece.Board, piece.GameObject.Parent);
        // On the board it is seen whatever the page.
        h.TurnTo(1);
        Assert.True(piece.GameObject.ActiveInHierarchy);
        h.DropAt(piece.GameObject, new Vector2(0.3f, -4f));
        Assert.Same(h.Gm.Pages[1], piece.GameObject.Parent);
        h.TurnTo(0);
        Assert.False(piece.GameObject.ActiveInHierarchy);
        h.TurnTo(1);

        // Every piece can still be placed: the puzzle ends.
        foreach (var p in h.Pieces.Select(o => o.GetComponent<PieceMng>()!).ToArray())
        {
            if (!p.GameObject.ActiveInHierarchy) h.TurnTo(h.PageOf(p));
            h.Place(p);
        }
        Assert.Equal(GmMng.PieceCnt, GmMng.PutCnt);
    }
}
