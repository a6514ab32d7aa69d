using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// Reads what a window tells the X server (its properties) and watches the requests that reach
/// the window manager (client messages to the root window), on a display of the test's own.
/// </summary>
public sealed unsafe partial class X11Probe : IDisposable
{
    private const string Lib = "libX11.so.6";
    private const nint SubstructureNotifyMask = 1 << 19;
    private const int ClientMessage = 33;
    private const nuint AnyPropertyType = 0;

    private readonly IntPtr _d;

    public X11Probe(string display)
    {
        _d = XOpenDisplay(display);
        if (_d == IntPtr.Zero) throw new InvalidOperationException($"cannot open the display {display}");
    }

    public nuint Root => XDefaultRootWindow(_d);

    /// <summary>A property's raw bytes (format-32 items as 8-byte longs), or null when the window lacks it.</summary>
    public byte[]? Property(nuint window, string name)
    {
        var atom = XInternAtom(_d, name, 0);
        if (XGetWindowProperty(_d, window, atom, 0, 1 << 22, 0, AnyPropertyType, out var type, out var format, out var items, out _, out var data) != 0 || type == 0)
            return null;
        try
        {
            var size = format switch { 8 => 1, 16 => 2, _ => 8 };
            return new ReadOnlySpan<byte>((void*)data, checked((int)items * size)).ToArray();
        }
        finally
        {
            XFree(data);
        }
    }

    public string? Text(nuint window, string name) => Property(window, name) is { } b ? Encoding.UTF8.GetString(b) : null;

    /// <summary>The sizes of the pictures in _NET_WM_ICON (width, height, then its pixels, one after another).</summary>
    public List<(long w, long h)> IconSizes(nuint window)
    {
        var sizes = new List<(long, long)>();
        if (Property(window, "_NET_WM_ICON") is not { } b) return sizes;
        var longs = MemoryMarshal.Cast<byte, long>(b);
        for (var i = 0; i + 1 < longs.Length; i += 2 + (int)(longs[i] * longs[i + 1])) sizes.Add((longs[i], longs[i + 1]));
        return sizes;
    }

    /// <summary>From now on, the requests sent to the root window (as window managers receive them) are kept.</summary>
    public void WatchRoot()
    {
        XSelectInput(_d, Root, SubstructureNotifyMask);
        XSync(_d, 0);
    }

    /// <summary>Waits for a client message of the given type about the given window.</summary>
    public bool WaitForClientMessage(string type, nuint window, TimeSpan within)
    {
        var atom = XInternAtom(_d, type, 0);
        var sw = Stopwatch.StartNew();
        var e = new byte[192];
        while (sw.Elapsed < within)
        {
            while (XPending(_d) > 0)
            {
                fixed (byte* p = e) XNextEvent(_d, p);
                var kind = BitConverter.ToInt32(e, 0);
                if (kind == ClientMessage && BitConverter.ToUInt64(e, 32) == window && BitConverter.ToUInt64(e, 40) == atom) return true;
            }
            Thread.Sleep(20);
        }
        return false;
    }

    public void Dispose() => XCloseDisplay(_d);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(Lib)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Lib)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Lib)]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport(Lib)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(Lib)]
    private static partial int XSelectInput(IntPtr display, nuint window, nint mask);

    [LibraryImport(Lib)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(Lib)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(Lib)]
    private static partial int XNextEvent(IntPtr display, byte* e);
}
