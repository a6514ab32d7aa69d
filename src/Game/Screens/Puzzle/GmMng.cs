using System.Collections;
using System.Globalization;
using System.Numerics;
using PimboJigsaw.Engine.Input;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.Timing;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.OwnPictures;
using PimboJigsaw.Game.Screens.Result;
using PimboJigsaw.Game.Shell;

namespace PimboJigsaw.Game.Screens.Puzzle;

/// <summary>
/// The puzzle manager, on the root of the puzzle screen: sets the puzzle up when the screen is
/// created, runs the timer, flips the tray pages and ends the puzzle when the last piece is in.
/// Its statics carry the puzzle across screens.
/// </summary>
public sealed class GmMng : Component, ICarryGuide
{
    /// <summary>The lowest sorting order of a piece; the piece picked up last draws on top.</summary>
    public const int PieceOrderBase = 100;

    public static GameObject? SelectScene;
    public static int PieceCnt;
    public static int PutCnt;
    public static float Score;
    public static int PageCnt;
    /// <summary>The level of the puzzle being played, or played last; null before the first.</summary>
    public static Level? StgLv { get; private set; }

    /// <summary>The 0-based stage of that puzzle.</summary>
    public static int StgNo { get; private set; }
    public static bool startFlag;

    /// <summary>The level and stage this screen was built for; stored in the statics as it wakes.</summary>
    public Level Level = Levels.Easy;
    public int Stage;

    /// <summary>Set when the puzzle is one of the player's own pictures: its pieces come from the cut, not the resources.</summary>
    public OwnStage? Own;

    /// <summary>The own picture of the puzzle being played, or played last; null for a built-in stage.</summary>
    public static OwnPicture? OwnPlayed { get; private set; }

    public StageScreen? ResultScene;
    public GameObject? EasyStage;
    public GameObject? HardStage;
    public SpriteRenderer?[] EasyBoards = Array.Empty<SpriteRenderer?>();
    public SpriteRenderer?[] HardBoards = Array.Empty<SpriteRenderer?>();
    public GameObject?[] EasyPieces = Array.Empty<GameObject?>();
    public GameObject?[] HardPieces = Array.Empty<GameObject?>();
    public GameObject?[] EasyPages = Array.Empty<GameObject?>();
    public GameObject?[] HardPages = Array.Empty<GameObject?>();

    /// <summary>The tray pages of the level being played; set-up takes them from its level's stage.</summary>
    public GameObject?[] Pages = Array.Empty<GameObject?>();
    public Sprite?[] PieceSprite = Array.Empty<Sprite?>();
    public int[] PieceSuffle = Array.Empty<int>();
    public SpriteRenderer?[] Digs = Array.Empty<SpriteRenderer?>();

    // The tray's page arrows and dots, its note for an empty page, and the clear's celebration.
    public GameObject? BackArrow;
    public GameObject? NextArrow;
    public SpriteRenderer?[] PageDots = Array.Empty<SpriteRenderer?>();
    public Sprite? DotOn;
    public Sprite? DotOff;
    public SpriteRenderer? TrayEmpty;
    public GameObject? Celebration;

    // The peek button and the faint finished picture it shows.
    public PeekHold? PeekButton;
    public SpriteRenderer? PeekPicture;

    private bool _clearStarted;

    // The puzzle in progress this screen opens with, read as it wakes and laid out as it starts.
    private KeptPuzzle? _resume;

    // The frame in which set-up ran: its time passed before the puzzle was there.
    private long _setUpFrame = -1;

    internal static void ResetStatics()
    {
        SelectScene = null;
        PieceCnt = PutCnt = PageCnt = 0;
        Score = 0f;
        StgLv = null;
        StgNo = 0;
        OwnPlayed = null;
        startFlag = false;
    }

    /// <summary>The pieces of the level being played (empty for an unknown level).</summary>
    public GameObject?[] Pieces =>
        Level == Levels.Easy ? EasyPieces : Level == Levels.Hard ? HardPieces : Array.Empty<GameObject?>();

    /// <summary>The slot renderers of the level being played (empty for an unknown level).</summary>
    public SpriteRenderer?[] Boards =>
        Level == Levels.Easy ? EasyBoards : Level == Levels.Hard ? HardBoards : Array.Empty<SpriteRenderer?>();

    /// <summary>The puzzle manager of the running puzzle screen, if one runs.</summary>
    public static GmMng? Running(PimboJigsaw.Engine.World world) => world.FindComponent<GmMng>();

