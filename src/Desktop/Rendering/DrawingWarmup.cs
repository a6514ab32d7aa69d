using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace PimboJigsaw.Desktop.Rendering;

/// <summary>
/// The software renderer's one-time costs of a start, taken on a worker thread while the window
/// shows the frame the processor painted.
///
/// A software renderer compiles machine code for each way of drawing (the kind of picture: its
/// format, its smoothing, its edges, whether its sides are powers of two; the blending; the
/// target drawn into) the first time it is used, 20 to 90 ms each on a first start, in the
/// drawing call itself. OpenGL's first frame and the still layer's first build paid that on the
/// drawing thread: one turn of 70 to 170 ms. Here the window's OpenGL context is handed to a
/// worker, which draws each way the first frame and the still layer will use once, on tiny
/// pictures, into one pixel of the back buffer (never shown: the first frame clears it) and into a
/// tiny target like the still layer. Meanwhile the drawing thread goes on turning (input read, the
/// game stepped) without touching OpenGL; once the worker is done it takes the context back and
/// OpenGL's first frame finds its code compiled.
/// </summary>
public sealed partial class DrawingWarmup : IDisposable
{
    /// <summary>A way of drawing a picture: what the renderer compiles code for.</summary>
    public readonly record struct Kind(PixelFormat Format, bool Smooth, bool Clamped, bool PowerOfTwoWide, bool PowerOfTwoHigh)
    {
        /// <summary>A picture of the game's as the texture cache uploads it.</summary>
        public static Kind Picture(int width, int height) => new(PixelFormat.UncompressedR8G8B8A8, true, true, IsPowerOfTwo(width), IsPowerOfTwo(height));

        /// <summary>The font atlas this size, as the font uploads it: one channel read as white with it as coverage (or two channels).</summary>
        public static Kind Text(int width, int height, int bytesPerPixel) =>
            new(bytesPerPixel == 1 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha, true, false, IsPowerOfTwo(width), IsPowerOfTwo(height));

        /// <summary>A still layer of a window this size, as it is copied to the window.</summary>
        public static Kind Layer(int width, int height) => new(PixelFormat.UncompressedR8G8B8A8, false, false, IsPowerOfTwo(width), IsPowerOfTwo(height));
    }

    /// <summary>
    /// What to draw: each picture kind (and plain boxes) into the window's back buffer and/or into
    /// a target like the still layer, then that layer copied to the window; and the softened
    /// copy of a backdrop of this size, as the bars beside the game are made.
    /// </summary>
    public sealed record Plan(List<Kind> Pictures, bool Boxes, bool IntoWindow, Kind? Layer, (int w, int h)? Backdrop);

    /// <summary>Whether the commands show text.</summary>
    public static bool HasText(ReadOnlySpan<DrawCommand> commands)
    {
        foreach (ref readonly var c in commands)
        {
            if (c.Kind == DrawKind.Text) return true;
        }
        return false;
    }

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

    /// <summary>
    /// What a frame's commands will be drawn with: a kind for each picture at the size it is loaded
    /// at (sizeOf), and whether plain boxes are drawn. Text is left out (a frame the processor paints has none).
    /// </summary>
    public static (List<Kind> pictures, bool boxes) KindsOf(ReadOnlySpan<DrawCommand> commands, Func<Sprite, (int w, int h)> sizeOf)
    {
        var kinds = new List<Kind>();
        var boxes = false;
        foreach (ref readonly var c in commands)
        {
            if (c.Kind is DrawKind.Sprite or DrawKind.Image && c.Sprite is { } s)
            {
                var (w, h) = sizeOf(s);
                var k = Kind.Picture(w, h);
                if (!kinds.Contains(k)) kinds.Add(k);
            }
            else if (c.Kind == DrawKind.Image) boxes = true;
        }
        return (kinds, boxes);
    }

