using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Engine.Physics;

/// <summary>
/// Once a frame, after tweens, compares which enabled boxes on active objects overlap a trigger
/// box with last frame, and tells both objects' behaviours of every overlap that began or ended.
/// A box that is disabled, deactivated or destroyed ends its overlaps.
/// </summary>
public sealed class TriggerSystem
{
    private readonly World _world;
    private Dictionary<(int, int), (BoxCollider2D a, BoxCollider2D b)> _last = new();

    internal TriggerSystem(World world) => _world = world;

    public int OverlapCount => _last.Count;

    internal void Step()
    {
        var boxes = _world.FindComponents<BoxCollider2D>().Where(b => b.IsActiveAndEnabled).ToList();
        var now = new Dictionary<(int, int), (BoxCollider2D, BoxCollider2D)>();
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var a = boxes[i];
                var b = boxes[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (a.GameObject == b.GameObject) continue;
                if (!a.Overlaps(b)) continue;
                var key = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
                now[key] = a.Id < b.Id ? (a, b) : (b, a);
            }
        }
        var ended = _last.Where(kv => !now.ContainsKey(kv.Key)).Select(kv => kv.Value).ToList();
        var begun = now.Where(kv => !_last.ContainsKey(kv.Key)).Select(kv => kv.Value).ToList();
        _last = now;
        foreach (var (a, b) in ended)
        {
            Tell(a.GameObject, b, exit: true);
            Tell(b.GameObject, a, exit: true);
        }
        foreach (var (a, b) in begun)
        {
            Tell(a.GameObject, b, exit: false);
            Tell(b.GameObject, a, exit: false);
        }
    }

    private void Tell(GameObject target, BoxCollider2D other, bool exit)
    {
        if (target.IsDestroyed) return;
        foreach (var c in target.Components.ToArray())
        {
            if (!c.IsActiveAndEnabled || c is BoxCollider2D) continue;
            if (exit) _world.Call(c, "OnTriggerExit", () => c.OnTriggerExit(other));
            else _world.Call(c, "OnTriggerEnter", () => c.OnTriggerEnter(other));
        }
    }
}
