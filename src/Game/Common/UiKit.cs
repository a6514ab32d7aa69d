using System.Numerics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Game.Common;

/// <summary>
/// How the canvas screens build their parts (the launch screen, the alerts, the share panel, the
/// web page panel, the notices): rectangles, pictures that fall back to a plain colour when their
/// art is missing, texts, and buttons with a label. Sizes and positions are in canvas units.
/// </summary>
internal static class UiKit
{
    /// <summary>An empty rectangle under the parent, centred on it as authored (100 x 100).</summary>
    public static RectTransform Rect(World w, string name, GameObject parent) => w.Create(name, parent).AddComponent<RectTransform>();

    /// <summary>Anchors the rectangle to one point of its parent and places its pivot this far from it.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A band between two anchors of its parent (a bar along an edge, a column), on its own pivot.</summary>
    public static RectTransform Band(this RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>The picture at that path on the object, or the plain colour when the picture is missing.</summary>
    public static UiImage Image(World w, GameObject o, string sprite, Color fallback, bool takesPresses = true) =>
        Image(o, w.Resources.LoadSprite(sprite), fallback, takesPresses);

    /// <summary>That picture on the object, or the plain colour when there is none.</summary>
    public static UiImage Image(GameObject o, Sprite? sprite, Color fallback, bool takesPresses = true)
    {
        var img = o.AddComponent<UiImage>();
        img.Sprite = sprite;
        if (sprite == null) img.Color = fallback;
        img.RaycastTarget = takesPresses;
        return img;
    }

    /// <summary>A plain colour on the object (see-through ones still take presses unless told not to).</summary>
    public static UiImage Fill(GameObject o, Color colour, bool takesPresses = true)
    {
        var img = o.AddComponent<UiImage>();
        img.Color = colour;
        img.RaycastTarget = takesPresses;
        return img;
    }

    /// <summary>A text in its own rectangle under the parent.</summary>
    public static UiText Text(World w, GameObject parent, string name, string text, float size, Color colour, bool wrap = true)
    {
        var t = Rect(w, name, parent).GameObject.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = colour;
        t.Wrap = wrap;
        return t;
    }

    /// <summary>One line over the whole of its parent (a button's caption, a notice's words).</summary>
    public static UiText Label(World w, GameObject parent, string name, string text, float size, Color colour)
    {
        var rt = Rect(w, name, parent).Stretch();
        var t = rt.GameObject.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = colour;
        t.Wrap = false;
        return t;
    }

    /// <summary>A button: its picture (or the plain colour), the action on a click; the caller places it.</summary>
    public static RectTransform Button(World w, GameObject parent, string name, Sprite? sprite, Color fallback, Action onClick)
    {
        var rt = Rect(w, name, parent);
        Image(rt.GameObject, sprite, fallback);
        rt.GameObject.AddComponent<UiButton>().OnClick = onClick;
        return rt;
    }

    /// <summary>A button with a white caption over its picture, the caption named after the button.</summary>
    public static (RectTransform button, UiText label) Button(World w, GameObject parent, string name, Sprite? sprite, Color fallback, string caption, float captionSize, Action onClick)
    {
        var rt = Button(w, parent, name, sprite, fallback, onClick);
        return (rt, Label(w, rt.GameObject, name + "Label", caption, captionSize, Color.White));
    }
}
