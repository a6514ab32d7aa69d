using System.Numerics;
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Engine.UI;

/// <summary>
/// A UI rectangle within its parent's rectangle (or the canvas): anchors as fractions of the
/// parent, a pivot as a fraction of itself, the pivot's position from the anchors, and the size
/// beyond what the anchors span. Canvas units, y up.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Sets anchors and pivot to one point of the parent (0..1 each).</summary>
    public RectTransform Anchor(float x, float y)
    {
        AnchorMin = AnchorMax = new Vector2(x, y);
        Pivot = new Vector2(x, y);
        return this;
    }

    /// <summary>Stretches over the whole parent.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>The rectangle in canvas units (origin bottom-left of the canvas).</summary>
    public UiRect Rect
    {
        get
        {
            var parent = ParentRect();
            var pmin = new Vector2(parent.X, parent.Y);
            var psize = new Vector2(parent.Width, parent.Height);
            var amin = pmin + psize * AnchorMin;
            var amax = pmin + psize * AnchorMax;
            var size = amax - amin + SizeDelta;
            var pivotPos = Vector2.Lerp(amin, amax, Pivot) + AnchoredPosition;
            var min = pivotPos - size * Pivot;
            return new UiRect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>The height the layout gives this rectangle now.</summary>
    public float Height => Rect.Height;

    private UiRect ParentRect()
    {
        for (var p = GameObject.Parent; p != null; p = p.Parent)
        {
            var rt = p.GetComponent<RectTransform>();
            if (rt != null) return rt.Rect;
            var c = p.GetComponent<Canvas>();
            if (c != null)
            {
                var s = c.Size;
                return new UiRect(0f, 0f, s.X, s.Y);
            }
        }
        var own = Canvas.Of(GameObject);
        var size = own?.Size ?? new Vector2(640f, 960f);
        return new UiRect(0f, 0f, size.X, size.Y);
    }
}
