using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace PimboJigsaw.Desktop.Window;

/// <summary>
/// What the window library does not say to the X server: the window's class (so docks and menus
/// match the window to the desktop entry's StartupWMClass), and the request to bring a running
/// game's window to the front. Talks to the server over a connection of its own, found by the
/// _NET_WM_PID the window library puts on its window. Without an X server (Wayland alone, or no
/// libX11) it does nothing.
/// </summary>
internal static unsafe partial class X11Window
{
    public const string Instance = "pimbo-jigsaw";
    public const string Class = "Pimbo-jigsaw";

    private const string Lib = "libX11.so.6";
    private const nuint XaCardinal = 6;
    private const nuint XaString = 31;
    private const nuint XaWindow = 33;
    private const nuint XaWmClass = 67;
    private const int PropModeReplace = 0;
    private const int ClientMessage = 33;
    private const nint SubstructureNotifyMask = 1 << 19;
    private const nint SubstructureRedirectMask = 1 << 20;

    /// <summary>The WM_CLASS value: instance and class, each ending in a NUL.</summary>
    public static byte[] ClassValue => Encoding.ASCII.GetBytes($"{Instance}\0{Class}\0");

    /// <summary>Gives this process's window its class; the window, or 0 when there is no X server or no window of ours.</summary>
    public static nuint SetOwnClass(int pid)
    {
        return WithDisplay(d =>
        {
            // Not mapped yet, so no window manager knows it: the root's newest children are looked at.
            var own = Windows(d, clientList: false).FirstOrDefault(w => Pid(d, w) == pid);
            if (own == 0) return own;
            var value = ClassValue;
            fixed (byte* p = value) XChangeProperty(d, own, XaWmClass, XaString, 8, PropModeReplace, p, value.Length);
            XSync(d, 0);
            return own;
        });
    }

    /// <summary>
    /// Puts pixels (0xAARRGGBB, rows from the top) into the window from its top-left corner, as
    /// they are. False when the window's pixels are not 8 bits a colour in that order (nothing is
    /// put then) or there is no X server.
    /// </summary>
    public static bool PutPicture(nuint window, uint[] pixels, int width, int height)
    {
        if (window == 0 || pixels.Length < width * height) return false;
        return WithDisplay(d =>
        {
            if (!EightBitsAColour(d, window, out var depth, out var visual)) return false;
            fixed (uint* p = pixels)
            {
                var image = XCreateImage(d, (IntPtr)visual, (uint)depth, ZPixmap, 0, (byte*)p, (uint)width, (uint)height, 32, width * 4);
                if (image == IntPtr.Zero) return false;
                var gc = XCreateGC(d, window, 0, IntPtr.Zero);
                XPutImage(d, window, gc, image, 0, 0, 0, 0, (uint)width, (uint)height);
                XFreeGC(d, gc);
                XSync(d, 0);
                // The pixels stay ours: only the image's record is freed.
                XFree(image);
            }
            return true;
        });
    }

    private const int ZPixmap = 2;

    /// <summary>The window's depth and visual, when its pixels are 8 bits a colour, red, green, blue from the top.</summary>
    private static bool EightBitsAColour(IntPtr d, nuint window, out int depth, out byte* visual)
    {
        // XWindowAttributes (136 bytes): depth at 20, the visual at 24.
        var attributes = stackalloc byte[256];
        depth = 0;
        visual = null;
        if (XGetWindowAttributes(d, window, attributes) == 0) return false;
        depth = *(int*)(attributes + 20);
        visual = *(byte**)(attributes + 24);
        // Visual: the red, green and blue masks at 24, 32 and 40.
        return depth is 24 or 32 && visual != null &&
               *(nuint*)(visual + 24) == 0xFF0000 && *(nuint*)(visual + 32) == 0xFF00 && *(nuint*)(visual + 40) == 0xFF;
    }

    /// <summary>
    /// Makes pixels (0x00RRGGBB, rows from the top) the window's background, and has the X server
    /// paint the whole window with it whenever the window changes its size (ForgetGravity): the
    /// X server shows a window at its new size before the program can draw at it, and shows this
    /// then. False when the window's pixels are not 8 bits a colour in that order or there is no
    /// X server. <see cref="ClearBackground"/> takes it away again.
    /// </summary>
    public static bool SetBackground(nuint window, uint* pixels, int width, int height)
    {
        if (window == 0 || pixels == null) return false;
        return WithDisplay(d =>
        {
            if (!EightBitsAColour(d, window, out var depth, out var visual)) return false;
            var pixmap = XCreatePixmap(d, window, (uint)width, (uint)height, (uint)depth);
            var image = XCreateImage(d, (IntPtr)visual, (uint)depth, ZPixmap, 0, (byte*)pixels, (uint)width, (uint)height, 32, width * 4);
            if (image == IntPtr.Zero)
            {
                XFreePixmap(d, pixmap);
                return false;
            }
            var gc = XCreateGC(d, pixmap, 0, IntPtr.Zero);
            XPutImage(d, pixmap, gc, image, 0, 0, 0, 0, (uint)width, (uint)height);
            XFreeGC(d, gc);
            // The pixels stay the caller's: only the image's record is freed.
            XFree(image);
            // XSetWindowAttributes: background_pixmap at 0, bit_gravity at 32.
            var set = stackalloc byte[112];
            new Span<byte>(set, 112).Clear();
            *(nuint*)set = pixmap;
            *(int*)(set + 32) = ForgetGravity;
            XChangeWindowAttributes(d, window, CWBackPixmap | CWBitGravity, set);
            // The window keeps the picture; the pixmap's name is not needed any more.
            XFreePixmap(d, pixmap);
            XSync(d, 0);
            return true;
        });
    }

