using System.Globalization;
using System.Numerics;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Game.Screens.Puzzle;

/// <summary>
/// One puzzle piece: pressed, it grows to board size and follows the pointer; released over its
/// own slot it slides onto the slot and hands over to the slot's picture.
/// </summary>
public sealed class PieceMng : Component
{
    /// <summary>Below this world y a released piece is back in the tray and takes its tray scale again.</summary>
    public const float TrayTop = -1.6f;

    /// <summary>Slide speed onto the slot, world units per second.</summary>
    public const float SlideSpeed = 16f;

    /// <summary>While dragged only this middle area of the piece (local units) counts for overlaps.</summary>
    public static readonly Vector2 DragBox = new(0.5f, 0.5f);

    public int pieceNo;
    public GmMng? gmMng;
    public GameObject? Board;
    public GameObject? boardObj;
    public Vector3 boardPosi;
    public Vector3 posi;
    public Vector3 size;
    public Vector2 coll;
    public bool clickFlag;
    public bool matchFlag;

    // The slots the piece's box overlaps now, so that leaving a neighbour can tell whether the
    // piece still lies over its own slot alone.
    private readonly List<GameObject> _slotsUnder = new();

    /// <summary>The child that draws the piece's shadow.</summary>
    public const string ShadowName = "Shadow";

    /// <summary>Where the shadow lies under a piece resting in place, and under a lifted one (local units).</summary>
    public static readonly Vector2 ShadowOffset = new(0.05f, -0.07f);
    public static readonly Vector2 LiftedShadowOffset = new(0.12f, -0.18f);

    public SpriteRenderer? Shadow => GameObject.FindChild(ShadowName)?.GetComponent<SpriteRenderer>();

    public BoxCollider2D? Box => GameObject.GetComponent<BoxCollider2D>();

    public SpriteRenderer? Renderer => GameObject.GetComponent<SpriteRenderer>();

    /// <summary>Placed on its slot: the slot shows the picture now.</summary>
    public bool IsPlaced => Renderer is { Enabled: false };

    /// <summary>Records the size the box was fitted to at set-up.</summary>
    public void Init()
    {
        if (Box is { } box) coll = box.Size;
    }

    protected override void Awake()
    {
        clickFlag = false;
        matchFlag = false;
        posi = GameObject.Position;
        size = GameObject.LocalScale;
    }

    // Where the piece lay when it was picked up (a puzzle kept mid-drag keeps it there).
    private Vector3 _liftedFrom;
    private float _liftedScale;

    protected override void OnPointerDown()
    {
        _liftedFrom = GameObject.Position;
        _liftedScale = GameObject.LocalScale.X;
        GameObject.LocalScale = Vector3.One;
        // The box is taken out and put back smaller, so that the overlaps it has are reported
        // afresh: a piece picked up where it already lies over its own slot matches at once.
        var old = Box;
        var offset = old?.Offset ?? Vector2.Zero;
        if (old != null)
        {
            old.Enabled = false;
            World.Destroy(old);
        }
        var box = GameObject.AddComponent<BoxCollider2D>();
        box.Enabled = false;
        box.Size = DragBox;
        box.Offset = offset;
        box.Enabled = true;
        clickFlag = true;
        SetShadow(LiftedShadowOffset);
        gmMng?.BringToFront(this);
        // While it is carried the piece passes over the top bar too, not under it.
        SetOrders(PuzzleScreen.OrderDragged);
    }

    protected override void Update()
    {
        if (!clickFlag) return;
        var p = World.Pointer.WorldPosition;
        GameObject.Position = new Vector3(p.X, p.Y, posi.Z);
    }

    protected override void OnTriggerEnter(BoxCollider2D other)
    {
        if (SlotNumber(other.GameObject) is not { } n) return;
        if (!_slotsUnder.Contains(other.GameObject)) _slotsUnder.Add(other.GameObject);
        matchFlag = clickFlag && n == pieceNo;
        if (matchFlag) TakeSlot(other.GameObject);
    }

