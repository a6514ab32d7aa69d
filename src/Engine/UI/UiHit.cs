using System.Numerics;
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Engine.UI;

/// <summary>Which UI element a press at a screen point lands on.</summary>
internal static class UiHit
{
    /// <summary>hit: some UI element took the press; button: the button it belongs to, if any.</summary>
    public static (bool hit, UiButton? button) At(World world, Vector2 screen)
    {
        // The enabled canvases on active objects, each with the active elements it draws, in order
        // (kept by the scene's lists, so asking makes no garbage).
        var canvases = world.CurrentLists().Canvases;
        // Top canvas first (highest order; of equal orders the later); within a canvas the last
        // drawn element is on top. Few canvases: each turn picks the next one down.
        var after = (order: int.MaxValue, index: int.MaxValue);
        for (var n = 0; n < canvases.Length; n++)
        {
            var next = -1;
            for (var k = 0; k < canvases.Length; k++)
            {
                var key = (canvases[k].canvas.SortOrder, k);
                if (key.CompareTo(after) >= 0) continue;
                if (next < 0 || key.CompareTo((canvases[next].canvas.SortOrder, next)) > 0) next = k;
            }
            if (next < 0) break;
            after = (canvases[next].canvas.SortOrder, next);
            var (canvas, _, elements) = canvases[next];
            var p = canvas.FromScreen(screen);
            for (var e = elements.Length - 1; e >= 0; e--)
            {
                var o = elements[e];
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