    /// <summary>
    /// The picture the bars beside the game would be made from: the topmost picture covering the
    /// whole area (as the renderer looks for it, but without loading anything: its opacity is not
    /// known before it is uploaded, so a see-through one is taken too). Null when none covers it.
    /// </summary>
    public static Sprite? BackdropOf(ReadOnlySpan<DrawCommand> commands, UiRect area)
    {
        for (var i = commands.Length - 1; i >= 0; i--)
        {
            ref readonly var c = ref commands[i];
            if (c.Sprite is not { } sprite || c.Color.A < 1f || c.Kind == DrawKind.Text) continue;
            if (c.Kind == DrawKind.Sprite && c.Rotation != 0f) continue;
            var b = c.Kind == DrawKind.Image
                ? c.PreserveAspect ? DrawListRenderer.Fit(c.Rect, sprite.Width, sprite.Height) : c.Rect
                : new UiRect(c.Position.X - c.Origin.X, c.Position.Y - c.Origin.Y, c.Size.X, c.Size.Y);
            if (b.X > area.X + 0.5f || b.Y > area.Y + 0.5f || b.X + b.Width < area.X + area.Width - 0.5f || b.Y + b.Height < area.Y + area.Height - 0.5f) continue;
            return sprite;
        }
        return null;
    }

    private readonly nint _display;
    private readonly nint _drawable;
    private readonly nint _context;
    private readonly Thread? _worker;
    private readonly ManualResetEventSlim _done = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private bool _taken;

    /// <summary>How long the worker took, and how many ways it drew.</summary>
    public TimeSpan Took { get; private set; }
    public int Ways { get; private set; }

    /// <summary>Why it did not run (no GLX context current, or the worker could not take it); null when it ran.</summary>
    public string? Declined { get; private set; }

    private DrawingWarmup(nint display, nint drawable, nint context, Plan plan)
    {
        _display = display;
        _drawable = drawable;
        _context = context;
        // Whatever the drawing thread queued goes out before the context leaves it.
        Rlgl.DrawRenderBatchActive();
        if (!Glx.glXMakeCurrent(display, 0, 0))
        {
            Declined = "the context could not be released";
            _done.Set();
            _taken = true;
            return;
        }
        _worker = new Thread(() => Work(plan)) { IsBackground = true, Name = "drawing warm-up" };
        _worker.Start();
    }

