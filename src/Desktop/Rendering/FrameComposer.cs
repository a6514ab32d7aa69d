using System.Numerics;
using System.Runtime.InteropServices;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace PimboJigsaw.Desktop.Rendering;

/// <summary>
/// Draws the game into the window at the window's own pixel size, keeping what stands still.
///
/// Every command of a frame's list is matched with the same object's command of the frame before.
/// The still layer holds, at the window's resolution, the bars and everything below the lowest
/// command that changed during the last <see cref="StillAfterSeconds"/> (backdrop, board, tray,
/// placed pieces); it is drawn again only when what it holds changes (a piece picked up from below,
/// a new screen, a moved piece settling, a resize). A frame is the still layer copied to the back
/// buffer with the commands above it drawn over (the carried piece, the digits, a tween).
///
/// When the window can be shown in part (see <see cref="PimboJigsaw.Desktop.Window.FramePresenter"/>), a
/// frame whose still layer holds redraws only the boxes of what changed since the frame before,
/// where it was and where it is: the still layer under them and whatever above it reaches into
/// them, in order.
/// </summary>
public sealed class FrameComposer : IDisposable
{
    /// <summary>A command that changed within this time is drawn over the still layer, not in it.</summary>
    public const double StillAfterSeconds = 1.5;

    /// <summary>More boxes than this in a frame are joined into one.</summary>
    public const int MaxParts = 4;

    private readonly DrawListRenderer _renderer;
    private readonly TextureCache _textures;
    private readonly Dictionary<(GameObject, int), Item> _items = new();
    private readonly List<UiRect> _dirty = new(16);
    private readonly Window.FramePresenter.Rect[] _parts = new Window.FramePresenter.Rect[MaxParts];
    private RenderTexture2D _still;
    private bool _stillMade; // the layer's texture exists
    private bool _hasStill; // a frame was drawn (the first is drawn without the layer)
    private int _stillSignature;
    private bool _stillValid;
    private int _stamp;

    private struct Item
    {
        public DrawCommand Last;
        public UiRect Bounds;
        public double ChangedAt;
        public int Stamp;
    }

    public FrameComposer(DrawListRenderer renderer, TextureCache textures)
    {
        _renderer = renderer;
        _textures = textures;
    }

    private readonly HashSet<GameObject> _shownRoots = new(ReferenceEqualityComparer.Instance);

    /// <summary>The top-level objects (screens) something of which the last drawn frame showed, above what covers the whole screen.</summary>
    public IReadOnlySet<GameObject> ShownRoots => _shownRoots;

    /// <summary>Times the still layer was drawn, frames drawn whole, frames drawn in part.</summary>
    public long StillBuilds { get; private set; }
    public long WholeFrames { get; private set; }
    public long PartFrames { get; private set; }

    /// <summary>The still layer must be drawn again (the context lost it, a capture drew over the state).</summary>
    public void Invalidate() => _stillValid = false;