    /// <summary>The window has no background again (the X server leaves what it shows as it is).</summary>
    public static void ClearBackground(nuint window)
    {
        if (window == 0) return;
        WithDisplay(d =>
        {
            var set = stackalloc byte[112];
            new Span<byte>(set, 112).Clear();
            XChangeWindowAttributes(d, window, CWBackPixmap, set);
            XSync(d, 0);
            return true;
        });
    }

    private const nuint CWBackPixmap = 1 << 0;
    private const nuint CWBitGravity = 1 << 4;
    private const int ForgetGravity = 0;

    /// <summary>
    /// Asks the window manager to bring another game's window to the front (an _NET_ACTIVE_WINDOW
    /// request, as a pager sends it); the window's id, or 0 when no other game's window was found.
    /// </summary>
    public static nuint RaiseOther(int ownPid)
    {
        nuint found = 0;
        WithDisplay(d =>
        {
            var root = XDefaultRootWindow(d);
            found = Windows(d, clientList: true).FirstOrDefault(w => HasOurClass(d, w) && Pid(d, w) != ownPid);
            if (found == 0) return false;
            var e = new ClientMessageEvent
            {
                Type = ClientMessage,
                Window = found,
                MessageType = XInternAtom(d, "_NET_ACTIVE_WINDOW", 0),
                Format = 32,
                L0 = 2, // the request comes from the user's own action, like a pager's
                L1 = 0, // no time stamp
            };
            XSendEvent(d, root, 0, SubstructureNotifyMask | SubstructureRedirectMask, ref e);
            XSync(d, 0);
            return true;
        });
        return found;
    }

    /// <summary>
    /// Candidate windows, looked at lazily: the window manager's client list (when asked), then the root's
    /// children newest first (a window not mapped yet is one of them), then their children (a
    /// window manager frames its clients a level or two down). Each step costs a round trip to
    /// the server, so the search stops as soon as the caller has its window.
    /// </summary>
    private static IEnumerable<nuint> Windows(IntPtr d, bool clientList)
    {
        var root = XDefaultRootWindow(d);
        var seen = new HashSet<nuint>();
        if (clientList && Property(d, root, XInternAtom(d, "_NET_CLIENT_LIST", 0), XaWindow) is { Length: > 0 } clients)
        {
            // Format-32 items come back as C longs, the width of a window id.
            foreach (var w in MemoryMarshal.Cast<byte, nuint>(clients).ToArray())
            {
                if (seen.Add(w)) yield return w;
            }
        }
        var level = new List<nuint> { root };
        for (var depth = 0; depth < 3 && level.Count > 0; depth++)
        {
            var next = new List<nuint>();
            foreach (var parent in level)
            {
                foreach (var w in Children(d, parent))
                {
                    next.Add(w);
                    if (seen.Add(w)) yield return w;
                }
            }
            level = next;
        }
    }

    /// <summary>A window's children, topmost (newest) first.</summary>
    private static nuint[] Children(IntPtr d, nuint w)
    {
        if (XQueryTree(d, w, out _, out _, out var children, out var n) == 0) return [];
        var kids = new nuint[n];
        for (var i = 0; i < n; i++) kids[i] = ((nuint*)children)[n - 1 - i];
        if (children != IntPtr.Zero) XFree(children);
        return kids;
    }

    private static bool HasOurClass(IntPtr d, nuint w) =>
        Property(d, w, XaWmClass, XaString) is { } b && b.AsSpan().SequenceEqual(ClassValue);

    private static long Pid(IntPtr d, nuint w)
    {
        var b = Property(d, w, XInternAtom(d, "_NET_WM_PID", 0), XaCardinal);
        // Format-32 items come back as C longs.
        return b is { Length: >= 8 } ? BitConverter.ToInt64(b, 0) : -1;
    }

