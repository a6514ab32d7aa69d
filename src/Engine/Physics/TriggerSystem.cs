using System.Numerics;
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Engine.Physics;

/// <summary>
/// Once a frame, after tweens, compares which enabled boxes on active objects overlap a trigger
/// box with last frame, and tells both objects' behaviours of every overlap that began or ended.
/// A box that is disabled, deactivated or destroyed ends its overlaps.
/// Only boxes that moved (or changed size, or just appeared) are tested again: the overlaps of
/// two boxes that both stayed put cannot have changed. A moved box is tested against the others
/// as a sweep over their left edges, so far-away boxes cost one comparison each.
/// </summary>
public sealed class TriggerSystem
{
    private readonly World _world;

    // Overlaps of last frame, by pair key (smaller id in the high half).
    private readonly Dictionary<long, (BoxCollider2D a, BoxCollider2D b)> _last = new();
    private readonly List<(BoxCollider2D a, BoxCollider2D b)> _ended = new();
    private readonly List<(BoxCollider2D a, BoxCollider2D b)> _begun = new();
    private readonly List<long> _endedKeys = new();

    // This frame's boxes, their bounds, and the boxes ordered by left edge for the sweep.
    private BoxCollider2D[] _boxes = [];
    private Bounds[] _bounds = [];
    private float[] _sweepKeys = [];
    private int[] _sweep = [];
    private int _count;
    private int _frame;

    internal TriggerSystem(World world) => _world = world;

    public int OverlapCount => _last.Count;

    private struct Bounds
    {
        public Vector2 Min;
        public Vector2 Max;
    }

    internal void Step()
    {
        _frame++;
        var all = _world.CurrentLists().Boxes;
        if (_boxes.Length < all.Length)
        {
            var size = Math.Max(all.Length, _boxes.Length * 2);
            _boxes = new BoxCollider2D[size];
            _bounds = new Bounds[size];
            _sweepKeys = new float[size];
            _sweep = new int[size];
        }
        _count = 0;
        var anyMoved = false;
        foreach (var b in all)
        {
            if (!b.IsActiveAndEnabled) continue;
            var (min, max) = b.WorldBounds();
            var i = _count++;
            _boxes[i] = b;
            _bounds[i] = new Bounds { Min = min, Max = max };
            // A box moved if it was not here last frame or its bounds changed.
            var moved = b.SeenFrame != _frame - 1 || b.LastMin != min || b.LastMax != max;
            b.Moved = moved;
            b.FrameIndex = i;
            b.SeenFrame = _frame;
            b.LastMin = min;
            b.LastMax = max;
            anyMoved |= moved;
        }
        for (var i = _count; i < _boxes.Length && _boxes[i] != null; i++) _boxes[i] = null!;

        // Overlaps that ended: a box gone, or a box that moved apart.
        _ended.Clear();
        _endedKeys.Clear();
        foreach (var (key, pair) in _last)
        {
            var (a, b) = pair;
            var gone = a.SeenFrame != _frame || b.SeenFrame != _frame;
            if (gone || (!a.IsTrigger && !b.IsTrigger) || ((a.Moved || b.Moved) && !Overlap(a.LastMin, a.LastMax, b.LastMin, b.LastMax)))
            {
                _ended.Add(pair);
                _endedKeys.Add(key);
            }
        }
        foreach (var k in _endedKeys) _last.Remove(k);

        // Overlaps that began: only a moved box can start one.
        _begun.Clear();
        if (anyMoved)
        {
            for (var i = 0; i < _count; i++)
            {
                _sweepKeys[i] = _bounds[i].Min.X;
                _sweep[i] = i;
            }
            Array.Sort(_sweepKeys, _sweep, 0, _count);
            for (var i = 0; i < _count; i++)
            {
                var a = _boxes[i];
                if (!a.Moved) continue;
                var ab = _bounds[i];
                for (var s = 0; s < _count; s++)
                {
                    // The sweep is in order of left edges: past the moved box's right edge, nothing more can overlap.
                    if (_sweepKeys[s] >= ab.Max.X) break;
                    var j = _sweep[s];
                    if (j == i) continue;
                    var b = _boxes[j];
                    if (b.Moved && j < i) continue; // that pair was tested from the other side
                    if (!a.IsTrigger && !b.IsTrigger) continue;
                    if (a.GameObject == b.GameObject) continue;
                    var bb = _bounds[j];
                    if (!Overlap(ab.Min, ab.Max, bb.Min, bb.Max)) continue;
                    var (lo, hi) = a.Id < b.Id ? (a, b) : (b, a);
                    var key = ((long)lo.Id << 32) | (uint)hi.Id;
                    if (_last.TryAdd(key, (lo, hi))) _begun.Add((lo, hi));
                }
            }
            // Begun overlaps are told in scene order of their boxes, as a full check would find them.
            if (_begun.Count > 1) SortBegun();
        }

        foreach (var (a, b) in _ended)
        {
            Tell(a.GameObject, b, exit: true);
            Tell(b.GameObject, a, exit: true);
        }
        foreach (var (a, b) in _begun)
        {
            Tell(a.GameObject, b, exit: false);
            Tell(b.GameObject, a, exit: false);
        }
        _ended.Clear();
        _begun.Clear();
    }

    private static bool Overlap(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1) =>
        a0.X < b1.X && b0.X < a1.X && a0.Y < b1.Y && b0.Y < a1.Y;

    private void SortBegun()
    {
        // Insertion sort by the pair's first and second box in this frame's scene order; few items.
        for (var i = 1; i < _begun.Count; i++)
        {
            var x = _begun[i];
            var j = i - 1;
            while (j >= 0 && Before(x, _begun[j]))
            {
                _begun[j + 1] = _begun[j];
                j--;
            }
            _begun[j + 1] = x;
        }
    }

    private static bool Before((BoxCollider2D a, BoxCollider2D b) x, (BoxCollider2D a, BoxCollider2D b) y)
    {
        var (x0, x1) = Order(x);
        var (y0, y1) = Order(y);
        return x0 != y0 ? x0 < y0 : x1 < y1;
    }

    private static (int, int) Order((BoxCollider2D a, BoxCollider2D b) p)
    {
        int i = p.a.FrameIndex, j = p.b.FrameIndex;
        return i < j ? (i, j) : (j, i);
    }

    private void Tell(GameObject target, BoxCollider2D other, bool exit)
    {
        if (target.IsDestroyed) return;
        var cs = target.Components;
        for (var i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!c.IsActiveAndEnabled || c is BoxCollider2D) continue;
            try
            {
                if (exit) c.OnTriggerExit(other);
                else c.OnTriggerEnter(other);
            }
            catch (Exception e)
            {
                _world.Log.Error($"{c.GetType().Name} on '{c.Name}' {(exit ? "OnTriggerExit" : "OnTriggerEnter")} failed: {e}");
            }
            if (target.IsDestroyed) return;
        }
    }
}