    /// <summary>
    /// Hands the context current on this thread (the window's) to a worker that draws what the
    /// plan says once. Null when there is no GLX context to hand over (the drawing thread keeps
    /// it). Until <see cref="TryFinish"/> says true, this thread must make no OpenGL call.
    /// </summary>
    public static DrawingWarmup? Start(Plan plan)
    {
        nint display, drawable, context;
        try
        {
            display = Glx.glXGetCurrentDisplay();
            drawable = Glx.glXGetCurrentDrawable();
            context = Glx.glXGetCurrentContext();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (display == 0 || drawable == 0 || context == 0) return null;
        return new DrawingWarmup(display, drawable, context, plan);
    }

    /// <summary>Whether the worker is done; once it is, the context is current on this thread again.</summary>
    public bool TryFinish()
    {
        if (_taken) return true;
        if (!_done.IsSet) return false;
        TakeBack();
        return true;
    }

    /// <summary>Waits for the worker and takes the context back.</summary>
    public void Finish()
    {
        if (_taken) return;
        _done.Wait();
        TakeBack();
    }

    private void TakeBack()
    {
        _taken = true;
        if (!Glx.glXMakeCurrent(_display, _drawable, _context)) Declined ??= "the context could not be taken back";
        // The window library sets the viewport and projection when the window changes its size,
        // which it may have done meanwhile with no context current here: set as it sets them.
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0.0, 1.0);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private unsafe void Work(Plan plan)
    {
        try
        {
            if (!Glx.glXMakeCurrent(_display, _drawable, _context))
            {
                Declined = "the worker could not take the context";
                return;
            }
            var made = new List<uint>();
            Texture2D Make(Kind k, int w = 0, int h = 0)
            {
                if (w <= 0 || h <= 0) (w, h) = (k.PowerOfTwoWide ? 4 : 3, k.PowerOfTwoHigh ? 4 : 3);
                var id = Rlgl.LoadTexture(null, w, h, k.Format, 1);
                made.Add(id);
                var t = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = k.Format };
                if (k.Format == PixelFormat.UncompressedGrayscale)
                {
                    // The font's remapping of its one channel (see FontAtlas).
                    Rlgl.DrawRenderBatchActive();
                    Glx.glBindTexture(GlTexture2D, id);
                    var swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
                    Glx.glTexParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
                    Glx.glBindTexture(GlTexture2D, 0);
                }
                if (k.Smooth) Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                if (k.Clamped) Raylib.SetTextureWrap(t, TextureWrap.Clamp);
                return t;
            }
            var textures = plan.Pictures.Select(k => Make(k)).ToList();
            // The still layer's kind of target: colour alone, four bytes a pixel.
            RenderTexture2D? target = plan.Layer != null ? ColorTarget.Load(4, 4) : null;
            var into = new List<uint>();
            if (plan.IntoWindow) into.Add(0u);
            if (target is { } t0) into.Add(t0.Id);

            // Each quad lies at the top left and the scissor lets through one pixel at the bottom left:
            // nothing is drawn (the window's back buffer keeps its picture, which may be shown again
            // as it is), yet the renderer prepares its code for each draw as it is made.
            var quad = new Rectangle(0f, 0f, 2f, 2f);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, 0, 1, 1);
            // Into the window's back buffer (what the first frame is drawn into), then into a target like the still layer.
            foreach (var fbo in into)
            {
                if (fbo != 0) Rlgl.EnableFramebuffer(fbo);
                // The blending every frame is drawn with (see FrameComposer).
                Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
                Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                foreach (var t in textures) Draw(t, quad);
                if (plan.Boxes) Raylib.DrawRectangleRec(quad, Color.White);
                Ways += textures.Count + (plan.Boxes ? 1 : 0);
                Raylib.EndBlendMode();
                if (fbo != 0) Rlgl.DisableFramebuffer();
            }
            if (plan.Layer is { } layer)
            {
                // The still layer copied to the window: without blending.
                var copy = Make(layer);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                Draw(copy, quad);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                Ways++;
            }
            Rlgl.DisableScissorTest();

            if (plan.Backdrop is var (bw, bh))
            {
                // The softened copy for the bars (TextureCache.Softened) is made as the first frame
                // is drawn: the picture halved step by step into targets with a depth buffer, with
                // the blending outside a frame. The same steps here, on an empty picture of that
                // size, bound as targets directly: the window library's texture mode would change
                // the render size the drawing thread reads meanwhile.
                var from = Make(Kind.Picture(bw, bh), bw, bh);
                var steps = new List<RenderTexture2D>();
                int w = bw, h = bh;
                while (Math.Max(w, h) > TextureCache.SoftenedSize)
                {
                    w = Math.Max(1, w / 2);
                    h = Math.Max(1, h / 2);
                    var next = Raylib.LoadRenderTexture(w, h);
                    Raylib.SetTextureFilter(next.Texture, TextureFilter.Bilinear);
                    Raylib.SetTextureWrap(next.Texture, TextureWrap.Clamp);
                    Rlgl.EnableFramebuffer(next.Id);
                    Draw(from, quad);
                    Rlgl.DisableFramebuffer();
                    steps.Add(next);
                    from = next.Texture;
                    Ways++;
                }
                foreach (var step in steps) Raylib.UnloadRenderTexture(step);
            }

            if (target is { } t1) Raylib.UnloadRenderTexture(t1);
            foreach (var id in made) Rlgl.UnloadTexture(id);
            Glx.glFinish();
        }
        finally
        {
            Glx.glXMakeCurrent(_display, 0, 0);
            Took = _clock.Elapsed;
            _done.Set();
        }
    }

    private static void Draw(Texture2D t, Rectangle at)
    {
        Raylib.DrawTexturePro(t, new Rectangle(0f, 0f, t.Width, t.Height), at, Vector2.Zero, 0f, Color.White);
        // Each draw goes out on its own, so each way is compiled here, not merged with the next.
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        Finish();
        _done.Dispose();
    }

    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleRgba = 0x8E46;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    private static unsafe partial class Glx
    {
        [LibraryImport("libGL.so.1")]
        internal static partial void glBindTexture(int target, uint texture);

        [LibraryImport("libGL.so.1")]
        internal static partial void glTexParameteriv(int target, int name, int* values);

        [LibraryImport("libGL.so.1")]
        internal static partial nint glXGetCurrentDisplay();

        [LibraryImport("libGL.so.1")]
        internal static partial nint glXGetCurrentDrawable();

        [LibraryImport("libGL.so.1")]
        internal static partial nint glXGetCurrentContext();

        [LibraryImport("libGL.so.1")]
        [return: MarshalAs(UnmanagedType.Bool)]
        internal static partial bool glXMakeCurrent(nint display, nint drawable, nint context);

        [LibraryImport("libGL.so.1")]
        internal static partial void glFinish();
    }
}