    protected override void Awake()
    {
        // The one place the current puzzle is written: the result and the share read it from here.
        StgLv = Level;
        StgNo = Stage;
        OwnPlayed = Own?.Picture;
        SetUp();
    }

    private void SetUp()
    {
        Music.EnterPuzzle(World);
        PieceCnt = PutCnt = PageCnt = 0;
        Score = 0f;
        startFlag = false;

        SpriteRenderer?[] slots;
        GameObject?[] pieces;
        GameObject? board;
        if (Level == Levels.Easy) (slots, pieces, board, Pages) = (EasyBoards, EasyPieces, EasyStage, EasyPages);
        else if (Level == Levels.Hard) (slots, pieces, board, Pages) = (HardBoards, HardPieces, HardStage, HardPages);
        else
        {
            World.Log.Error($"puzzle set-up: unknown level '{Level.Name}'");
            return;
        }
        var n = slots.Length;
        PieceSprite = new Sprite?[n];
        PieceSuffle = Enumerable.Range(0, n).ToArray();
        _resume = pieces.Length == n ? KeptPuzzle.Load(World, Level, Stage, Own?.Id) : null;
        if (_resume != null)
        {
            // The pieces carry the pictures they carried when the puzzle was kept.
            for (var i = 0; i < n; i++) PieceSuffle[i] = _resume.Pieces[i].Picture;
        }
        else
        {
            // Sattolo's shuffle: one cycle through all pieces, so no piece starts with its own picture.
            for (var i = 0; i < n - 1; i++)
            {
                var r = World.Random.Range(i + 1, n);
                (PieceSuffle[i], PieceSuffle[r]) = (PieceSuffle[r], PieceSuffle[i]);
            }
        }
        for (var k = 0; k < n; k++)
        {
            PieceSprite[k] = Own is { } own
                ? (k < own.Pieces.Count ? World.Resources.LoadSpriteFromFile(own.Pieces[k].File, own.Pieces[k].Pivot) : null)
                : World.Resources.LoadSprite(Art.Piece(Level.Name, Stage, k));
            if (slots[k] is { } slot) slot.Sprite = PieceSprite[k];
        }
        for (var i = 0; i < pieces.Length && i < n; i++)
        {
            var piece = pieces[i];
            if (piece == null) continue;
            if (piece.GetComponent<SpriteRenderer>() is { } r) r.Sprite = PieceSprite[PieceSuffle[i]];
            if (piece.GetComponent<PieceMng>()?.Shadow is { } shadow) shadow.Sprite = PieceSprite[PieceSuffle[i]];
            piece.AddComponent<BoxCollider2D>();
            if (piece.GetComponent<PieceMng>() is { } pm)
            {
                pm.pieceNo = PieceSuffle[i];
                pm.Init();
            }
        }
        board?.SetActive(true);
        PieceCnt = PieceSprite.Length;
        _setUpFrame = World.FrameCount;
        startFlag = true;
        CmnMng.processFlag = false;
    }

    protected override void OnEnable() => World.Quitting += OnQuit;

    protected override void OnDisable() => World.Quitting -= OnQuit;

    /// <summary>The pieces woke where the template put them (their start places); now a kept puzzle is laid out over them.</summary>
    protected override void Start()
    {
        if (_resume is { } kept)
        {
            Restore(kept);
            _resume = null;
        }
    }

    protected override void Update()
    {
        ReadKeys();
        ShowPeek();
        ShowTray();
        if (!startFlag) return;
        if (World.FrameCount == _setUpFrame) return;
        Score += World.DeltaTime;
        var s = Score <= 9999f ? (int)Score : 9999;
        Functions.DispNumberZero(s, 4, Digs, UiMng.bigNums);
    }

    /// <summary>
    /// Starts the clear routine, once per puzzle: however the last placements fall, a second
    /// call does nothing.
    /// </summary>
    public void StartClear()
    {
        if (_clearStarted) return;
        _clearStarted = true;
        // A cleared puzzle is no longer in progress.
        DiscardProgress();
        StartRoutine(ClearCtr());
    }

    /// <summary>Stops the timer, locks the buttons, fades the music out and hands over to the result screen.</summary>
    public IEnumerator ClearCtr()
    {
        startFlag = false;
        CmnMng.processFlag = true;
        // Shown at once and left to itself: the waits below are the clear's whole timing.
        Celebration?.SetActive(true);
        Music.FadeOutForClear(World);
        // The result screen's pictures load during the wait below.
        if (Own == null) World.Resources.Prefetch(ResultScreen.Pictures(World, Level, Stage));
        yield return new WaitSeconds(1f);
        yield return new WaitSeconds(0.5f);
        ResultScene?.Invoke(World, Level, Stage);
        World.Destroy(GameObject);
    }

