using System.Numerics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Game.Common;

/// <summary>How the screens build their sprites, buttons and full-screen backgrounds.</summary>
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
        var box = o.AddComponent<BoxCollider2D>();
        box.IsTrigger = false;
        box.TapOrder = order;
        var scale = o.LocalScale;
        box.Size = new Vector2(FullScreen.X / scale.X, FullScreen.Y / scale.Y);
        box.Offset = Vector2.Zero;
        return o;
    }
}