    /// <summary>
    /// Draws the frame into the back buffer and shows it. The window is ww x wh pixels; box maps
    /// the game's screen into it. Whole forces a whole frame (first frame, focus, keep-alive).
    /// </summary>
    public void Compose(DrawList list, WindowBox box, int ww, int wh, double now, bool whole, Window.FramePresenter presenter)
    {
        var commands = list.Commands;
        _renderer.RequireGlyphs(commands);
        var split = Track(commands, now);
        NoteShownRoots(commands, _renderer.FirstVisible(commands, commands.Length, list.Viewport, box.Scale));

        var signature = StillSignature(list, commands, split, box, ww, wh);
        if (!_hasStill)
        {
            // The first frame goes straight to the window: making the layer and drawing it twice
            // would hold the first picture back (on a software renderer each new way of drawing is
            // compiled first); the layer is made on the next frame drawn.
            _renderer.PrepareBars(list, box.Scale);
            Raylib.BeginDrawing();
            DrawLayer(list, commands, commands.Length, box, ww, wh);
            presenter.PresentWhole(ww, wh);
            _hasStill = true;
            _stillValid = false;
            WholeFrames++;
            return;
        }
        if (!_stillValid || signature != _stillSignature)
        {
            BuildStill(list, commands, split, box, ww, wh);
            _stillSignature = signature;
            _stillValid = true;
            whole = true;
        }

        var area = box.ToWindow(list.Viewport);
        Raylib.BeginDrawing();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        if (whole || !presenter.Partial)
        {
            DrawPart(commands, split, box, new Window.FramePresenter.Rect(0, 0, ww, wh), area, null);
            presenter.PresentWhole(ww, wh);
            WholeFrames++;
            return;
        }
        var n = Parts(box, ww, wh);
        for (var i = 0; i < n; i++) DrawPart(commands, split, box, _parts[i], area, box.ToGame(_parts[i]));
        presenter.Present(_parts.AsSpan(0, n), wh);
        PartFrames++;
    }