    /// <summary>Flips the tray pages: "Back" or "Next", without wrapping round.</summary>
    public void PageChange(string Btn)
    {
        switch (Btn)
        {
            case "Back":
                if (PageCnt == 0) return;
                Pages[PageCnt]?.SetActive(false);
                PageCnt--;
                Pages[PageCnt]?.SetActive(true);
                break;
            case "Next":
                if (PageCnt >= Pages.Length - 1) return;
                Pages[PageCnt]?.SetActive(false);
                PageCnt++;
                Pages[PageCnt]?.SetActive(true);
                break;
            default:
                return;
        }
        KeepProgress();
    }

    /// <summary>Turns the tray to that page (a page dot); a page out of range, or the one shown, changes nothing.</summary>
    public void GoToPage(int page)
    {
        if (page < 0 || page >= Pages.Length || page == PageCnt) return;
        while (PageCnt < page) PageChange("Next");
        while (PageCnt > page) PageChange("Back");
    }

    /// <summary>
    /// Arrows only where there is a page to go to, the dot of the page shown filled, and a note
    /// when the page shown holds no piece any more.
    /// </summary>
    private void ShowTray()
    {
        // Once the last piece is in, the clear's stamp has the tray to itself: no arrows, no dots.
        BackArrow?.SetActive(PageCnt > 0 && !_clearStarted);
        NextArrow?.SetActive(PageCnt < Pages.Length - 1 && !_clearStarted);
        for (var i = 0; i < PageDots.Length; i++)
        {
            if (PageDots[i] is not { } d) continue;
            d.Sprite = i == PageCnt ? DotOn : DotOff;
            if (d.GameObject.ActiveSelf == _clearStarted) d.GameObject.SetActive(!_clearStarted);
        }
        if (TrayEmpty != null)
        {
            var page = ShownPage;
            // Once every piece is in, the clear's stamp has the tray to itself.
            TrayEmpty.Enabled = page != null && PutCnt < PieceCnt && !page.Children.Any(c => c.GetComponent<PieceMng>() is { IsPlaced: false });
        }
    }

    /// <summary>The tray page shown now (null when the level has none).</summary>
    public GameObject? ShownPage => PageCnt >= 0 && PageCnt < Pages.Length ? Pages[PageCnt] : null;

    /// <summary>
    /// The picked-up piece draws above every other; the others keep their order below it. The
    /// shadows all lie under the pieces.
    /// </summary>
    public void BringToFront(PieceMng piece)
    {
        var ordered = Pieces
            .Select(p => p?.GetComponent<SpriteRenderer>())
            .OfType<SpriteRenderer>()
            .Where(r => r.GameObject != piece.GameObject)
            .OrderBy(r => r.SortingOrder)
            .ToList();
        for (var i = 0; i < ordered.Count; i++) ordered[i].SortingOrder = PieceOrderBase + i;
        if (piece.Renderer is { } top) top.SortingOrder = PieceOrderBase + ordered.Count;
        if (piece.Shadow is { } shadow) shadow.SortingOrder = PieceOrderBase - 1;
    }

    // ---- keys, wheel and peek ------------------------------------------------------------------

    /// <summary>The picture shows while the peek button or H (the gamepad's Y) is held; the timer goes on.</summary>
    public bool Peeking => !_clearStarted && (PeekButton is { Held: true } || World.Keys.IsHeld(Key.H));

    private void ShowPeek()
    {
        if (PeekPicture != null && PeekPicture.Enabled != Peeking) PeekPicture.Enabled = Peeking;
    }

    /// <summary>A piece is being carried (by the mouse or the keys): the tray stays as it is meanwhile.</summary>
    private bool Carrying => World.Pointer.PressedObject?.GetComponent<PieceMng>() is { clickFlag: true };

    // The pause and leave panels, found once (the template names them).
    private GameObject? _pausePanel;
    private GameObject? _menuPanel;

    private GameObject? PausePanel => _pausePanel ??= GameObject.FindChild("PausePanel");

    private GameObject? MenuPanel => _menuPanel ??= GameObject.FindChild("Menu");

