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

    protected override void OnPointerDown()
    {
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
    }

    /// <summary>
    /// A piece let go past the screen's edge, over the top bar or on the tray's arrows would be
    /// out of reach: it is moved back just far enough that its middle lies in the play area.
    /// </summary>
    private void KeepInPlayArea()
    {
        var box = Box;
        if (box == null || gmMng == null) return;
        var (lo, hi) = box.WorldBounds();
        var (min, max) = PuzzleScreen.PlayArea(World, gmMng.Level, (hi.Y - lo.Y) / 2f);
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
    }
}
