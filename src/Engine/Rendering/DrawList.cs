using System.Numerics;
using PimboJigsaw.Engine.Scene;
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

public enum DrawKind : byte
{
    Sprite,
    Image,
    Text,
}

/// <summary>
/// One thing to draw, as a value: the renderer walks these (a frame's list is reused and makes
/// no garbage). Sprite fields: Sprite, Position, Size, Origin, Rotation, FlipX, FlipY. Image
/// fields: Sprite (null: plain colour), Rect, PreserveAspect. Text fields: Text, Position, FontPixels.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Sprite? Sprite;
    public Vector2 Position;
    public Vector2 Size;
    public Vector2 Origin;
    public float Rotation;
    public bool FlipX;
    public bool FlipY;
    public UiRect Rect;
    public bool PreserveAspect;
    public string? Text;
    public float FontPixels;
    public Color Color;
    public GameObject Object;

    public readonly string ObjectName => Object.Name;

    /// <summary>Adds what the command shows (everything but the object it came from) to a fingerprint.</summary>
    public readonly void AddLook(ref HashCode h)
    {
        h.Add(Kind);
        h.Add(Sprite is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Sprite));
        h.Add(Position);
        h.Add(Size);
        h.Add(Origin);
        h.Add(Rotation);
        h.Add(FlipX);
        h.Add(FlipY);
        h.Add(Rect);
        h.Add(PreserveAspect);
        h.Add(Text);
        h.Add(FontPixels);
        h.Add(Color);
    }

    /// <summary>Whether the two commands draw the same thing (the object they came from aside).</summary>
    public readonly bool LooksLike(in DrawCommand b) =>
        Kind == b.Kind && ReferenceEquals(Sprite, b.Sprite) && Position == b.Position && Size == b.Size &&
        Origin == b.Origin && Rotation == b.Rotation && FlipX == b.FlipX && FlipY == b.FlipY && Rect == b.Rect &&
        PreserveAspect == b.PreserveAspect && string.Equals(Text, b.Text, StringComparison.Ordinal) &&
        FontPixels == b.FontPixels && Color == b.Color;

    /// <summary>The same as a record, for readers that keep it.</summary>
    public readonly DrawItem ToItem() => Kind switch
    {
        DrawKind.Sprite => new SpriteItem(Sprite!, Position, Size, Origin, Rotation, FlipX, FlipY, Color, Object.Name),
        DrawKind.Image => new ImageItem(Sprite, Rect, PreserveAspect, Color, Object.Name),
        _ => new TextItem(Text!, Position, FontPixels, Color, Object.Name),
    };
}