    /// <summary>
    /// Leaving a box clears the match, unless the piece now lies over its own slot and no other:
    /// a piece dragged into its slot across a neighbour (or across a button of the screen
    /// underneath) is home once the neighbour is behind it.
    /// </summary>
    protected override void OnTriggerExit(BoxCollider2D other)
    {
        _slotsUnder.Remove(other.GameObject);
        _slotsUnder.RemoveAll(o => o.IsDestroyed);
        matchFlag = clickFlag && _slotsUnder.Count == 1 && SlotNumber(_slotsUnder[0]) == pieceNo;
        if (matchFlag) TakeSlot(_slotsUnder[0]);
    }

    /// <summary>The number of a slot object ("Board" + n), or null for any other box.</summary>
    private static int? SlotNumber(GameObject o)
    {
        var name = o.Name.AsSpan();
        if (!name.StartsWith("Board", StringComparison.Ordinal)) return null;
        return int.TryParse(name[5..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    private void TakeSlot(GameObject slot)
    {
        boardObj = slot;
        boardPosi = slot.Position;
    }

    protected override void OnPointerUp()
    {
        var y = GameObject.Position.Y;
        var inTray = y < TrayTop;
        if (inTray) GameObject.LocalScale = size;
        var box = Box;
        if (box != null) box.Size = coll;
        var matched = matchFlag;
        if (!matched) KeepInPlayArea();
        var released = GameObject.Position;
        if (inTray && !matched && gmMng?.ShownPage is { } page)
        {
            // Tray rows lie closer together than the board thresholds: a piece put down in the
            // tray goes with the page the player sees, so it neither shows on every page nor
            // covers another page's piece.
            GameObject.SetParent(page, keepWorld: true);
        }
        else if (y > posi.Y + 1.0f || y < posi.Y - 0.5f)
        {
            GameObject.SetParent(Board, keepWorld: true);
        }
        clickFlag = false;
        SetShadow(ShadowOffset);
        gmMng?.BringToFront(this);
        if (matched && boardObj != null)
        {
            if (box != null) box.Enabled = false;
            World.Tweens.MoveTo(GameObject, new Vector2(boardPosi.X, boardPosi.Y), SlideSpeed).OnComplete(MatchCtr);
        }
        else
        {
            // Where it was let go decided its parent; now it moves off any piece it would hide.
            MoveOffOthers(inTray, released);
        }
        gmMng?.KeepProgress();
    }

    // ---- not hiding other pieces ---------------------------------------------------------------

    /// <summary>The share of a piece's box that is its body (the rest is the tabs' room), for covering.</summary>
    public const float BodyShare = 0.7f;

    /// <summary>How far from where it was let go a piece is looked for a free place on the board (world units).</summary>
    public const float FreeSearchRadius = 6f;

    public const float FreeSearchStep = 0.2f;

    /// <summary>Lying loose where it can be seen and picked up: not placed or sliding, not carried, on the board or the tray page shown.</summary>
    public bool IsLoose => !IsPlaced && Box is { Enabled: true } && !clickFlag && GameObject.ActiveInHierarchy;

    /// <summary>The piece's body in the world: its middle and half size.</summary>
    public (Vector2 centre, Vector2 half) Body()
    {
        if (Box is not { } box) return (new Vector2(GameObject.Position.X, GameObject.Position.Y), Vector2.Zero);
        var (lo, hi) = box.WorldBounds();
        return ((lo + hi) / 2f, (hi - lo) / 2f * BodyShare);
    }

    private static float Overlap(Vector2 c1, Vector2 h1, Vector2 c2, Vector2 h2)
    {
        var w = MathF.Min(c1.X + h1.X, c2.X + h2.X) - MathF.Max(c1.X - h1.X, c2.X - h2.X);
        var h = MathF.Min(c1.Y + h1.Y, c2.Y + h2.Y) - MathF.Max(c1.Y - h1.Y, c2.Y - h2.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    private List<(Vector2 centre, Vector2 half)> OthersLoose()
    {
        var list = new List<(Vector2, Vector2)>();
        if (gmMng == null) return list;
        foreach (var o in gmMng.Pieces)
        {
            if (o == null || o == GameObject || o.GetComponent<PieceMng>() is not { IsLoose: true } pm) continue;
            list.Add(pm.Body());
        }
        return list;
    }

    private static bool CoversAny(Vector2 c, Vector2 h, List<(Vector2 centre, Vector2 half)> others) =>
        others.Any(o => Overlap(c, h, o.centre, o.half) > 0f);

    /// <summary>
    /// A piece let go over more than half of another loose piece would hide it: it moves to the
    /// nearest place where it covers none. In the tray that is the nearest free place of the page
    /// shown; on the board the nearest free spot, on the same side of the tray's edge.
    /// </summary>
    private void MoveOffOthers(bool inTray, Vector3 released)
    {
        var others = OthersLoose();
        if (others.Count == 0) return;
        var (c, h) = Body();
        if (!others.Any(o => Overlap(c, h, o.centre, o.half) > 0.5f * 4f * o.half.X * o.half.Y)) return;
        var offset = c - new Vector2(released.X, released.Y);
        Vector2? best = null;
        if (inTray && gmMng != null)
        {
            var bestD = float.MaxValue;
            foreach (var place in TrayPlaces())
            {
                var at = place + offset;
                if (CoversAny(at, h, others)) continue;
                var d = Vector2.DistanceSquared(at, c);
                if (d < bestD) (best, bestD) = (at, d);
            }
        }
        best ??= NearestFree(c, h, others, inTray);
        if (best is not { } to) return;
        var p = GameObject.Position;
        GameObject.Position = new Vector3(p.X + to.X - c.X, p.Y + to.Y - c.Y, p.Z);
    }

    /// <summary>The nearest spot to c (rings outward) where a body of half size h covers none of the others and stays in the play area.</summary>
    private Vector2? NearestFree(Vector2 c, Vector2 h, List<(Vector2 centre, Vector2 half)> others, bool inTray)
    {
        if (gmMng == null) return null;
        var (min, max) = PuzzleScreen.PlayArea(World, gmMng.Level, h.Y / BodyShare);
        // The piece stays on the side of the tray's edge it was let go on (its scale and parent go with that side).
        if (inTray) max.Y = MathF.Min(max.Y, TrayTop - 0.01f);
        else min.Y = MathF.Max(min.Y, TrayTop + 0.01f);
        for (var r = FreeSearchStep; r <= FreeSearchRadius; r += FreeSearchStep)
        {
            var steps = Math.Max(8, (int)(2f * MathF.PI * r / FreeSearchStep));
            Vector2? best = null;
            var bestD = float.MaxValue;
            for (var i = 0; i < steps; i++)
            {
                var a = 2f * MathF.PI * i / steps;
                var at = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                if (at.X < min.X || at.X > max.X || at.Y < min.Y || at.Y > max.Y || CoversAny(at, h, others)) continue;
                var d = Vector2.DistanceSquared(at, c);
                if (d < bestD) (best, bestD) = (at, d);
            }
            if (best != null) return best;
        }
        return null;
    }

    /// <summary>The tray grid's places on a page, in the world.</summary>
    private IEnumerable<Vector2> TrayPlaces()
    {
        if (gmMng == null) yield break;
        var layout = gmMng.Level == PuzzleScreen.Hard.Def ? PuzzleScreen.Hard : PuzzleScreen.Easy;
        for (var j = 0; j < layout.PerPage; j++) yield return PuzzleScreen.TrayPosition(layout, j);
    }

    /// <summary>
    /// Where the keys put a carried piece back in the tray: the free place of the page shown
    /// nearest to where it was picked up (its own, when it came from there).
    /// </summary>
    public Vector2 TrayStop()
    {
        var from = new Vector2(_liftedFrom.X, _liftedFrom.Y);
        var others = OthersLoose();
        var (_, h) = Body();
        // At tray scale, as it will lie there.
        var k = clickFlag && MathF.Abs(GameObject.LocalScale.X) > 0f ? size.X / GameObject.LocalScale.X : 1f;
        h *= MathF.Abs(k);
        Vector2? best = null;
        var bestD = float.MaxValue;
        foreach (var place in TrayPlaces())
        {
            if (CoversAny(place, h, others)) continue;
            var d = Vector2.DistanceSquared(place, from);
            if (d < bestD) (best, bestD) = (place, d);
        }
        return best ?? (from.Y < TrayTop ? from : new Vector2(0f, PuzzleScreen.TrayY));
    }

    // ---- kept and laid out again ---------------------------------------------------------------

    /// <summary>How the piece lies now, for the puzzle in progress (a carried one: where it was picked up).</summary>
    public KeptPiece Kept()
    {
        var placed = IsPlaced || Box is { Enabled: false };
        var at = clickFlag ? _liftedFrom : GameObject.Position;
        var scale = clickFlag ? _liftedScale : GameObject.LocalScale.X;
        var order = clickFlag ? GmMng.PieceOrderBase + (gmMng?.Pieces.Length ?? 0) : Renderer?.SortingOrder ?? GmMng.PieceOrderBase;
        return new KeptPiece(pieceNo, placed, GameObject.Parent?.Name ?? "Board", at.X, at.Y, MathF.Abs(scale), order);
    }

    /// <summary>Lays the piece where a kept puzzle had it: under that parent, at that place, scale and draw order.</summary>
    public void LayAt(GameObject? parent, Vector2 at, float scale, int order)
    {
        if (parent != null) GameObject.SetParent(parent, keepWorld: true);
        GameObject.LocalScale = new Vector3(scale, scale, 1f);
        GameObject.Position = new Vector3(at.X, at.Y, posi.Z);
        if (Renderer is { } r) r.SortingOrder = order;
    }

    /// <summary>Placed at once on its slot (a kept puzzle's placed piece), as the end of its slide would.</summary>
    public void PlaceAtOnce(GameObject slot)
    {
        TakeSlot(slot);
        GameObject.Position = new Vector3(boardPosi.X, boardPosi.Y, posi.Z);
        if (Box is { } box) box.Enabled = false;
        var r = Renderer;
        if (r == null || !r.Enabled) return;
        r.Enabled = false;
        if (Shadow is { } shadow) shadow.Enabled = false;
        if (slot.GetComponent<SpriteRenderer>() is { } s) s.Enabled = true;
        GmMng.PutCnt++;
    }

    /// <summary>
    /// A piece let go past the screen's edge, over the top bar or on the tray's arrows would be
    /// out of reach: it is moved back just far enough that its middle lies in the play area and
    /// its body (the tabs aside) on the screen and under the bar, so none of it is cut off.
    /// </summary>
    private void KeepInPlayArea()
    {
        var box = Box;
        if (box == null || gmMng == null) return;
        var (lo, hi) = box.WorldBounds();
        var (min, max) = PuzzleScreen.PlayArea(World, gmMng.Level, (hi.Y - lo.Y) / 2f);
        var cam = World.Camera;
        var body = (hi - lo) / 2f * BodyShare;
        min = Vector2.Max(min, new Vector2(cam.Position.X - cam.HalfWidth, cam.Position.Y - cam.OrthographicSize) + body);
        max = Vector2.Min(max, new Vector2(cam.Position.X + cam.HalfWidth, PuzzleScreen.TopBarY - PuzzleScreen.TopBarHalfHeight) - body);
        var c = (lo + hi) / 2f;
        var to = Vector2.Clamp(c, min, max);
        if (to == c) return;
        var p = GameObject.Position;
        GameObject.Position = new Vector3(p.X + to.X - c.X, p.Y + to.Y - c.Y, p.Z);
    }

    /// <summary>The piece and its shadow draw at this order (the shadow just under it).</summary>
    private void SetOrders(int order)
    {
        if (Renderer is { } r) r.SortingOrder = order;
        if (Shadow is { } s) s.SortingOrder = order - 1;
    }

    private void SetShadow(Vector2 offset)
    {
        if (GameObject.FindChild(ShadowName) is { } o) o.LocalPosition = new Vector3(offset, o.LocalPosition.Z);
    }

    /// <summary>The slide has ended: the slot takes over the picture, and the last piece ends the puzzle.</summary>
    public void MatchCtr()
    {
        var r = Renderer;
        if (r == null || !r.Enabled) return; // placed already
        r.Enabled = false;
        if (Shadow is { } shadow) shadow.Enabled = false;
        var slot = boardObj?.GetComponent<SpriteRenderer>();
        if (slot != null) slot.Enabled = true;
        GmMng.PutCnt++;
        if (GmMng.PutCnt == GmMng.PieceCnt) gmMng?.StartClear();
        else gmMng?.KeepProgress();
    }
}
