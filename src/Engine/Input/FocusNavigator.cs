using System.Numerics;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Engine.Input;

/// <summary>
/// Playing by keys: Tab and Shift+Tab step a focus ring over the screen's buttons in reading
/// order, the arrows go to the nearest one that way, Enter or Space presses the one in the ring.
/// The press goes through the pointer, exactly as a click on the button's middle would (so the
/// input lock, the hold-off after a screen change and whatever is in front apply as to a click).
/// A <see cref="Focusable.Carry"/> object is lifted by Enter, carried by the arrows between the
/// stops its screen gives and put down by the next Enter; Escape puts it back where it was.
/// The ring shows at the first key and hides when the mouse is used.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>The canvas order of the ring: over everything.</summary>
    public const int RingOrder = 30000;

    public const string RingName = "FocusRing";

    /// <summary>How far outside the button the ring lies, and how thick it is (canvas units).</summary>
    public const float RingGap = 5f;
    public const float RingThickness = 5f;

    public static readonly Color RingColor = new(1f, 0.78f, 0.12f, 1f);
    public static readonly Color RingEdge = new(0.22f, 0.11f, 0.02f, 0.85f);

    private readonly World _world;
    private GameObject? _ring;
    private RectTransform? _ringRect;
    private Vector2 _anchor;
    private bool _hasAnchor;
    private Vector2 _liftPoint;
    private long _pressedFrame = -1;

    internal FocusNavigator(World world) => _world = world;

    /// <summary>The ring is shown (keys are in use).</summary>
    public bool Visible { get; private set; }

    /// <summary>What the ring is on.</summary>
    public GameObject? Focused { get; private set; }

    /// <summary>What the keys lifted and carry now.</summary>
    public GameObject? Carrying { get; private set; }

    /// <summary>The ring's rectangle on the screen, in pixels (while shown).</summary>
    public UiRect RingRect { get; private set; }

    private static bool IsNavigation(Key k) => k is Key.Tab or Key.Left or Key.Right or Key.Up or Key.Down or Key.Enter or Key.Space;

    /// <summary>Runs after the mouse's events of the frame and before the game's updates.</summary>
    internal void Step()
    {
        if (_world.Pointer.UsedThisFrame)
        {
            // The mouse takes over: whatever the keys held is the mouse's now.
            Visible = false;
            Carrying = null;
        }
        if (Carrying != null && (Carrying.IsDestroyed || !Carrying.ActiveInHierarchy || _world.Pointer.PressedObject != Carrying))
        {
            Carrying = null;
        }
        if (_putDownPending)
        {
            _putDownPending = false;
            if (Carrying != null) _world.Pointer.KeysUp(_liftPoint);
            Carrying = null;
        }
        var presses = _world.Keys.Presses;
        if (presses.Count > 0)
        {
            List<Target>? targets = null;
            foreach (var p in presses.ToArray())
            {
                if (p.Key == Key.Escape && Carrying != null)
                {
                    if (!_putDownPending) PutBack();
                    _world.Keys.Consume(Key.Escape);
                    continue;
                }
                if (!IsNavigation(p.Key) || p.Mods.HasFlag(KeyMods.Ctrl)) continue;
                if (Visible && Carrying != null)
                {
                    if (!_putDownPending) CarryKey(p.Key);
                    continue;
                }
                targets ??= Targets();
                if (!Visible)
                {
                    Visible = true;
                    // Shown again on the same screen it stays where it was; on a new screen it starts at the top.
                    if (Focused == null || targets.All(t => t.Object != Focused)) Focus(targets.Count > 0 ? targets[0] : null);
                    continue;
                }
                switch (p.Key)
                {
                    case Key.Tab:
                        Focus(Step(targets, p.Mods.HasFlag(KeyMods.Shift) ? -1 : 1));
                        break;
                    case Key.Enter or Key.Space:
                        Press(targets);
                        break;
                    default:
                        Focus(Toward(targets, Direction(p.Key)) ?? Step(targets, p.Key is Key.Right or Key.Down ? 1 : -1));
                        break;
                }
            }
        }
        if (Visible) Follow();
        else if (_ring is { ActiveSelf: true }) _ring.SetActive(false);
    }

    /// <summary>
    /// Called after the pointer took the keys' events: a lift the pointer did not take (held off,
    /// something in front) lifts nothing.
    /// </summary>
    internal void AfterPointer()
    {
        if (Carrying != null && _world.Pointer.PressedObject != Carrying) Carrying = null;
    }

    private static Vector2 Direction(Key k) => k switch
    {
        Key.Left => new Vector2(-1f, 0f),
        Key.Right => new Vector2(1f, 0f),
        Key.Up => new Vector2(0f, -1f),
        _ => new Vector2(0f, 1f),
    };

    private readonly record struct Target(GameObject Object, UiRect Rect, Vector2 Point, bool Carry);

    private void Focus(Target? t)
    {
        if (t is not { } target) return;
        Focused = target.Object;
        _anchor = target.Rect.Centre;
        _hasAnchor = true;
    }

    private Target? FirstOf(List<Target> targets)
    {
        if (targets.Count == 0) return null;
        if (_hasAnchor) return Nearest(targets, _anchor);
        return targets[0];
    }

    private static Target? Nearest(List<Target> targets, Vector2 to)
    {
        Target? best = null;
        var bestD = float.MaxValue;
        foreach (var t in targets)
        {
            var d = Vector2.DistanceSquared(t.Rect.Centre, to);
            if (d < bestD) (best, bestD) = (t, d);
        }
        return best;
    }

    private Target? Step(List<Target> targets, int by)
    {
        if (targets.Count == 0) return null;
        var i = targets.FindIndex(t => t.Object == Focused);
        if (i < 0) return FirstOf(targets);
        return targets[((i + by) % targets.Count + targets.Count) % targets.Count];
    }

    /// <summary>The nearest target that way: its middle within 60 degrees of the direction, the straighter and nearer the better.</summary>
    private Target? Toward(List<Target> targets, Vector2 dir)
    {
        var from = targets.FirstOrDefault(t => t.Object == Focused);
        if (from.Object == null) return null;
        return TowardFrom(targets.Where(t => t.Object != Focused).Select(t => (t, t.Rect.Centre)), from.Rect.Centre, dir)?.Item1;
    }

    private static (T, Vector2)? TowardFrom<T>(IEnumerable<(T item, Vector2 at)> items, Vector2 from, Vector2 dir)
    {
        (T, Vector2)? best = null;
        var bestScore = float.MaxValue;
        foreach (var (item, at) in items)
        {
            var d = at - from;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (across > along * 1.8f) continue;
            var score = along + across * 2f;
            if (score < bestScore) (best, bestScore) = ((item, at), score);
        }
        return best;
    }

    private void Press(List<Target> targets)
    {
        // One press a frame: a key mashed faster than the frames presses as often as a fast click.
        if (_pressedFrame == _world.FrameCount) return;
        var t = targets.FirstOrDefault(x => x.Object == Focused);
        if (t.Object == null) return;
        _pressedFrame = _world.FrameCount;
        var pointer = _world.Pointer;
        if (t.Carry)
        {
            if (_world.FindComponent<ICarryGuide>() is { MayLift: false }) return;
            pointer.KeysMove(t.Point);
            pointer.KeysDown(t.Point);
            Carrying = t.Object;
            _liftPoint = t.Point;
            return;
        }
        pointer.KeysMove(t.Point);
        pointer.KeysDown(t.Point);
        pointer.KeysUp(t.Point);
    }

    private void CarryKey(Key k)
    {
        var pointer = _world.Pointer;
        if (k is Key.Enter or Key.Space)
        {
            pointer.KeysUp(pointer.ScreenPosition);
            Carrying = null;
            return;
        }
        if (k == Key.Tab) return;
        var guide = _world.FindComponent<ICarryGuide>();
        if (guide == null || Carrying == null) return;
        var cam = _world.Camera;
        var stops = guide.CarryStops(Carrying).Select(s => (s, cam.WorldToScreen(s)));
        var here = pointer.ScreenPosition;
        if (TowardFrom(stops, here, Direction(k)) is { } next) pointer.KeysMove(next.Item2);
    }

    /// <summary>Back to where it was lifted this frame, and let go there the next (what is carried follows the pointer in its update).</summary>
    private void PutBack()
    {
        _world.Pointer.KeysMove(_liftPoint);
        _putDownPending = true;
    }

    private bool _putDownPending;

    // The last list of targets and the scene it was made for: a still scene keeps it. Two lists
    // taken in turn, so finding them again makes no garbage and a list just handed out stays whole.
    private List<Target>? _targets;
    private readonly List<Target>[] _targetLists = [new(), new()];
    private int _targetList;
    private (int hierarchy, int transforms, float w, float h, long tick) _targetsFor;

    // UI rectangles move without telling (a panel sliding in): looked at again twice a second anyway.
    private const int RecheckFrames = 30;

    /// <summary>Every button a press could reach now, in reading order: rows from the top, left to right in a row.</summary>
    private List<Target> Targets()
    {
        var stamp = (_world.HierarchyVersion, _world.TransformEpoch, (float)_world.App.ScreenWidth, (float)_world.App.ScreenHeight, _world.FrameCount / RecheckFrames);
        if (_targets != null && stamp == _targetsFor) return _targets;
        _targets = FindTargets();
        // Read again: finding them may have settled world transforms.
        _targetsFor = (_world.HierarchyVersion, _world.TransformEpoch, (float)_world.App.ScreenWidth, (float)_world.App.ScreenHeight, _world.FrameCount / RecheckFrames);
        return _targets;
    }

    private List<Target> FindTargets()
    {
        _targetList ^= 1;
        var list = _targetLists[_targetList];
        list.Clear();
        var cam = _world.Camera;
        var screen = cam.Viewport;
        var screenArea = screen.Width * screen.Height;
        _world.Lists.RefreshObjects();
        var objects = _world.Lists.Objects;
        for (var i = 0; i < objects.Length; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy || o == _ring) continue;
            var f = o.GetComponent<Focusable>();
            if (f is { Skip: true }) continue;
            var button = o.GetComponent<UiButton>();
            if (button != null)
            {
                if (!button.Enabled || !button.Interactable || o.GetComponent<RectTransform>() is not { } rt || Canvas.Of(o) is not { Enabled: true } canvas) continue;
                var r = canvas.ToScreen(rt.Rect);
                if (UiHit.At(_world, r.Centre).button != button) continue;
                list.Add(new Target(o, r, r.Centre, false));
                continue;
            }
            BoxCollider2D? box = null;
            var components = o.Components;
            for (var k = 0; k < components.Count && box == null; k++)
            {
                if (components[k] is BoxCollider2D { Enabled: true, Tappable: true } b) box = b;
            }
            if (box == null) continue;
            if (f == null)
            {
                // A button is a trigger box of its own size; a box over most of the screen only swallows presses.
                if (!box.IsTrigger) continue;
            }
            var (min, max) = box.WorldBounds();
            var rect = ScreenRect(min, max);
            if (f == null && rect.Width * rect.Height > 0.4f * screenArea) continue;
            var point = cam.WorldToScreen((min + max) / 2f);
            if (!screen.Contains(point) || UiHit.At(_world, point).hit || _world.Pointer.TopmostBoxAt((min + max) / 2f) != box) continue;
            if (f is { Carry: true } && SpriteRect(o) is { } pic) rect = pic;
            list.Add(new Target(o, rect, point, f is { Carry: true }));
        }
        SortInReadingOrder(list);
        return list;
    }

    private UiRect ScreenRect(Vector2 min, Vector2 max)
    {
        var cam = _world.Camera;
        var a = cam.WorldToScreen(new Vector2(min.X, max.Y));
        var b = cam.WorldToScreen(new Vector2(max.X, min.Y));
        return new UiRect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    /// <summary>Where an object's picture lies on the screen (a piece's whole shape, not its small drag box).</summary>
    private UiRect? SpriteRect(GameObject o)
    {
        if (o.GetComponent<SpriteRenderer>() is not { Sprite: { } s }) return null;
        var scale = o.LossyScale;
        var size = new Vector2(s.WorldSize.X * MathF.Abs(scale.X), s.WorldSize.Y * MathF.Abs(scale.Y));
        var off = s.CentreOffset * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var c = new Vector2(o.Position.X, o.Position.Y) + off;
        return ScreenRect(c - size / 2f, c + size / 2f);
    }

    internal static List<T> ReadingOrderOf<T>(List<T> items, Func<T, UiRect> rectOf)
    {
        var byTop = items.OrderBy(t => rectOf(t).Centre.Y).ToList();
        var rows = new List<List<T>>();
        foreach (var t in byTop)
        {
            var r = rectOf(t);
            var row = rows.Count > 0 ? rows[^1] : null;
            // Same row: its middle lies within the row's first item's height.
            if (row != null && MathF.Abs(rectOf(row[0]).Centre.Y - r.Centre.Y) < MathF.Min(rectOf(row[0]).Height, r.Height) / 2f) row.Add(t);
            else rows.Add(new List<T> { t });
        }
        return rows.SelectMany(row => row.OrderBy(t => rectOf(t).Centre.X)).ToList();
    }

    /// <summary>
    /// The same order as <see cref="ReadingOrderOf{T}"/>, in place and without garbage: by the
    /// middle's height, then row by row from the left (stable sorts, few buttons).
    /// </summary>
    private static void SortInReadingOrder(List<Target> list)
    {
        InsertionSort(list, 0, list.Count, static (a, b) => a.Rect.Centre.Y.CompareTo(b.Rect.Centre.Y));
        var row = 0;
        for (var i = 1; i <= list.Count; i++)
        {
            if (i < list.Count)
            {
                var (first, r) = (list[row].Rect, list[i].Rect);
                if (MathF.Abs(first.Centre.Y - r.Centre.Y) < MathF.Min(first.Height, r.Height) / 2f) continue;
            }
            InsertionSort(list, row, i, static (a, b) => a.Rect.Centre.X.CompareTo(b.Rect.Centre.X));
            row = i;
        }
    }

    private static void InsertionSort(List<Target> list, int from, int to, Comparison<Target> compare)
    {
        for (var i = from + 1; i < to; i++)
        {
            var t = list[i];
            var j = i - 1;
            for (; j >= from && compare(list[j], t) > 0; j--) list[j + 1] = list[j];
            list[j + 1] = t;
        }
    }

    /// <summary>Puts the ring round what is focused (or on the next best thing when that went away).</summary>
    private void Follow()
    {
        UiRect? rect = null;
        if (Carrying != null)
        {
            rect = SpriteRect(Carrying);
        }
        else
        {
            var targets = Targets();
            var t = Find(targets, Focused);
            if (t.Object == null && targets.Count > 0)
            {
                // Its screen went away (no button left under its top object): the new screen's
                // first button. Out of reach on the same screen (a piece just placed, a tray page
                // turned): the button nearest to where it was.
                var root = TopOf(Focused);
                var gone = Focused == null || Focused.IsDestroyed || targets.All(x => TopOf(x.Object) != root);
                var anchor = _anchor;
                Focus(gone ? targets[0] : FirstOf(targets));
                if (!gone) _anchor = anchor;
                t = Find(targets, Focused);
            }
            if (t.Object != null)
            {
                rect = t.Rect;
                _anchor = t.Rect.Centre;
            }
            else
            {
                Focused = null;
            }
        }
        if (rect is not { } r)
        {
            _ring?.SetActive(false);
            return;
        }
        RingRect = r;
        EnsureRing();
        var canvas = _ring!.GetComponent<Canvas>()!;
        var lo = canvas.FromScreen(new Vector2(r.X, r.Y + r.Height));
        var hi = canvas.FromScreen(new Vector2(r.X + r.Width, r.Y));
        _ringRect!.AnchoredPosition = lo;
        _ringRect.SizeDelta = hi - lo;
        if (!_ring.ActiveSelf) _ring.SetActive(true);
    }

    private static Target Find(List<Target> targets, GameObject? o)
    {
        foreach (var t in targets)
        {
            if (t.Object == o) return t;
        }
        return default;
    }

    private static GameObject? TopOf(GameObject? o)
    {
        while (o?.Parent != null) o = o.Parent;
        return o;
    }

    private void EnsureRing()
    {
        if (_ring is { IsDestroyed: false }) return;
        var root = _world.Create(RingName);
        root.SurvivesSceneLoads = true;
        root.AddComponent<Canvas>().SortOrder = RingOrder;
        var frame = _world.Create("Ring", root);
        _ringRect = frame.AddComponent<RectTransform>();
        _ringRect.AnchorMin = _ringRect.AnchorMax = _ringRect.Pivot = Vector2.Zero;
        // A dark edge under a bright band, so the ring reads on light and dark pictures alike.
        Bars(frame, RingGap + 2f, RingThickness + 4f, RingEdge);
        Bars(frame, RingGap, RingThickness, RingColor);
        _ring = root;
    }

    private void Bars(GameObject frame, float gap, float t, Color color)
    {
        // bottom, top, left, right: each along one side, reaching gap beyond the corners
        (Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 size, Vector2 at)[] sides =
        {
            (new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(2f * gap, t), new(0f, -gap)),
            (new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(2f * gap, t), new(0f, gap)),
            (new(0f, 0f), new(0f, 1f), new(0f, 0.5f), new(t, 2f * gap), new(-gap, 0f)),
            (new(1f, 0f), new(1f, 1f), new(1f, 0.5f), new(t, 2f * gap), new(gap, 0f)),
        };
        foreach (var (amin, amax, pivot, size, at) in sides)
        {
            var bar = _world.Create("RingBar", frame);
            var rt = bar.AddComponent<RectTransform>();
            rt.AnchorMin = amin;
            rt.AnchorMax = amax;
            rt.Pivot = pivot;
            rt.SizeDelta = size;
            rt.AnchoredPosition = at;
            var img = bar.AddComponent<UiImage>();
            img.Color = color;
            img.RaycastTarget = false;
        }
    }
}