    /// <summary>Page Up / Page Down and the wheel over the tray turn its pages, P pauses and resumes.</summary>
    private void ReadKeys()
    {
        var keys = World.Keys;
        if (!keys.Any && World.Pointer.Wheel == 0f) return;
        var paused = PausePanel is { ActiveSelf: true };
        var menu = MenuPanel is { ActiveSelf: true };
        if (keys.WentDown(Key.P))
        {
            if (paused) GmMenu.Act(World, "CloseBtn", GameObject, PausePanel);
            else if (!menu && !Carrying) GmMenu.Act(World, "PauseBtn", GameObject, PausePanel);
            return;
        }
        if (paused || menu || Carrying) return;
        var turn = 0;
        if (keys.WentDown(Key.PageUp)) turn--;
        if (keys.WentDown(Key.PageDown)) turn++;
        var wheel = World.Pointer.Wheel;
        // Wheel away from the player: the page before, as a list scrolls up.
        if (wheel != 0f && World.Pointer.WorldPosition.Y < PieceMng.TrayTop) turn += wheel > 0f ? -1 : 1;
        if (turn != 0) GmMenu.Act(World, turn < 0 ? "BackBtn" : "NextBtn", GameObject, null);
    }

    /// <summary>Where a piece lifted by the keys may be carried: every slot, and a free place in the tray shown.</summary>
    public IReadOnlyList<Vector2> CarryStops(GameObject carried)
    {
        var stops = new List<Vector2>();
        foreach (var slot in Boards)
        {
            if (slot != null) stops.Add(new Vector2(slot.GameObject.Position.X, slot.GameObject.Position.Y));
        }
        if (carried.GetComponent<PieceMng>() is { } pm) stops.Add(pm.TrayStop());
        return stops;
    }

    public bool MayLift => startFlag && !CmnMng.processFlag;

    // ---- the puzzle in progress ----------------------------------------------------------------

    /// <summary>
    /// Writes the puzzle as it is now to its stage's file: after every piece put down, at a page
    /// turn or a pause, and at quit. A piece being carried is kept where it was picked up from.
    /// </summary>
    public void KeepProgress()
    {
        if (_clearStarted || _resume != null || (Level != Levels.Easy && Level != Levels.Hard)) return;
        var pieces = Pieces;
        if (pieces.Length == 0 || pieces.Length != PieceSuffle.Length) return;
        var kept = new List<KeptPiece>(pieces.Length);
        foreach (var piece in pieces)
        {
            var pm = piece?.GetComponent<PieceMng>();
            if (piece == null || pm == null) return;
            kept.Add(pm.Kept());
        }
        var paused = PausePanel is { ActiveSelf: true };
        KeptPuzzle.Save(World, new KeptPuzzle(Level.Name, Stage, Score, paused, PageCnt, kept, Own?.Id));
    }

    /// <summary>
    /// At quit the puzzle in progress is kept; a puzzle cleared but still in the clear's wait has no
    /// puzzle to keep, so its records are stored as the result screen would have stored them.
    /// </summary>
    private void OnQuit()
    {
        if (_clearStarted) RsltMng.StoreRecords(World, Level, Stage, Own?.Picture, Score);
        else KeepProgress();
    }

    /// <summary>Forgets the stage's puzzle in progress (the player left it, or cleared it).</summary>
    public void DiscardProgress()
    {
        KeptPuzzle.Discard(World, Level, Stage, Own?.Id);
    }

    /// <summary>Lays the kept puzzle out: each piece where it lay, the tray page, the time, the pause.</summary>
    private void Restore(KeptPuzzle kept)
    {
        var pieces = Pieces;
        var boards = Boards;
        for (var i = 0; i < pieces.Length; i++)
        {
            var pm = pieces[i]?.GetComponent<PieceMng>();
            if (pm == null) continue;
            var k = kept.Pieces[i];
            var parent = k.Parent == "Board" ? pm.Board : Pages[int.Parse(k.Parent.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture)];
            pm.LayAt(parent, new Vector2(k.X, k.Y), k.Scale, k.Order);
            if (k.Placed && boards[pm.pieceNo] is { } slot) pm.PlaceAtOnce(slot.GameObject);
        }
        for (var p = 0; p < Pages.Length; p++) Pages[p]?.SetActive(p == kept.Page);
        PageCnt = kept.Page;
        Score = kept.Elapsed;
        var s = Score <= 9999f ? (int)Score : 9999;
        Functions.DispNumberZero(s, 4, Digs, UiMng.bigNums);
        if (kept.Paused)
        {
            startFlag = false;
            PausePanel?.SetActive(true);
        }
        World.Log.Info($"puzzle resumed: {KeptPuzzle.Describe(Level, Stage, Own?.Id)}, {PutCnt} of {PieceCnt} placed, {(int)Score} s");
    }
}