/// <summary>Everything one frame shows, back to front: sprites under the camera, then the canvases.</summary>
public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[256];
    private int _count;
    // Sort keys (order in the high half, scene index in the low half) and what they sort.
    private long[] _spriteKeys = new long[256];
    private SpriteRenderer[] _sprites = new SpriteRenderer[256];
    private long[] _canvasKeys = new long[8];
    private int[] _canvasSlots = new int[8];

    private static long Key(int order, int index) => ((long)order << 32) | (uint)index;

    /// <summary>The commands of the frame, back to front.</summary>
    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, _count);

    /// <summary>The frame's items as records (a copy, made on each call).</summary>
    public List<DrawItem> Items
    {
        get
        {
            var items = new List<DrawItem>(_count);
            for (var i = 0; i < _count; i++) items.Add(_commands[i].ToItem());
            return items;
        }
    }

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

    /// <summary>
    /// A fingerprint of everything the frame shows: two lists with the same one draw the same
    /// picture (as far as a hash can tell), so the window need not draw the second.
    /// </summary>
    public int Signature()
    {
        var h = new HashCode();
        h.Add(_count);
        h.Add(Viewport);
        h.Add(BarColor);
        h.Add(ScreenSize);
        for (var i = 0; i < _count; i++) _commands[i].AddLook(ref h);
        return h.ToHashCode();
    }

    internal void Fill(World world)
    {
        _count = 0;
        var lists = world.CurrentLists();
        var cam = world.Camera;
        Viewport = cam.Viewport;
        HasBars = Viewport.Width < world.App.ScreenWidth - 0.5f;
        BarColor = cam.BarColor;
        ScreenSize = new Vector2(world.App.ScreenWidth, world.App.ScreenHeight);
        var ppu = cam.PixelsPerUnit;

        // Sprites: by sorting order, then scene order (the index makes every key distinct, so
        // the unstable sort gives one order).
        var renderers = lists.Renderers;
        if (_spriteKeys.Length < renderers.Length)
        {
            var size = Math.Max(renderers.Length, _spriteKeys.Length * 2);
            _spriteKeys = new long[size];
            _sprites = new SpriteRenderer[size];
        }
        var n = 0;
        foreach (var (r, index) in renderers)
        {
            if (!r.Enabled || r.Sprite == null || r.Color.A <= 0f || !r.GameObject.ActiveInHierarchy) continue;
            _spriteKeys[n] = Key(r.SortingOrder, index);
            _sprites[n++] = r;
        }
        Array.Sort(_spriteKeys, _sprites, 0, n);
        for (var i = 0; i < n; i++)
        {
            var r = _sprites[i];
            _sprites[i] = null!;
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
            ref var c = ref Next();
            c.Kind = DrawKind.Sprite;
            c.Sprite = s;
            c.Position = cam.WorldToScreen(new Vector2(p.X, p.Y));
            c.Size = size;
            c.Origin = origin;
            c.Rotation = -o.Rotation;
            c.FlipX = flipX;
            c.FlipY = flipY;
            c.Color = r.Color;
            c.Object = o;
        }

        var canvases = lists.Canvases;
        if (_canvasKeys.Length < canvases.Length)
        {
            _canvasKeys = new long[canvases.Length * 2];
            _canvasSlots = new int[canvases.Length * 2];
        }
        var m = 0;
        for (var k = 0; k < canvases.Length; k++)
        {
            var cv = canvases[k].canvas;
            if (!cv.Enabled) continue;
            _canvasKeys[m] = Key(cv.SortOrder, canvases[k].index);
            _canvasSlots[m++] = k;
        }
        Array.Sort(_canvasKeys, _canvasSlots, 0, m);
        for (var k = 0; k < m; k++)
        {
            var (canvas, _, elements) = canvases[_canvasSlots[k]];
            foreach (var o in elements)
            {
                if (!o.ActiveInHierarchy) continue;
                var rt = o.GetComponent<RectTransform>();
                if (rt == null) continue;
                var rtRect = rt.Rect;
                var rect = canvas.ToScreen(rtRect);
                var cs = o.Components;
                for (var j = 0; j < cs.Count; j++)
                {
                    var comp = cs[j];
                    if (comp is UiImage img && img.Enabled && img.Color.A > 0f)
                    {
                        ref var c = ref Next();
                        c.Kind = DrawKind.Image;
                        c.Sprite = img.Sprite;
                        c.Rect = rect;
                        c.PreserveAspect = img.PreserveAspect;
                        c.Color = img.Color;
                        c.Object = o;
                    }
                    else if (comp is UiText t && t.Enabled && t.Color.A > 0f && t.Text.Length > 0)
                    {
                        AddText(world, canvas, rtRect, t);
                    }
                }
            }
        }
        // Drop what the slots beyond this frame's end still point at.
        for (var i = _count; i < _commands.Length && _commands[i].Object != null; i++) _commands[i] = default;
    }

    private ref DrawCommand Next()
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_count++];
        c = default;
        return ref c;
    }

    private void AddText(World world, Canvas canvas, UiRect rect, UiText t)
    {
        var layout = t.Layout(rect.Width);
        var lines = layout.Lines;
        var lineH = t.FontSize * t.LineSpacing;
        var total = lines.Length * lineH;
        var top = t.VAlign switch
        {
            TextVAlign.Top => rect.Y + rect.Height,
            TextVAlign.Bottom => rect.Y + total,
            _ => rect.Y + rect.Height / 2f + total / 2f,
        };
        var k = canvas.ScaleFactor;
        var vp = world.Camera.Viewport;
        var screenH = vp.Y + vp.Height;
        for (var i = 0; i < lines.Length; i++)
        {
            var w = layout.Widths[i];
            var x = t.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - w,
                _ => rect.X + (rect.Width - w) / 2f,
            };
            // Centre the glyphs in their line box.
            var yTop = top - i * lineH - (lineH - t.FontSize) / 2f;
            ref var c = ref Next();
            c.Kind = DrawKind.Text;
            c.Text = lines[i];
            c.Position = new Vector2(vp.X + x * k, screenH - yTop * k);
            c.FontPixels = t.FontSize * k;
            c.Color = t.Color;
            c.Object = t.GameObject;
        }
    }
}