/// <summary>
/// The start's warm-ups in turn, on a software renderer whose first frame the processor painted:
/// the ways OpenGL's first frame draws with (while the painted frame is up), the font's if that
/// frame shows text by the time it is drawn, and, once it is shown, those of the still layer
/// (which a later frame builds). The loop asks <see cref="HoldsContext"/> before any OpenGL call.
/// </summary>
public sealed class StartWarmups : IDisposable
{
    private DrawingWarmup? _running;
    private DrawingWarmup.Plan? _layer;
    private bool _textDone = true;
    private readonly Func<DrawingWarmup.Kind?> _text;
    private readonly Action<string> _laterNote;

    /// <param name="text">The font atlas's kind of picture, once it is uploaded.</param>
    /// <param name="laterNote">Told how a warm-up after the first frame went.</param>
    public StartWarmups(Func<DrawingWarmup.Kind?> text, Action<string> laterNote)
    {
        _text = text;
        _laterNote = laterNote;
    }

    /// <summary>How the warm-ups before the first frame went, for the start-up line ("" when none ran).</summary>
    public string FirstNote { get; private set; } = "";

    /// <summary>Whether a worker has the context (or had it and has not been asked since).</summary>
    public bool Busy => _running != null;

    /// <summary>Whether the first frame's warm-up was begun.</summary>
    public bool Begun { get; private set; }

    /// <summary>Begins the first frame's warm-up (the context goes to the worker) for the frame whose commands these are.</summary>
    public void Begin(ReadOnlySpan<DrawCommand> commands, UiRect viewport, Func<Sprite, (int w, int h)> sizeOf, int ww, int wh)
    {
        if (Begun) return;
        Begun = true;
        var (kinds, boxes) = DrawingWarmup.KindsOf(commands, sizeOf);
        var backdrop = DrawingWarmup.BackdropOf(commands, viewport) is { } cover ? sizeOf(cover) : ((int, int)?)null;
        _running = DrawingWarmup.Start(new DrawingWarmup.Plan(kinds, boxes, IntoWindow: true, Layer: null, backdrop));
        _layer = new DrawingWarmup.Plan(kinds, boxes, IntoWindow: false, DrawingWarmup.Kind.Layer(ww, wh), null);
        _textDone = false;
    }

    /// <summary>
    /// Whether a worker has the context this turn (then no OpenGL call may be made). Before the
    /// first frame, a frame that shows text by now has the font's way warmed up first.
    /// </summary>
    public bool HoldsContext(ReadOnlySpan<DrawCommand> commands, bool beforeFirstFrame)
    {
        if (_running == null) return false;
        if (!_running.TryFinish()) return true;
        var note = _running.Declined is { } why ? $"drawing not warmed up ({why})" : $"{_running.Ways} ways of drawing warmed up on a worker in {_running.Took.TotalMilliseconds:0} ms";
        if (beforeFirstFrame) FirstNote += ", " + note;
        else _laterNote(note);
        _running.Dispose();
        _running = null;
        if (beforeFirstFrame && !_textDone && DrawingWarmup.HasText(commands) && _text() is { } text)
        {
            _textDone = true;
            _running = DrawingWarmup.Start(new DrawingWarmup.Plan([text], false, IntoWindow: true, Layer: null, Backdrop: null));
        }
        return _running != null;
    }

    /// <summary>Waits until no worker has the context (a screenshot asked for is taken now, not some turns later).</summary>
    public void WaitAll(ReadOnlySpan<DrawCommand> commands, bool beforeFirstFrame)
    {
        while (HoldsContext(commands, beforeFirstFrame)) _running!.Finish();
    }

    /// <summary>Once OpenGL's first frame is shown: the still layer's ways go to the worker (with the font's).</summary>
    public void AfterFirstFrame()
    {
        if (_running != null || _layer is not { } plan) return;
        _layer = null;
        // Into the window too when the first frame had no text, for the font's way.
        var pictures = _text() is { } text ? [.. plan.Pictures, text] : plan.Pictures;
        _running = DrawingWarmup.Start(plan with { Pictures = pictures, IntoWindow = !_textDone });
        _textDone = true;
    }

    /// <summary>Waits for a worker that has the context and takes it back.</summary>
    public void Dispose()
    {
        _running?.Dispose();
        _running = null;
    }
}
