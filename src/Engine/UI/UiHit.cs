using System.Numerics;
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Engine.UI;

/// <summary>Which UI element a press at a screen point lands on.</summary>
internal static class UiHit
{
    /// <summary>hit: some UI element took the press; button: the button it belongs to, if any.</summary>
    public static (bool hit, UiButton? button) At(World world, Vector2 screen)
    {
        var canvases = world.FindComponents<Canvas>().Where(c => c.Enabled).ToList();
        // Top canvas first; within a canvas the last drawn element is on top.
        foreach (var canvas in canvases.Select((c, i) => (c, i)).OrderByDescending(x => x.c.SortOrder).ThenByDescending(x => x.i).Select(x => x.c))
        {
            var p = canvas.FromScreen(screen);
            var elements = canvas.GameObject.SelfAndDescendants().Where(o => o.ActiveInHierarchy && Canvas.Of(o) == canvas).Reverse();
            foreach (var o in elements)
            {
                var rt = o.GetComponent<RectTransform>();
                if (rt == null) continue;
                var button = o.GetComponent<UiButton>();
                var img = o.GetComponent<UiImage>();
                var takes = (button != null && button.Enabled) || (img != null && img.Enabled && img.RaycastTarget);
                if (!takes || !rt.Rect.Contains(p)) continue;
                return (true, button != null && button.Enabled ? button : ButtonAbove(o));
            }
        }
        return (false, null);
    }

    private static UiButton? ButtonAbove(GameObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            var b = p.GetComponent<UiButton>();
            if (b != null && b.Enabled) return b;
            if (p.GetComponent<Canvas>() != null) break;
        }
        return null;
    }
}