    /// <summary>A property's bytes as the library returns them, or null when the window lacks it.</summary>
    private static byte[]? Property(IntPtr d, nuint w, nuint property, nuint type)
    {
        if (XGetWindowProperty(d, w, property, 0, 1 << 16, 0, type, out var actual, out var format, out var items, out _, out var data) != 0)
            return null;
        try
        {
            if (actual == 0 || data == IntPtr.Zero) return null;
            var size = format switch { 8 => 1, 16 => sizeof(short), _ => sizeof(nint) };
            return new ReadOnlySpan<byte>((void*)data, checked((int)items * size)).ToArray();
        }
        finally
        {
            if (data != IntPtr.Zero) XFree(data);
        }
    }

    /// <summary>The display check's connection, held until the window library has its own.</summary>
    private static IntPtr s_checkConnection;

    /// <summary>
    /// Whether the X server that DISPLAY names takes a connection from this program. The window
    /// library goes on after it failed to connect and crashes in its first drawing call, so the
    /// game asks first. True off Linux, without DISPLAY or without the X library: there the window
    /// library decides alone. The connection is held until <see cref="ReleaseDisplayCheck"/>: an X
    /// server that has no other client (no window manager yet, a kiosk) resets itself when its
    /// last client leaves, and the window library's connection a moment later would wait 40–50 ms
    /// for the reset.
    /// </summary>
    public static bool DisplayAnswers()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        // A busy server refuses a connection now and then: asked a few times before it counts as gone.
        for (var i = 0; i < WindowLibraryStart.Tries; i++)
        {
            IntPtr d;
            try
            {
                d = XOpenDisplay(null);
            }
            catch (DllNotFoundException)
            {
                return true;
            }
            if (d != IntPtr.Zero)
            {
                ReleaseDisplayCheck();
                s_checkConnection = d;
                return true;
            }
            if (i < WindowLibraryStart.Tries - 1) Thread.Sleep(WindowLibraryStart.Pause);
        }
        return false;
    }

    /// <summary>Closes the display check's connection (once the window library has connected, or when the start gives up).</summary>
    public static void ReleaseDisplayCheck()
    {
        var d = Interlocked.Exchange(ref s_checkConnection, IntPtr.Zero);
        if (d != IntPtr.Zero) XCloseDisplay(d);
    }

    /// <summary>
    /// Runs work on a connection of its own. X errors (a window that went away meanwhile) are
    /// ignored while it runs, instead of ending the program as the library's default would.
    /// </summary>
    private static T? WithDisplay<T>(Func<IntPtr, T> work)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return default;
        IntPtr d;
        try
        {
            d = XOpenDisplay(null);
        }
        catch (DllNotFoundException)
        {
            return default;
        }
        if (d == IntPtr.Zero) return default;
        var previous = XSetErrorHandler(&IgnoreError);
        try
        {
            return work(d);
        }
        finally
        {
            XSync(d, 0);
            XSetErrorHandler(previous);
            XCloseDisplay(d);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    /// <summary>XClientMessageEvent inside the 192-byte XEvent union.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public nuint Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public nint L0;
        [FieldOffset(64)] public nint L1;
        [FieldOffset(72)] public nint L2;
        [FieldOffset(80)] public nint L3;
        [FieldOffset(88)] public nint L4;
    }

    [LibraryImport(Lib)]
    private static partial IntPtr XOpenDisplay(byte* name);

    [LibraryImport(Lib)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Lib)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Lib)]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [LibraryImport(Lib)]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport(Lib)]
    private static partial int XChangeProperty(IntPtr display, nuint window, nuint property, nuint type, int format, int mode, byte* data, int count);

    [LibraryImport(Lib)]
    private static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, ref ClientMessageEvent e);

    [LibraryImport(Lib)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(Lib)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(Lib)]
    private static partial int XGetWindowAttributes(IntPtr display, nuint window, byte* attributes);

    [LibraryImport(Lib)]
    private static partial IntPtr XCreateImage(IntPtr display, IntPtr visual, uint depth, int format, int offset, byte* data, uint width, uint height, int pad, int bytesPerLine);

    [LibraryImport(Lib)]
    private static partial nuint XCreatePixmap(IntPtr display, nuint drawable, uint width, uint height, uint depth);

    [LibraryImport(Lib)]
    private static partial int XFreePixmap(IntPtr display, nuint pixmap);

    [LibraryImport(Lib)]
    private static partial int XChangeWindowAttributes(IntPtr display, nuint window, nuint mask, byte* attributes);

    [LibraryImport(Lib)]
    private static partial IntPtr XCreateGC(IntPtr display, nuint drawable, nuint mask, IntPtr values);

    [LibraryImport(Lib)]
    private static partial int XFreeGC(IntPtr display, IntPtr gc);

    [LibraryImport(Lib)]
    private static partial int XPutImage(IntPtr display, nuint drawable, IntPtr gc, IntPtr image, int srcX, int srcY, int destX, int destY, uint width, uint height);

    [LibraryImport(Lib)]
    private static partial delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
}
