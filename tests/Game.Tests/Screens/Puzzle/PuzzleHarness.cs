namespace PimboJigsaw.Game.Tests;

/// <summary>A running puzzle, played through the pointer the way a player plays it.</summary>
public sealed class PuzzleHarness : IDisposable
{
    /// <summary>A frame length that adds up exactly in binary: 64 frames are one second.</summary>
    public const float Dt = 1f / 64f;

    public PuzzleHarness(string level = "Easy", int stage = 0, int seed = 77, string? dataDir = null, string? expectError = null)
    {
        Host = TestGame.Start(level: level, stage: stage, seed: seed, dataDir: dataDir);
        if (expectError != null) Host.ExpectError(expectError);
        // The selection screen publishes itself when it is enabled; stand in for it if it does not yet.
        GmMng.SelectScene ??= Host.World.FindAll("SelectScreen", includeInactive: true).FirstOrDefault();
    }

    /// <summary>The puzzle a game already running opened (an own picture's, say); the harness owns the host from now on.</summary>
    public PuzzleHarness(GameHost host) => Host = host;

    public GameHost Host { get; }

    public GmMng Gm => GmMng.Running(Host.World) ?? throw new InvalidOperationException("no puzzle running");

    public GameObject[] Pieces => Gm.Pieces.Select(p => p!).ToArray();

    public PieceMng Piece(int i) => Pieces[i].GetComponent<PieceMng>()!;

    /// <summary>The piece that belongs on slot k.</summary>
    public PieceMng PieceFor(int slot) => Pieces.Select(p => p.GetComponent<PieceMng>()!).Single(p => p.pieceNo == slot);

    public GameObject Slot(int k) => Gm.Boards[k]!.GameObject;

    public Vector2 SlotCentre(int k) => Flat(Slot(k).Position);

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>Throws the running puzzle away and creates a new one, as a tile does.</summary>
    public GmMng Restart(string level, int stage = 0) => Restart(Lv(level), stage);

    public GmMng Restart(Level level, int stage = 0)
    {
        if (GmMng.Running(Host.World) is { } gm) Host.World.Destroy(gm.GameObject);
        return PuzzleScreen.Build(Host.World, level, stage).GetComponent<GmMng>()!;
    }

    public void Step(int frames = 1) => Host.Step(frames, Dt);

    // ---- the pointer, one event at a time ---------------------------------------------------

    public Vector2 Screen(Vector2 world) => Host.World.Camera.WorldToScreen(world);

    /// <summary>
    /// A screen point whose world y is exactly y (and x about x). Screen steps are coarser than
    /// world floats, so it looks around for one that lands exactly; null when none does.
    /// </summary>
    public Vector2? ExactScreen(Vector2 world)
    {
        var cam = Host.World.Camera;
        var s = cam.WorldToScreen(world);
        var y = s.Y;
        var down = s.Y;
        for (var i = 0; i < 4096; i++)
        {
            if (cam.ScreenToWorld(new Vector2(s.X, y)).Y == world.Y) return new Vector2(s.X, y);
            if (cam.ScreenToWorld(new Vector2(s.X, down)).Y == world.Y) return new Vector2(s.X, down);
            y = MathF.BitIncrement(y);
            down = MathF.BitDecrement(down);
        }
        return null;
    }

    /// <summary>Presses at the piece's point (the frame runs).</summary>
    public void Press(GameObject piece)
    {
        WaitForPresses();
        var p = Host.Driver.ScreenPointOf(piece);
        Host.World.Pointer.QueueMove(p);
        Host.World.Pointer.QueueDown(p);
        Step();
    }

    public void PressAt(Vector2 world)
    {
        WaitForPresses();
        var p = Screen(world);
        Host.World.Pointer.QueueMove(p);
        Host.World.Pointer.QueueDown(p);
        Step();
    }

    /// <summary>A screen that has just appeared takes no press for a moment: a player's press comes later.</summary>
    public void WaitForPresses() => Host.Run(Host.Driver.WaitForPresses(), Dt);

    /// <summary>Moves the pointer to a world point (the frame runs, so overlaps there are reported).</summary>
    public void MoveTo(Vector2 world) => MoveToScreen(Screen(world));

    public void MoveToScreen(Vector2 screen)
    {
        Host.World.Pointer.QueueMove(screen);
        Step();
    }

    /// <summary>Releases where the pointer is (the frame runs).</summary>
    public void Release()
    {
        Host.World.Pointer.QueueUp(Host.World.Pointer.ScreenPosition);
        Step();
    }

    /// <summary>Press, one jump to the point, a frame there, release: the drag box arrives where it ends.</summary>
    public void DropAt(GameObject piece, Vector2 world)
    {
        Press(piece);
        MoveTo(world);
        Step();
        Release();
    }

    /// <summary>Drops the piece on its own slot and lets the slide end.</summary>
    public void Place(PieceMng piece)
    {
        if (!piece.GameObject.ActiveInHierarchy) TurnTo(PageOf(piece));
        DropAt(piece.GameObject, SlotCentre(piece.pieceNo));
        for (var i = 0; i < 64 && !piece.IsPlaced; i++) Step();
        Assert.True(piece.IsPlaced, $"{piece.Name} should be on Board{piece.pieceNo}");
    }

    public int PageOf(PieceMng piece) => Array.FindIndex(Gm.Pages, p => p != null && piece.GameObject.Parent == p);

    public void TurnTo(int page)
    {
        while (GmMng.PageCnt < page) Host.Tap("NextBtn");
        while (GmMng.PageCnt > page) Host.Tap("BackBtn");
    }

    public float Volume => DataMng.mainBgm!.Volume;

    public string Timer => TestGame.Shown(Gm.Digs, UiMng.bigNums);

    public void Dispose() => Host.Dispose();
}
