using System.Numerics;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Engine.Rendering;

/// <summary>One thing to draw, in screen pixels (origin top-left, y down).</summary>
public abstract record DrawItem(Color Color);

/// <summary>
/// A picture: Position is where its pivot lands, Size its drawn size, Origin the pivot inside
/// that size, Rotation in degrees clockwise on screen.
/// </summary>
public sealed record SpriteItem(Sprite Sprite, Vector2 Position, Vector2 Size, Vector2 Origin, float Rotation, bool FlipX, bool FlipY, Color Color, string ObjectName)
    : DrawItem(Color);

/// <summary>A UI image (a plain colour when Sprite is null) filling a rectangle.</summary>
public sealed record ImageItem(Sprite? Sprite, UiRect Rect, bool PreserveAspect, Color Color, string ObjectName) : DrawItem(Color);

/// <summary>One line of UI text: top-left position, font size in pixels.</summary>
public sealed record TextItem(string Text, Vector2 Position, float FontPixels, Color Color, string ObjectName) : DrawItem(Color);

/// <summary>Everything one frame shows, back to front: sprites under the camera, then the canvases.</summary>
public sealed class DrawList
{
    public List<DrawItem> Items { get; } = new();

    /// <summary>The part of the screen the game uses; the rest (the bars) is drawn in <see cref="BarColor"/>.</summary>
    public UiRect Viewport { get; private set; }

    public Color BarColor { get; private set; } = Color.Black;

    /// <summary>The screen is wider than the game's area.</summary>
    public bool HasBars { get; private set; }

    /// <summary>The whole screen in pixels.</summary>
    public Vector2 ScreenSize { get; private set; }

    public IEnumerable<SpriteItem> Sprites => Items.OfType<SpriteItem>();
    public IEnumerable<ImageItem> Images => Items.OfType<ImageItem>();
    public IEnumerable<TextItem> Texts => Items.OfType<TextItem>();

    internal static DrawList Build(World world)
    {
        var list = new DrawList();
        var cam = world.Camera;
        list.Viewport = cam.Viewport;
        list.HasBars = list.Viewport.Width < world.App.ScreenWidth - 0.5f;
        list.BarColor = cam.BarColor;
        list.ScreenSize = new Vector2(world.App.ScreenWidth, world.App.ScreenHeight);
        var ppu = cam.PixelsPerUnit;
        var index = 0;
        var sprites = new List<(int order, int index, SpriteRenderer r)>();
        var canvases = new List<(int order, int index, Canvas c)>();
        foreach (var o in world.AllObjects())
        {
            index++;
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (c is SpriteRenderer r && r.Enabled && r.Sprite != null && r.Color.A > 0f) sprites.Add((r.SortingOrder, index, r));
                else if (c is Canvas cv && cv.Enabled) canvases.Add((cv.SortOrder, index, cv));
            }
        }
        foreach (var (_, _, r) in sprites.OrderBy(s => s.order).ThenBy(s => s.index))
        {
            var s = r.Sprite!;
            var o = r.GameObject;
            var scale = o.LossyScale;
            var size = new Vector2(s.WorldSize.X * MathF.Abs(scale.X), s.WorldSize.Y * MathF.Abs(scale.Y)) * ppu;
            var flipX = r.FlipX ^ (scale.X < 0f);
            var flipY = scale.Y < 0f;
            var origin = new Vector2(s.Pivot.X / s.Width * size.X, s.Pivot.Y / s.Height * size.Y);
            if (flipX) origin.X = size.X - origin.X;
            if (flipY) origin.Y = size.Y - origin.Y;
            var p = o.Position;
            var pos = cam.WorldToScreen(new Vector2(p.X, p.Y));
            list.Items.Add(new SpriteItem(s, pos, size, origin, -o.Rotation, flipX, flipY, r.Color, o.Name));
        }
        foreach (var (_, _, canvas) in canvases.OrderBy(c => c.order).ThenBy(c => c.index))
        {
            foreach (var o in canvas.GameObject.SelfAndDescendants())
            {
                if (!o.ActiveInHierarchy || Canvas.Of(o) != canvas) continue;
                var rt = o.GetComponent<RectTransform>();
                if (rt == null) continue;
                var rect = canvas.ToScreen(rt.Rect);
                foreach (var c in o.Components)
                {
                    if (c is UiImage img && img.Enabled && img.Color.A > 0f)
                    {
                        list.Items.Add(new ImageItem(img.Sprite, rect, img.PreserveAspect, img.Color, o.Name));
                    }
                    else if (c is UiText t && t.Enabled && t.Color.A > 0f && t.Text.Length > 0)
                    {
                        AddText(world, list, canvas, rt.Rect, t);
                    }
                }
            }
        }
        return list;
    }

    private static void AddText(World world, DrawList list, Canvas canvas, UiRect rect, UiText t)
    {
        var lines = TextLayout.Lines(world, t.Text, t.FontSize, t.Wrap ? rect.Width : float.PositiveInfinity);
        var lineH = t.FontSize * t.LineSpacing;
        var total = lines.Count * lineH;
        var top = t.VAlign switch
        {
            TextVAlign.Top => rect.Y + rect.Height,
            TextVAlign.Bottom => rect.Y + total,
            _ => rect.Y + rect.Height / 2f + total / 2f,
        };
        var k = canvas.ScaleFactor;
        var vp = world.Camera.Viewport;
        var screenH = vp.Y + vp.Height;
        for (var i = 0; i < lines.Count; i++)
        {
            var w = world.Platform.TextMeasurer.Width(lines[i], t.FontSize);
            var x = t.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - w,
                _ => rect.X + (rect.Width - w) / 2f,
            };
            // Centre the glyphs in their line box.
            var yTop = top - i * lineH - (lineH - t.FontSize) / 2f;
            list.Items.Add(new TextItem(lines[i], new Vector2(vp.X + x * k, screenH - yTop * k), t.FontSize * k, t.Color, t.GameObject.Name));
        }
    }
}
