using System.Numerics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Input;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.OwnPictures;
using PimboJigsaw.Game.Screens.Result;

namespace PimboJigsaw.Game.Screens.Puzzle;

/// <summary>
/// The puzzle screen: top bar with the timer and the pause, peek and menu buttons, the board with its
/// slots in the upper part, the piece tray below y = -1.6 with its pages, and the pause and
/// leave panels over everything. Both levels' stages are built, hidden; set-up shows the one
/// being played and takes its pages.
/// </summary>
public static class PuzzleScreen
{
    // Sorting orders, back to front. Pieces run from GmMng.PieceOrderBase up.
    public const int OrderBackground = -100;
    public const int OrderBoardBack = 0;
    public const int OrderGrid = 1;
    public const int OrderSlot = 2;
    public const int OrderCelebration = 190;
    public const int OrderTopBar = 200;
    public const int OrderTopBarItems = 201;
    /// <summary>The piece being carried: above the top bar, under the panels.</summary>
    public const int OrderDragged = 300;
    public const int OrderPanel = 1000;

    /// <summary>Centre of the board's 500 x 625 picture area (5 x 6.25 world units).</summary>
    public static readonly Vector2 BoardCentre = new(0f, 1.6f);
    public static readonly Vector2 BoardSize = new(5f, 6.25f);

    public const float TopBarY = 5.24f;
    public const float TopBarHalfHeight = 0.45f;

    /// <summary>How far inside the play area's edge a piece's middle stays, in world units.</summary>
    public const float PlayMargin = 0.3f;
    public const float TrayY = -3.62f;

    /// <summary>How a level lies on this screen: its table entry, the tray scale and the tray grid.</summary>
    public sealed record LevelLayout(Level Def, float PieceScale, Vector2 FirstPiece, Vector2 Pitch, int PageCols)
    {
        public string Level => Def.Name;
        public int Cols => Def.Cols;
        public int Rows => Def.Rows;
        public int PerPage => Def.PerPage;
    }

    /// <summary>
    /// Tray layouts: pieces in a grid per page, spaced so that even two pieces whose tabs face
    /// each other do not overlap at the tray scale.
    /// </summary>
    public static readonly LevelLayout Easy = new(Levels.Easy, 0.48f, new Vector2(-1.95f, -2.8f), new Vector2(1.95f, -1.6f), 3);

    public static readonly LevelLayout Hard = new(Levels.Hard, 0.52f, new Vector2(-2.1f, -2.55f), new Vector2(1.05f, -1.1f), 5);

    public static readonly Vector2 BackBtnPosition = new(-1.5f, -4.85f);
    public static readonly Vector2 NextBtnPosition = new(1.5f, -4.85f);

    /// <summary>
    /// Where the middle of a piece at rest may lie: inside the game's screen, below the top bar,
    /// and on Hard above the row of the page arrows, high enough that a piece of the given half
    /// height does not cover them.
    /// </summary>
    public static (Vector2 min, Vector2 max) PlayArea(World w, Level level, float pieceHalfHeight = 0f)
    {
        var cam = w.Camera;
        var half = new Vector2(cam.HalfWidth, cam.OrthographicSize);
        var min = cam.Position - half + new Vector2(PlayMargin);
        var max = new Vector2(cam.Position.X + half.X - PlayMargin, TopBarY - TopBarHalfHeight - PlayMargin);
        if (level == Levels.Hard) min.Y = MathF.Max(min.Y, BackBtnPosition.Y + ArrowHalfSize + MathF.Max(PlayMargin, pieceHalfHeight));
        return (min, max);
    }

    private const float ArrowHalfSize = 0.44f;