    // Blend factors: colour over colour as usual, but coverage adds up, so the screen stays opaque.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>
    /// Matches the frame's commands with the last frame's, notes the boxes of what changed, and
    /// returns the index of the lowest command that changed lately (the length when none did).
    /// </summary>
    private int Track(ReadOnlySpan<DrawCommand> commands, double now)
    {
        _stamp++;
        _dirty.Clear();
        var split = commands.Length;
        GameObject? previous = null;
        var nth = 0;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            nth = ReferenceEquals(c.Object, previous) ? nth + 1 : 0;
            previous = c.Object;
            ref var item = ref CollectionsMarshal.GetValueRefOrAddDefault(_items, (c.Object, nth), out var known);
            var bounds = _renderer.Bounds(in c);
            if (!known)
            {
                // Something new is still until it changes.
                item.ChangedAt = double.NegativeInfinity;
                _dirty.Add(bounds);
            }
            else if (item.Stamp == _stamp || !item.Last.LooksLike(c))
            {
                item.ChangedAt = now;
                _dirty.Add(item.Bounds);
                _dirty.Add(bounds);
            }
            item.Last = c;
            item.Bounds = bounds;
            item.Stamp = _stamp;
            if (split == commands.Length && now - item.ChangedAt < StillAfterSeconds) split = i;
        }
        // What is gone leaves its box to be drawn again.
        foreach (var (key, item) in _items)
        {
            if (item.Stamp == _stamp) continue;
            _dirty.Add(item.Bounds);
            _items.Remove(key);
        }
        return split;
    }

    private void NoteShownRoots(ReadOnlySpan<DrawCommand> commands, int from)
    {
        _shownRoots.Clear();
        GameObject? previous = null;
        for (var i = from; i < commands.Length; i++)
        {
            var o = commands[i].Object;
            if (ReferenceEquals(o, previous)) continue;
            previous = o;
            while (o.Parent is { } parent) o = parent;
            _shownRoots.Add(o);
        }
    }

    /// <summary>A fingerprint of what the still layer shows.</summary>
    private int StillSignature(DrawList list, ReadOnlySpan<DrawCommand> commands, int split, WindowBox box, int ww, int wh)
    {
        var h = new HashCode();
        h.Add(ww);
        h.Add(wh);
        h.Add(box);
        h.Add(split);
        h.Add(list.Viewport);
        h.Add(list.BarColor);
        h.Add(_textures.SettledVersion);
        for (var i = 0; i < split; i++) commands[i].AddLook(ref h);
        return h.ToHashCode();
    }

    private void BuildStill(DrawList list, ReadOnlySpan<DrawCommand> commands, int split, WindowBox box, int ww, int wh)
    {
        if (!_stillMade || _still.Texture.Width != ww || _still.Texture.Height != wh)
        {
            if (_stillMade) Raylib.UnloadRenderTexture(_still);
            _still = ColorTarget.Load(ww, wh);
            _stillMade = true;
        }
        StillBuilds++;
        _renderer.PrepareBars(list, box.Scale);
        Raylib.BeginTextureMode(_still);
        DrawLayer(list, commands, split, box, ww, wh);
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// The whole frame as a window of w x h pixels would show it, read back as 0x00RRGGBB pixels,
    /// rows from the top (what the window is about to show once it has that size). Unload the
    /// image when done with it.
    /// </summary>
    public unsafe Image DrawAt(DrawList list, WindowBox box, int w, int h)
    {
        var target = ColorTarget.Load(w, h);
        _renderer.PrepareBars(list, box.Scale);
        Raylib.BeginTextureMode(target);
        DrawLayer(list, list.Commands, list.Commands.Length, box, w, h);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // RGBA bytes, rows from the bottom as OpenGL keeps a texture drawn into: turned in place.
        var pixels = (uint*)image.Data;
        for (var y = 0; y < (h + 1) / 2; y++)
        {
            var top = pixels + (long)y * w;
            var bottom = pixels + (long)(h - 1 - y) * w;
            for (var x = 0; x < w; x++)
            {
                var (a, b) = (Xrgb(top[x]), Xrgb(bottom[x]));
                (top[x], bottom[x]) = (b, a);
            }
        }
        return image;
    }

    /// <summary>RGBA bytes (as a little-endian word: A B G R) to 0x00RRGGBB.</summary>
    private static uint Xrgb(uint rgba) => (rgba & 0xFF) << 16 | (rgba & 0xFF00) | (rgba >> 16 & 0xFF);

    /// <summary>The bars and the commands below split, into the target begun (the still layer, or the window); the bars prepared before.</summary>
    private void DrawLayer(DrawList list, ReadOnlySpan<DrawCommand> commands, int split, WindowBox box, int ww, int wh)
    {
        var area = box.ToWindow(list.Viewport);
        Raylib.ClearBackground(Color.Black);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        if (area.X > 0.5f || area.Y > 0.5f || area.Width < ww - 0.5f || area.Height < wh - 0.5f)
        {
            // The bars: the screen's backdrop carried on into them, in window pixels.
            _renderer.DrawBars(list, new UiRect(0f, 0f, ww, wh), area, box.Scale);
            Raylib.DrawRectangleRec(new Rectangle(area.X, area.Y, area.Width, area.Height), Color.Black);
        }
        // Whatever reaches past the game's area is not drawn on the bars.
        var (x0, y0) = ((int)MathF.Floor(area.X), (int)MathF.Floor(area.Y));
        Raylib.BeginScissorMode(x0, y0, (int)MathF.Ceiling(area.X + area.Width) - x0, (int)MathF.Ceiling(area.Y + area.Height) - y0);
        BeginGame(box, area);
        _renderer.DrawRange(commands, _renderer.FirstVisible(commands, split, list.Viewport, box.Scale), split, box.Scale, null, new Vector2(box.OffsetX, box.OffsetY));
        EndGame();
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
    }

    /// <summary>Draws one part of the window: the still layer, then the moving commands that reach into it.</summary>
    private void DrawPart(ReadOnlySpan<DrawCommand> commands, int split, WindowBox box, Window.FramePresenter.Rect part, UiRect area, UiRect? clip)
    {
        Raylib.BeginScissorMode(part.X, part.Y, part.W, part.H);
        // The still layer is opaque: copied without blending.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_still.Texture, new Rectangle(0f, 0f, _still.Texture.Width, -_still.Texture.Height),
            new Rectangle(0f, 0f, _still.Texture.Width, _still.Texture.Height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndScissorMode();
        if (split >= commands.Length) return;
        // What moves stays inside the game's area.
        var x0 = Math.Max(part.X, (int)MathF.Floor(area.X));
        var y0 = Math.Max(part.Y, (int)MathF.Floor(area.Y));
        var x1 = Math.Min(part.X + part.W, (int)MathF.Ceiling(area.X + area.Width));
        var y1 = Math.Min(part.Y + part.H, (int)MathF.Ceiling(area.Y + area.Height));
        if (x1 <= x0 || y1 <= y0) return;
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
        BeginGame(box, area);
        _renderer.DrawRange(commands, split, commands.Length, box.Scale, clip, new Vector2(box.OffsetX, box.OffsetY));
        EndGame();
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
    }

    private static void BeginGame(WindowBox box, UiRect area)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Translatef(box.OffsetX, box.OffsetY, 0f);
        Rlgl.Scalef(box.Scale, box.Scale, 1f);
    }

    private static void EndGame()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    /// <summary>The boxes that changed, in window pixels (a margin for smoothing), joined to at most <see cref="MaxParts"/>.</summary>
    private int Parts(WindowBox box, int ww, int wh)
    {
        var n = 0;
        foreach (var r in _dirty)
        {
            if (r.Width <= 0f || r.Height <= 0f) continue;
            var w = box.ToWindow(r);
            var x0 = Math.Clamp((int)MathF.Floor(w.X) - 2, 0, ww);
            var y0 = Math.Clamp((int)MathF.Floor(w.Y) - 2, 0, wh);
            var x1 = Math.Clamp((int)MathF.Ceiling(w.X + w.Width) + 2, 0, ww);
            var y1 = Math.Clamp((int)MathF.Ceiling(w.Y + w.Height) + 2, 0, wh);
            if (x1 <= x0 || y1 <= y0) continue;
            var part = new Window.FramePresenter.Rect(x0, y0, x1 - x0, y1 - y0);
            // Joined with a box it touches, or with the nearest when there are too many.
            var merged = false;
            for (var k = 0; k < n && !merged; k++)
            {
                if (!Touch(_parts[k], part)) continue;
                _parts[k] = Union(_parts[k], part);
                merged = true;
            }
            if (merged) continue;
            if (n < MaxParts) _parts[n++] = part;
            else _parts[n - 1] = Union(_parts[n - 1], part);
        }
        // Joining may have made boxes overlap: join those too, so no pixel is drawn twice.
        for (var a = 0; a < n; a++)
        {
            for (var b = a + 1; b < n; b++)
            {
                if (!Touch(_parts[a], _parts[b])) continue;
                _parts[a] = Union(_parts[a], _parts[b]);
                _parts[b] = _parts[--n];
                b = a;
            }
        }
        return n;
    }

    private static bool Touch(Window.FramePresenter.Rect a, Window.FramePresenter.Rect b) =>
        a.X <= b.X + b.W && b.X <= a.X + a.W && a.Y <= b.Y + b.H && b.Y <= a.Y + a.H;

    private static Window.FramePresenter.Rect Union(Window.FramePresenter.Rect a, Window.FramePresenter.Rect b)
    {
        var x0 = Math.Min(a.X, b.X);
        var y0 = Math.Min(a.Y, b.Y);
        return new Window.FramePresenter.Rect(x0, y0, Math.Max(a.X + a.W, b.X + b.W) - x0, Math.Max(a.Y + a.H, b.Y + b.H) - y0);
    }

    public void Dispose()
    {
        if (_stillMade) Raylib.UnloadRenderTexture(_still);
        _stillMade = false;
    }
}

/// <summary>The game's screen inside the window: game pixel p lands on window pixel Offset + p x Scale.</summary>
public readonly record struct WindowBox(float Scale, float OffsetX, float OffsetY)
{
    public UiRect ToWindow(UiRect r) => new(OffsetX + r.X * Scale, OffsetY + r.Y * Scale, r.Width * Scale, r.Height * Scale);

    public UiRect ToGame(Window.FramePresenter.Rect r) => new((r.X - OffsetX) / Scale, (r.Y - OffsetY) / Scale, r.W / Scale, r.H / Scale);
}
