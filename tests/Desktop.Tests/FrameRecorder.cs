/*
 * Photographs a display's root window from a thread of its own, for as long as the object lives.
 * The constructor starts the thread and waits until it is listening for changes or has given a
 * reason it cannot. The thread then loops: it drains the event queue, clears the damage, reads the
 * screen into one pinned buffer and stores a copy if the pixels differ from the last read. Callers
 * take snapshots of the list under the lock that the thread adds under, and Dispose ends the loop.
 */
using System.Runtime.InteropServices;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// Keeps every distinct picture the X server shows on a display of the test's own: it is told of
/// each change of the screen (the damage extension) and reads the whole screen back at once, so
/// the short-lived frames of a resize are kept too, not only what the screen settles on.
/// </summary>
public sealed unsafe partial class FrameRecorder : IDisposable
{
    private const string X = "libX11.so.6";
    private const string Damage = "libXdamage.so.1";
    /// <summary>
    /// At this level the server reports once when the damage goes from empty to non-empty, then
    /// stays quiet until the damage is subtracted.
    /// </summary>
    private const int DamageReportNonEmpty = 3;
    private const int ZPixmap = 2;
    /// <summary>
    /// Bounds the memory: a picture takes four bytes a pixel, so 1000 by 1000 is 4 MB and 400 of
    /// them 1.6 GB. Later pictures are dropped, the earliest kept.
    /// </summary>
    private const int MaxFrames = 400;

    private readonly string _display;
    private readonly Thread _thread;
    private readonly List<(TimeSpan at, uint[] pixels)> _frames = [];
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private volatile bool _stop;
    /// <summary>
    /// Written by the thread before it sets the event and read by the constructor after the wait,
    /// so it needs no lock.
    /// </summary>
    private string? _failure;

    public FrameRecorder(string display)
    {
        _display = display;
        using var ready = new ManualResetEventSlim();
        _thread = new Thread(() => Record(ready)) { IsBackground = true, Name = "frame recorder" };
        _thread.Start();
        ready.Wait(TimeSpan.FromSeconds(10));
        if (_failure != null) throw new InvalidOperationException(_failure);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The time since the recorder started.</summary>
    public TimeSpan Now => _clock.Elapsed;

    /// <summary>The distinct pictures so far, each 0xRRGGBB a pixel, rows from the top, with the time it was read.</summary>
    public List<(TimeSpan at, uint[] pixels)> Frames
    {
        get
        {
            // The list is copied, so callers can walk it while recording goes on. The pixel arrays
            // are shared with the recorder, which does not write to them once they are added.
            lock (_frames) return [.. _frames];
        }
    }

    private void Record(ManualResetEventSlim ready)
    {
        var d = XOpenDisplay(_display);
        if (d == 0)
        {
            _failure = $"cannot open the display {_display}";
            ready.Set();
            return;
        }
        try
        {
            int eventBase, errorBase;
            if (XDamageQueryExtension(d, &eventBase, &errorBase) == 0)
            {
                _failure = "the X server has no damage extension";
                return;
            }
            var root = XDefaultRootWindow(d);
            var screen = XDefaultScreen(d);
            Width = XDisplayWidth(d, screen);
            Height = XDisplayHeight(d, screen);
            var damage = XDamageCreate(d, root, DamageReportNonEmpty);
            var buffer = new uint[Width * Height];
            uint[]? last = null;
            fixed (uint* p = buffer)
            {
                // The image wraps the pinned buffer instead of owning pixels: rows of Width * 4
                // bytes, padded to 32 bits. Every read below lands in that buffer, so it must stay
                // pinned until the loop ends.
                var image = XCreateImage(d, XDefaultVisual(d, screen), (uint)XDefaultDepth(d, screen), ZPixmap, 0, (byte*)p, (uint)Width, (uint)Height, 32, Width * 4);
                // Waits until the server has handled the damage request, so a change made right
                // after the constructor returns is reported. The 0 keeps events already queued.
                XSync(d, 0);
                ready.Set();
                var e = stackalloc byte[192];
                // Starts true so that the screen as it stands is the first picture, without
                // waiting for a change.
                var changed = true;
                while (!_stop)
                {
                    while (XPending(d) > 0)
                    {
                        XNextEvent(d, e);
                        if (*(int*)e == eventBase) changed = true;
                    }
                    if (!changed)
                    {
                        // Polling, rather than blocking in XNextEvent, lets the loop notice the
                        // stop flag on a screen that no longer changes.
                        Thread.Sleep(1);
                        continue;
                    }
                    changed = false;
                    // Must come before the read: a change during the read then raises a new event
                    // and is read next turn. Cleared afterwards, that change would be lost.
                    XDamageSubtract(d, damage, 0, 0);
                    XGetSubImage(d, root, 0, 0, (uint)Width, (uint)Height, ~0UL, ZPixmap, image, 0, 0);
                    if (last != null && buffer.AsSpan().SequenceEqual(last)) continue;
                    last = (uint[])buffer.Clone();
                    var frame = new uint[last.Length];
                    // Drops the byte above the colour, so 0xFF102030 is stored as 0x102030.
                    for (var i = 0; i < frame.Length; i++) frame[i] = last[i] & 0xFFFFFF;
                    lock (_frames)
                    {
                        if (_frames.Count < MaxFrames) _frames.Add((_clock.Elapsed, frame));
                    }
                }
                // The pixels stay ours: only the image's record is freed.
                XFree(image);
            }
        }
        finally
        {
            // Also reached when the extension is missing or a call throws; without it the
            // constructor would sit out its ten seconds. Setting it a second time does nothing.
            ready.Set();
            XCloseDisplay(d);
        }
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join(TimeSpan.FromSeconds(10));
    }

    [LibraryImport(X, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(X)]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport(X)]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport(X)]
    private static partial nint XDefaultVisual(nint display, int screen);

    [LibraryImport(X)]
    private static partial int XDefaultDepth(nint display, int screen);

    [LibraryImport(X)]
    private static partial nint XCreateImage(nint display, nint visual, uint depth, int format, int offset, byte* data, uint width, uint height, int pad, int bytesPerLine);

    [LibraryImport(X)]
    private static partial nint XGetSubImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planes, int format, nint image, int destX, int destY);

    [LibraryImport(X)]
    private static partial int XFree(nint data);

    [LibraryImport(X)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X)]
    private static partial int XPending(nint display);

    [LibraryImport(X)]
    private static partial int XNextEvent(nint display, byte* e);

    [LibraryImport(Damage)]
    private static partial int XDamageQueryExtension(nint display, int* eventBase, int* errorBase);

    [LibraryImport(Damage)]
    private static partial nuint XDamageCreate(nint display, nuint drawable, int level);

    [LibraryImport(Damage)]
    private static partial void XDamageSubtract(nint display, nuint damage, nuint repair, nuint parts);
}
