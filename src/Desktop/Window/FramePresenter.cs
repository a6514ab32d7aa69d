using System.Runtime.InteropServices;
using PimboJigsaw.Engine.Diagnostics;
using Raylib_cs;

namespace PimboJigsaw.Desktop.Window;

/// <summary>
/// Puts a drawn frame on the screen, and lets the loop sleep until the window has input.
///
/// On a software OpenGL renderer every pixel handed to the window costs the processor, so when
/// the driver can copy a part of the back buffer to the window (the copy-sub-buffer extension),
/// a frame that changed only a small part of the screen is shown by copying that part alone; the
/// back buffer is never swapped then, so it always holds the whole current picture and the parts
/// not redrawn stay right. On a hardware renderer, or without the extension, a frame is shown by
/// swapping buffers as usual (and every frame is drawn whole).
///
/// Sleeping: the loop waits on the connection to the X server (new input wakes it at once) for at
/// most the given time; without one it sleeps the time out.
/// </summary>
public sealed unsafe partial class FramePresenter
{
    private const int GlRenderer = 0x1F01;
    private const short PollIn = 1;
    private const int QueuedAlready = 0;

    private readonly nint _display;
    private readonly nint _drawable;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void> _copySubBuffer;
    private readonly int _connection = -1;

    /// <summary>Call once the window's context is current.</summary>
    public FramePresenter(Log log)
    {
        var renderer = "unknown";
        try
        {
            if (OperatingSystem.IsLinux())
            {
                renderer = Marshal.PtrToStringUTF8(Gl.glGetString(GlRenderer)) ?? "unknown";
                _display = Gl.glXGetCurrentDisplay();
                _drawable = Gl.glXGetCurrentDrawable();
                if (_display != 0)
                {
                    _connection = X11.XConnectionNumber(_display);
                    var software = renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
                                   renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
                                   renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);
                    var extensions = Marshal.PtrToStringUTF8(Gl.glXQueryExtensionsString(_display, X11.XDefaultScreen(_display))) ?? "";
                    Software = software;
                    if (software && _drawable != 0 && Environment.GetEnvironmentVariable("PIMBO_PARTIAL_FRAMES") != "0" && extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
                    {
                        fixed (byte* name = "glXCopySubBufferMESA\0"u8)
                        {
                            _copySubBuffer = (delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void>)Gl.glXGetProcAddressARB(name);
                        }
                    }
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"window: no GLX ({e.Message})");
        }
        log.Info($"window: renderer {renderer}; " + (_copySubBuffer != null ? "a frame that changed in part is shown by copying that part" : "every frame is drawn whole and swapped") +
                 (_connection >= 0 ? "; the loop sleeps on the window's input" : ""));
    }

    /// <summary>Whether OpenGL is drawn by the processor (llvmpipe and its kin).</summary>
    public bool Software { get; }

    /// <summary>After a change of the window's size, frames are swapped whole for this long.</summary>
    public const double SettleSeconds = 0.5;

    private (int w, int h) _size;
    private double _sizeSince = double.PositiveInfinity;

    /// <summary>Whether the next frame may be drawn and shown in part.</summary>
    public bool Partial { get; private set; }

    /// <summary>
    /// The window changed its size and no whole frame has been shown since its buffers caught up:
    /// the frames swapped meanwhile may have gone into buffers of the old size, so the next frame
    /// is drawn whole, even if nothing in the game moved.
    /// </summary>
    public bool OwesWholeFrame { get; private set; }

    /// <summary>
    /// Before each frame: the window's size now. Right after a resize the drawing buffers may not
    /// have caught up with the window, so frames are swapped whole until the size has held a while.
    /// </summary>
    public void NoteSize(int windowWidth, int windowHeight, double now)
    {
        if (_size != (windowWidth, windowHeight))
        {
            // The first size is the window's own; only a change leaves frames in old buffers.
            if (_size != default && _copySubBuffer != null) OwesWholeFrame = true;
            _size = (windowWidth, windowHeight);
            _sizeSince = now;
        }
        _settled = now - _sizeSince >= SettleSeconds;
        Partial = _copySubBuffer != null && _settled && DrawableIs(windowWidth, windowHeight);
    }

    private bool _settled;

    /// <summary>The window size the last frame was drawn at (OpenGL's buffers had it then).</summary>
    private (int w, int h) _buffers;

    /// <summary>Since when the buffers have not taken the window's size, or NaN.</summary>
    private double _unfitSince = double.NaN;

    /// <summary>A frame waits at most this long for the buffers to take the window's size; then it is drawn anyway.</summary>
    public const double FitWaitSeconds = 0.1;

    /// <summary>
    /// Before a frame is drawn: whether OpenGL's buffers have the window's size. The software
    /// renderer asks the X server for the window's size only at the first drawing after a swap,
    /// so after a resize the next frame would go into buffers of the old size and show cut or
    /// shifted (a frame shown in part swaps nothing, so the buffers can lag by many frames).
    /// Then the buffers are swapped once untouched: they hold the picture shown, and the window
    /// shows their top left corner, as the X server already keeps it after a resize, so nothing
    /// visible changes; the drawing after that takes the window's size. False when they still
    /// differ (the size moved on while a window manager drags it, and its news is on the way):
    /// nothing is drawn into them this turn, for at most <see cref="FitWaitSeconds"/>.
    /// </summary>
    public bool FitBuffers(int windowWidth, int windowHeight, double now)
    {
        if (!Software || _display == 0 || _drawable == 0 || _buffers == (windowWidth, windowHeight)) return true;
        if (_buffers != default)
        {
            TakeSize();
            if (!BuffersAre(windowWidth, windowHeight) && BuffersAre(_buffers.w, _buffers.h))
            {
                Gl.glXSwapBuffers(_display, _drawable);
                TakeSize();
            }
            if (!BuffersAre(windowWidth, windowHeight))
            {
                // Buffers of some other size hold no picture: swapping them would show it.
                if (double.IsNaN(_unfitSince)) _unfitSince = now;
                if (now - _unfitSince < FitWaitSeconds) return false;
            }
        }
        _unfitSince = double.NaN;
        // The drawing's placement is worked out from the buffers' height when the viewport is set:
        // set again now that they have the new one.
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        _buffers = (windowWidth, windowHeight);
        return true;
    }

    /// <summary>
    /// Before the game itself changes the window's size: the buffers are swapped untouched while
    /// the window still has its size (they hold the picture shown), so the first drawing after the
    /// change takes the new size and no swap is needed then (the window shows its new background).
    /// </summary>
    public void BeforeResize()
    {
        if (!Software || _display == 0 || _drawable == 0 || _buffers == default || !BuffersAre(_buffers.w, _buffers.h)) return;
        Gl.glXSwapBuffers(_display, _drawable);
    }

    /// <summary>A clear that writes nothing: drawing, not reading, is what makes the buffers take the window's size after a swap.</summary>
    private static void TakeSize()
    {
        Gl.glColorMask(0, 0, 0, 0);
        Gl.glClear(GlColorBufferBit);
        Gl.glColorMask(1, 1, 1, 1);
    }

    /// <summary>Whether the window's buffers are w x h: their far corner reads back, the pixels just past it do not.</summary>
    private static bool BuffersAre(int w, int h) => Reads(w - 1, h - 1) && !Reads(w, 0) && !Reads(0, h);

    /// <summary>Whether a pixel of the window's buffers reads back (a pixel outside them leaves the memory as it was).</summary>
    private static bool Reads(int x, int y)
    {
        // Two marks, so a pixel that happens to equal one still counts.
        uint a = 0x00C0FFEE, b = 0x01BADDAD;
        Gl.glReadPixels(x, y, 1, 1, GlRgba, GlUnsignedByte, &a);
        Gl.glReadPixels(x, y, 1, 1, GlRgba, GlUnsignedByte, &b);
        return a != 0x00C0FFEE || b != 0x01BADDAD;
    }

    private const int GlRgba = 0x1908;
    private const int GlColorBufferBit = 0x4000;
    private const int GlUnsignedByte = 0x1401;

    private bool DrawableIs(int w, int h)
    {
        uint dw = 0, dh = 0;
        Gl.glXQueryDrawable(_display, _drawable, GlxWidth, &dw);
        Gl.glXQueryDrawable(_display, _drawable, GlxHeight, &dh);
        return dw == w && dh == h;
    }

    private const int GlxWidth = 0x801D;
    private const int GlxHeight = 0x801E;

    /// <summary>Ends a frame drawn whole.</summary>
    public void PresentWhole(int windowWidth, int windowHeight)
    {
        if (!Partial)
        {
            Raylib.EndDrawing(); // swaps and polls input
            HoldsPicture = false;
            // Once the size has held, a whole frame swapped is the best there is, buffers or not.
            if (_settled) OwesWholeFrame = false;
            return;
        }
        Present([new Rect(0, 0, windowWidth, windowHeight)], windowHeight);
        HoldsPicture = true;
        OwesWholeFrame = false;
    }

    /// <summary>The back buffer holds the whole picture shown (the last whole frame was copied, not swapped).</summary>
    public bool HoldsPicture { get; private set; }

    /// <summary>Ends a frame of which only the given window rectangles were drawn (only when <see cref="Partial"/>).</summary>
    public void Present(ReadOnlySpan<Rect> parts, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        // The copy flushes the drawing first; its rectangles count from the bottom.
        foreach (var r in parts) _copySubBuffer(_display, _drawable, r.X, windowHeight - r.Y - r.H, r.W, r.H);
        Raylib.PollInputEvents();
    }

    /// <summary>Shows the back buffer again as it is (only when <see cref="Partial"/> was so for the frames before: it holds the whole picture).</summary>
    public void Refresh(int windowWidth, int windowHeight) => Present([new Rect(0, 0, windowWidth, windowHeight)], windowHeight);

    /// <summary>Waits until the window has input or the time is up.</summary>
    public void Sleep(double seconds)
    {
        if (seconds <= 0.0005) return;
        if (_connection < 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            return;
        }
        // Events already read from the connection would not wake the wait.
        if (X11.XEventsQueued(_display, QueuedAlready) > 0) return;
        var fd = new PollFd { Fd = _connection, Events = PollIn };
        Libc.poll(&fd, 1, Math.Max(1, (int)Math.Ceiling(seconds * 1000.0)));
    }

    /// <summary>A rectangle of window pixels, top-left origin.</summary>
    public readonly record struct Rect(int X, int Y, int W, int H);

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    private static partial class Gl
    {
        [LibraryImport("libGL.so.1")]
        internal static partial nint glGetString(int name);

        [LibraryImport("libGL.so.1")]
        internal static partial nint glXGetCurrentDisplay();

        [LibraryImport("libGL.so.1")]
        internal static partial nint glXGetCurrentDrawable();

        [LibraryImport("libGL.so.1")]
        internal static partial nint glXQueryExtensionsString(nint display, int screen);

        [LibraryImport("libGL.so.1")]
        internal static partial nint glXGetProcAddressARB(byte* name);

        [LibraryImport("libGL.so.1")]
        internal static partial void glXSwapBuffers(nint display, nint drawable);

        [LibraryImport("libGL.so.1")]
        internal static partial void glColorMask(byte red, byte green, byte blue, byte alpha);

        [LibraryImport("libGL.so.1")]
        internal static partial void glClear(int mask);

        [LibraryImport("libGL.so.1")]
        internal static partial void glReadPixels(int x, int y, int width, int height, int format, int type, uint* pixels);

        [LibraryImport("libGL.so.1")]
        internal static partial void glXQueryDrawable(nint display, nint drawable, int attribute, uint* value);
    }

    private static partial class X11
    {
        [LibraryImport("libX11.so.6")]
        internal static partial int XConnectionNumber(nint display);

        [LibraryImport("libX11.so.6")]
        internal static partial int XDefaultScreen(nint display);

        [LibraryImport("libX11.so.6")]
        internal static partial int XEventsQueued(nint display, int mode);
    }

    private static partial class Libc
    {
        [LibraryImport("libc")]
        internal static partial int poll(PollFd* fds, nuint count, int timeout);
    }
}