    /// <summary>
    /// Every picture the puzzle screen may show that is the same for all stages of both levels:
    /// the stage selection gets them ready while it is up, so opening a stage has only its pieces
    /// left. Worked out once a resource set, from the screens of every stage.
    /// </summary>
    public static IReadOnlyCollection<string> SharedPictures(World w)
    {
        lock (Shared)
        {
            if (Shared.TryGetValue(w.Resources, out var known)) return known;
            var all = Levels.All.SelectMany(l => Enumerable.Range(0, Levels.StageCount).Select(s => Pictures(w, l, s))).ToList();
            var shared = all.Skip(1).Aggregate(new HashSet<string>(all[0], StringComparer.Ordinal), (acc, p) => { acc.IntersectWith(p); return acc; });
            var list = shared.Order(StringComparer.Ordinal).ToArray();
            Shared.Add(w.Resources, list);
            return list;
        }
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Resources, string[]> Shared = new();

    /// <summary>Every picture the puzzle of that level and stage shows, as its template builds it.</summary>
    public static IReadOnlySet<string> Pictures(World w, Level level, int stage) => w.PicturesOf(Template(level, stage));

    public static Vector2 CellSize(LevelLayout l) => new(BoardSize.X / l.Cols, BoardSize.Y / l.Rows);

    /// <summary>Centre of slot k: column k % cols, row k / cols from the top left.</summary>
    public static Vector2 SlotCentre(LevelLayout l, int k)
    {
        var cell = CellSize(l);
        var left = BoardCentre.X - BoardSize.X / 2f;
        var top = BoardCentre.Y + BoardSize.Y / 2f;
        return new Vector2(left + cell.X * (k % l.Cols + 0.5f), top - cell.Y * (k / l.Cols + 0.5f));
    }

    /// <summary>Start position of piece i in the tray, on page i / PerPage.</summary>
    public static Vector2 TrayPosition(LevelLayout l, int i)
    {
        var j = i % l.PerPage;
        return l.FirstPiece + new Vector2(l.Pitch.X * (j % l.PageCols), l.Pitch.Y * (j / l.PageCols));
    }

    /// <summary>The puzzle screen of one stage, as a template (built by <see cref="Build"/>, or in a scratch world).</summary>
    public static Template Template(Level level, int stage, OwnStage? own = null) => new("PuzzleScreen", (w, parent) => BuildTree(w, parent, level, stage, own));

    /// <summary>Opens the puzzle of that level and stage.</summary>
    public static GameObject Build(World w, Level level, int stage) => w.Instantiate(Template(level, stage));

    /// <summary>Opens the puzzle of one of the player's own pictures on that level, its pieces cut already.</summary>
    public static GameObject BuildOwn(World w, Level level, OwnStage own) => w.Instantiate(Template(level, 0, own));

    private static GameObject BuildTree(World w, GameObject? parent, Level level, int stage, OwnStage? own)
    {
        var root = w.Create("PuzzleScreen", parent);
        var gm = root.AddComponent<GmMng>();
        (gm.Level, gm.Stage, gm.Own) = (level, stage, own);
        root.AddComponent<AppearGuard>();
        gm.ResultScene = own == null ? ResultScreen.Build : (rw, rl, _) => ResultScreen.BuildOwn(rw, rl, own.Picture);

        // The title stays underneath for the whole run: the background takes every press that no
        // part of the puzzle takes. Not a trigger, so it reports no overlaps to the pieces.
        SceneKit.Backdrop(w, root, "Background", Art.Puzzle.Background, OrderBackground);
        SceneKit.Sprite(w, root, "BoardBack", Art.Puzzle.BoardBack, BoardCentre, OrderBoardBack);
        var tray = SceneKit.Sprite(w, root, "Tray", Art.Puzzle.Tray, new Vector2(0f, TrayY), OrderBoardBack);
        // A sideways swipe on the tray turns its page; its box lies under the pieces and buttons.
        tray.AddComponent<BoxCollider2D>().TapOrder = OrderBoardBack;
        tray.AddComponent<TraySwipe>().gmMng = gm;

        // Panels first, so the buttons of the top bar can show them.
        var pause = SceneKit.Sprite(w, root, "PausePanel", Art.Puzzle.PausePanel, Vector2.Zero, OrderPanel);
        SceneKit.Swallow(pause, SceneKit.FullScreen, OrderPanel);
        pause.AddComponent<AppearGuard>();
        // Back on the pause panel resumes the puzzle, as its button does.
        pause.AddComponent<BackTarget>().Close = () => GmMenu.Act(w, "CloseBtn", root, pause);
        Button(w, pause, "CloseBtn", Art.Buttons.Resume, new Vector2(0f, -1.3f), new Vector2(2.6f, 0.9f), OrderPanel + 1, root, pause);
        pause.SetActive(false);

        var menu = w.Create("Menu", root);
        menu.AddComponent<AppearGuard>();
        var dim = SceneKit.Sprite(w, menu, "MenuDim", Art.Puzzle.MenuDim, Vector2.Zero, OrderPanel);
        dim.LocalScale = new Vector3(170f, 300f, 1f);
        SceneKit.Swallow(dim, new Vector2(0.04f, 0.04f), OrderPanel);
        var dimMenu = dim.AddComponent<GmMenu>();
        (dimMenu.GameScene, dimMenu.InstObj) = (root, menu);
        // The card takes the presses that miss its buttons, so only a tap beside it closes the menu.
        var card = SceneKit.Sprite(w, menu, "MenuPanel", Art.Puzzle.MenuPanel, new Vector2(0f, 0.6f), OrderPanel + 1);
        card.AddComponent<BoxCollider2D>().TapOrder = OrderPanel + 1;
        Button(w, menu, "YesBtn", Art.Buttons.Yes, new Vector2(-1.2f, 0.35f), new Vector2(2f, 0.84f), OrderPanel + 2, root, menu);
        Button(w, menu, "NoBtn", Art.Buttons.No, new Vector2(1.2f, 0.35f), new Vector2(2f, 0.84f), OrderPanel + 2, root, menu);
        Button(w, menu, "TopBtn", Art.Buttons.Title, new Vector2(0f, -0.75f), new Vector2(2.2f, 0.8f), OrderPanel + 2, root, menu);
        menu.SetActive(false);
        menu.AddComponent<BackTarget>().Close = () => GmMenu.Act(w, "NoBtn", root, menu);
        // Back on the bare puzzle asks whether to leave it, as the menu button does.
        root.AddComponent<BackTarget>().Close = () => GmMenu.Act(w, "MenuBtn", root, menu);

        SceneKit.Sprite(w, root, "TopBar", Art.Puzzle.TopBar, new Vector2(0f, TopBarY), OrderTopBar);
        gm.Digs = SceneKit.DigitRow(w, root, "Dig", Art.Digits.Big, 0.69f, 0.46f, TopBarY, OrderTopBarItems);
        Button(w, root, "PauseBtn", Art.Buttons.Pause, new Vector2(-2.7f, TopBarY), new Vector2(0.8f, 0.8f), OrderTopBarItems, root, pause);
        Button(w, root, "MenuBtn", Art.Buttons.Menu, new Vector2(2.7f, TopBarY), new Vector2(0.8f, 0.8f), OrderTopBarItems, root, menu);
        // Held, the finished picture shows faintly on the board under the pieces.
        var peek = SceneKit.Button(w, root, "PeekBtn", Art.Buttons.Peek, PeekBtnX, TopBarY, OrderTopBarItems, new Vector2(0.8f, 0.8f));
        gm.PeekButton = peek.AddComponent<PeekHold>();
        var picture = SceneKit.Sprite(w, root, "PeekPicture", own == null ? Art.Completed(level.Name, stage) : null, BoardCentre, OrderPeek).GetComponent<SpriteRenderer>()!;
        if (own != null) picture.Sprite = OwnPictureLibrary.Of(w).Whole(own.Picture);
        picture.Color = new Color(1f, 1f, 1f, PeekOpacity);
        picture.Enabled = false;
        gm.PeekPicture = picture;

        var (easy, easyBoards, easyPieces, easyPages) = Stage(w, root, gm, Easy, own == null && level == Easy.Def ? stage : null);
        var (hard, hardBoards, hardPieces, hardPages) = Stage(w, root, gm, Hard, own == null && level == Hard.Def ? stage : null);
        gm.BackArrow = Button(w, hard, "BackBtn", Art.Buttons.Back, BackBtnPosition, new Vector2(0.88f, 0.88f), OrderSlot, root, null);
        gm.NextArrow = Button(w, hard, "NextBtn", Art.Buttons.Next, NextBtnPosition, new Vector2(0.88f, 0.88f), OrderSlot, root, null);
        // Which page of how many: a dot each between the arrows, the page shown filled.
        var dotCount = hardPages.Length;
        gm.DotOn = w.Resources.LoadSprite(Art.Puzzle.PageDotOn);
        gm.DotOff = w.Resources.LoadSprite(Art.Puzzle.PageDot);
        gm.PageDots = new SpriteRenderer?[dotCount];
        for (var p = 0; p < dotCount; p++)
        {
            var x = (p - (dotCount - 1) / 2f) * PageDotPitch;
            // Each dot is a button to its page, with a box wider than the dot for a finger.
            var dot = Button(w, hard, PageDotName + p, Art.Puzzle.PageDot, new Vector2(x, BackBtnPosition.Y), PageDotBox, OrderSlot, root, null);
            dot.GetComponent<BoxCollider2D>()!.Size = PageDotBox;
            dot.AddComponent<AlternatePictures>().Sprites = new[] { gm.DotOn, gm.DotOff };
            gm.PageDots[p] = dot.GetComponent<SpriteRenderer>();
        }
        gm.TrayEmpty = SceneKit.Sprite(w, root, "TrayEmpty", Art.Puzzle.TrayEmpty, 0f, TrayY + 0.35f, OrderGrid).GetComponent<SpriteRenderer>();
        gm.TrayEmpty!.Enabled = false;
        gm.Celebration = Celebration(w, root);
        gm.EasyStage = easy;
        gm.HardStage = hard;
        gm.EasyBoards = easyBoards;
        gm.HardBoards = hardBoards;
        gm.EasyPieces = easyPieces;
        gm.HardPieces = hardPieces;
        gm.EasyPages = easyPages;
        gm.HardPages = hardPages;
        // Both stages start hidden; set-up shows the one being played.
        easy.SetActive(false);
        hard.SetActive(false);
        return root;
    }

    public const float PageDotPitch = 0.34f;

    /// <summary>The tray dots are named this and their page ("PageDot0").</summary>
    public const string PageDotName = "PageDot";

    public static readonly Vector2 PageDotBox = new(PageDotPitch, 0.7f);

    /// <summary>The peek button sits in the top bar between the timer and the menu button.</summary>
    public const float PeekBtnX = 1.72f;

    /// <summary>The finished picture under the pieces while the player peeks: over the slots, under every piece.</summary>
    public const int OrderPeek = OrderSlot + 1;
    public const float PeekOpacity = 0.35f;

    /// <summary>Where the clear's sparkles twinkle: on the board's frame, so the picture stays in view.</summary>
    public static readonly Vector2[] SparklePlaces =
    {
        new(-2.55f, 4.6f), new(2.55f, 4.6f), new(-2.6f, 1.9f), new(2.6f, 0.6f), new(-2.55f, -1.45f), new(2.55f, -1.45f), new(0.9f, 4.75f),
    };

    /// <summary>The clear's stamp and sparkles, shown when the last piece is in.</summary>
    private static GameObject Celebration(World w, GameObject root)
    {
        var o = w.Create("Celebration", root);
        var show = o.AddComponent<ClearShow>();
        // The stamp lands on the tray, under the finished picture, which stays in full view.
        show.Stamp = SceneKit.Sprite(w, o, "ClearStamp", Art.Puzzle.ClearStamp, 0f, TrayY + 0.1f, OrderCelebration + 1).GetComponent<SpriteRenderer>();
        show.Sparkles = SparklePlaces
            .Select((p, i) => SceneKit.Sprite(w, o, "Sparkle" + i, Art.Puzzle.Sparkle, p.X, p.Y, OrderCelebration).GetComponent<SpriteRenderer>())
            .ToArray();
        o.SetActive(false);
        return o;
    }

    /// <summary>One level's board, slots, tray pages and pieces; the slots of the stage being played hold its pieces' pictures.</summary>
    private static (GameObject stage, SpriteRenderer?[] boards, GameObject?[] pieces, GameObject?[] pages) Stage(World w, GameObject root, GmMng gm, LevelLayout l, int? played)
    {
        var stage = w.Create(l.Level + "Stage", root);
        SceneKit.Sprite(w, stage, "Grid", Art.Puzzle.Grid(l.Level), BoardCentre, OrderGrid);
        var n = l.Def.Pieces;
        var cell = CellSize(l);
        var boards = new SpriteRenderer?[n];
        for (var k = 0; k < n; k++)
        {
            var slot = w.Create("Board" + k, stage);
            slot.LocalPosition = new Vector3(SlotCentre(l, k), 0f);
            var r = slot.AddComponent<SpriteRenderer>();
            r.SortingOrder = OrderSlot;
            r.Enabled = false;
            if (played is { } s) r.Sprite = w.Resources.LoadSprite(Art.Piece(l.Level, s, k));
            var box = slot.AddComponent<BoxCollider2D>();
            box.Size = cell;
            box.Offset = Vector2.Zero;
            box.IsTrigger = true;
            box.Tappable = false;
            boards[k] = r;
        }
        var board = w.Create("Board", stage);
        var pageCount = l.Def.Pages;
        var pages = new GameObject?[pageCount];
        for (var p = 0; p < pageCount; p++) pages[p] = w.Create("Page" + p, stage);
        var pieces = new GameObject?[n];
        for (var i = 0; i < n; i++)
        {
            var piece = w.Create("Piece" + i, pages[i / l.PerPage]);
            piece.LocalPosition = new Vector3(TrayPosition(l, i), 0f);
            piece.LocalScale = new Vector3(l.PieceScale, l.PieceScale, 1f);
            var r = piece.AddComponent<SpriteRenderer>();
            r.SortingOrder = GmMng.PieceOrderBase + i;
            // A soft shadow under every loose piece makes it read as a piece lying on the tray.
            var shadow = w.Create(PieceMng.ShadowName, piece);
            shadow.LocalPosition = new Vector3(PieceMng.ShadowOffset, 0f);
            var sr = shadow.AddComponent<SpriteRenderer>();
            sr.Color = new Engine.Rendering.Color(0.16f, 0.09f, 0.03f, 0.35f);
            sr.SortingOrder = GmMng.PieceOrderBase - 1;
            // The keys lift a piece, carry it from slot to slot and put it down.
            piece.AddComponent<Focusable>().Carry = true;
            var pm = piece.AddComponent<PieceMng>();
            pm.gmMng = gm;
            pm.Board = board;
            pieces[i] = piece;
        }
        for (var p = 1; p < pageCount; p++) pages[p]!.SetActive(false);
        return (stage, boards, pieces, pages);
    }

    /// <summary>A button of this screen: its handler acts on the puzzle root and shows or hides inst.</summary>
    private static GameObject Button(World w, GameObject parent, string name, string path, Vector2 at, Vector2 fallbackSize, int order, GameObject scene, GameObject? inst)
    {
        var o = SceneKit.Button(w, parent, name, path, at.X, at.Y, order, fallbackSize);
        var menu = o.AddComponent<GmMenu>();
        menu.GameScene = scene;
        menu.InstObj = inst;
        return o;
    }
}
