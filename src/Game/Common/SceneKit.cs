using System.Numerics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Game.Common;

/// <summary>How the screens build their sprites, buttons, digit rows and full-screen backgrounds.</summary>
internal static class SceneKit
{
    /// <summary>Visible height of the 9:16 screen, in world units; backgrounds cover more.</summary>
    public static readonly Vector2 FullScreen = new(6.4f, 12.8f);

    public static GameObject Sprite(World w, GameObject parent, string name, string? sprite, float x, float y, int order, float scale = 1f)
    {
        var o = w.Create(name, parent);
        o.LocalPosition = new Vector3(x, y, 0f);
        o.LocalScale = new Vector3(scale, scale, 1f);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite == null ? null : w.Resources.LoadSprite(sprite);
        r.SortingOrder = order;
        return o;
    }

    public static GameObject Sprite(World w, GameObject parent, string name, string? sprite, Vector2 at, int order, float scale = 1f) =>
        Sprite(w, parent, name, sprite, at.X, at.Y, order, scale);

    /// <summary>
    /// A row of digit sprites named prefix + 0, 1, ...: element 0 is the units, rightmost at unitsX,
    /// each further digit pitch to the left. All start on the set's zero; each may show any digit
    /// of the set (<see cref="Art.Digits"/>).
    /// </summary>
    public static SpriteRenderer?[] DigitRow(World w, GameObject parent, string prefix, IReadOnlyList<string> digits, float unitsX, float pitch, float y, int order, int count = 4)
    {
        var faces = digits.Select(w.Resources.LoadSprite).ToArray();
        var digs = new SpriteRenderer?[count];
        for (var d = 0; d < count; d++)
        {
            var o = Sprite(w, parent, prefix + d.ToString(System.Globalization.CultureInfo.InvariantCulture), digits[0], unitsX - pitch * d, y, order);
            o.AddComponent<AlternatePictures>().Sprites = faces;
            digs[d] = o.GetComponent<SpriteRenderer>();
        }
        return digs;
    }

    /// <summary>
    /// A box over the whole of a panel (of the given size in its own units) that takes every press,
    /// so that nothing under the panel can be pressed.
    /// </summary>
    public static void Swallow(GameObject panel, Vector2 localSize, int order)
    {
        var box = panel.AddComponent<BoxCollider2D>();
        box.Size = localSize;
        box.Offset = Vector2.Zero;
        box.TapOrder = order;
    }

    /// <summary>
    /// A sprite with a trigger box fitted to its picture (or of the drawn size while the picture is
    /// missing). Its press order is its sorting order.
    /// </summary>
    public static GameObject Button(World w, GameObject parent, string name, string sprite, float x, float y, int order, Vector2 size, float scale = 1f)
    {
        var o = Sprite(w, parent, name, sprite, x, y, order, scale);
        var box = o.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        if (o.GetComponent<SpriteRenderer>()!.Sprite == null) box.Size = size;
        return o;
    }

    /// <summary>
    /// A full-screen picture whose box takes every press that no button of this screen takes, so
    /// nothing of the screen underneath can be hit through it. Not a trigger: it reports no
    /// overlaps to pieces or anything else that watches them.
    /// </summary>
    public static GameObject Backdrop(World w, GameObject parent, string name, string? sprite, int order, Color? tint = null)
    {
        var o = w.Create(name, parent);
        var r = o.AddComponent<SpriteRenderer>();
        r.SortingOrder = order;
        if (sprite != null)
        {
            r.Sprite = w.Resources.LoadSprite(sprite);
            if (r.Sprite != null && r.Sprite.WorldSize.X < 1f)
            {
                // A small swatch, stretched over the screen.
                var s = r.Sprite.WorldSize;
                o.LocalScale = new Vector3(FullScreen.X / s.X, FullScreen.Y / s.Y, 1f);
            }
        }
        if (tint is { } c) r.Color = c;
        var scale = o.LocalScale;
        Swallow(o, new Vector2(FullScreen.X / scale.X, FullScreen.Y / scale.Y), order);
        return o;
    }
}
