/*
 * Acts as the source side of one XDND drop over its own X connection. Drop makes a source window,
 * claims the drag selection for it and sends the enter and position messages, then runs an event
 * loop driven by the target's answers. The first status triggers the drop message, a selection
 * request is answered with the file list, and the finished message ends the loop. XEvent is the
 * raw buffer shared by the sending and receiving code, indexed by 8-byte slots. The returned steps
 * are the record a test checks, since running out of time raises no exception.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// Drops files onto a window of an X display the way a file manager does, by the drag-and-drop
/// protocol (XDND): it owns the drag selection, announces the file list to the window, moves over
/// it, drops, hands over the "text/uri-list" when the window asks for it and waits for the window
/// to say it has finished. No tool scripts this, so the test speaks the protocol itself.
/// </summary>
public static unsafe class XdndSource
{
    private const string X11 = "libX11.so.6";

    /// <summary>
    /// Xlib's event union is 24 C longs, 192 bytes where a long has 8. XNextEvent writes the whole
    /// union, so a smaller struct would let it overwrite the stack. Each int field is padded to a
    /// slot of its own, which is why fields can be reached by index.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XEvent
    {
        public fixed long L[24];
    }

    /// <summary>
    /// Window ids, atoms and times are C unsigned longs, so ulong fits only where a long has 8
    /// bytes, as on 64-bit Linux.
    /// </summary>
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr dpy);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(IntPtr dpy);
    [DllImport(X11)] private static extern ulong XCreateSimpleWindow(IntPtr dpy, ulong parent, int x, int y, uint w, uint h, uint border, ulong borderColour, ulong background);
    [DllImport(X11)] private static extern int XDestroyWindow(IntPtr dpy, ulong w);
    [DllImport(X11)] private static extern ulong XInternAtom(IntPtr dpy, string name, int onlyIfExists);
    [DllImport(X11)] private static extern int XSetSelectionOwner(IntPtr dpy, ulong selection, ulong owner, ulong time);
    [DllImport(X11)] private static extern int XSendEvent(IntPtr dpy, ulong w, int propagate, long mask, ref XEvent e);
    [DllImport(X11)] private static extern int XFlush(IntPtr dpy);
    [DllImport(X11)] private static extern int XPending(IntPtr dpy);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr dpy, out XEvent e);
    [DllImport(X11)] private static extern int XChangeProperty(IntPtr dpy, ulong w, ulong property, ulong type, int format, int mode, byte[] data, int count);
    [DllImport(X11)] private static extern int XTranslateCoordinates(IntPtr dpy, ulong from, ulong to, int x, int y, out int toX, out int toY, out ulong child);

    private const int ClientMessage = 33, SelectionRequest = 30, SelectionNotify = 31;

    /// <summary>Drops the files on the window at (x, y) inside it; returns what happened, step by step.</summary>
    public static IReadOnlyList<string> Drop(string display, ulong target, int x, int y, IEnumerable<string> files, TimeSpan within)
    {
        var steps = new List<string>();
        var dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {display}");
        try
        {
            var root = XDefaultRootWindow(dpy);
            // The window is never mapped. It exists to own the selection and to give the target an
            // address for its replies.
            var source = XCreateSimpleWindow(dpy, root, 0, 0, 1, 1, 0, 0, 0);
            ulong Atom(string name) => XInternAtom(dpy, name, 0);
            var enter = Atom("XdndEnter");
            var position = Atom("XdndPosition");
            var status = Atom("XdndStatus");
            var drop = Atom("XdndDrop");
            var finished = Atom("XdndFinished");
            var selection = Atom("XdndSelection");
            var copy = Atom("XdndActionCopy");
            var uriList = Atom("text/uri-list");
            // Ownership must be in place before the target hears of the drag, because its request
            // for the data goes to the selection's owner.
            XSetSelectionOwner(dpy, selection, source, 0);
            // XdndPosition carries root coordinates, while the caller gives a point inside the
            // target window.
            XTranslateCoordinates(dpy, target, root, x, y, out var rootX, out var rootY, out _);
            var uris = Encoding.UTF8.GetBytes(string.Concat(files.Select(f => new Uri(Path.GetFullPath(f)).AbsoluteUri + "\r\n")));

            void Send(ulong type, long l1, long l2, long l3, long l4)
            {
                // Slots of a client message: 0 event type, 4 window, 5 message type, 6 format
                // (32-bit items), 7 to 11 the five data items. XDND puts the source window in the
                // first item, so l1 to l4 fill the rest.
                var e = new XEvent();
                e.L[0] = ClientMessage;
                e.L[4] = (long)target;
                e.L[5] = (long)type;
                e.L[6] = 32;
                e.L[7] = (long)source;
                e.L[8] = l1;
                e.L[9] = l2;
                e.L[10] = l3;
                e.L[11] = l4;
                XSendEvent(dpy, target, 0, 0, ref e);
                XFlush(dpy);
            }

            // Version 5, at most three kinds of data, named in the message itself.
            Send(enter, 5L << 24, (long)uriList, 0, 0);
            // The point is packed as x in the high 16 bits and y in the low ones: (300, 200) gives
            // 300 * 65536 + 200 = 19661000.
            Send(position, 0, ((long)rootX << 16) | (uint)rootY, 0, (long)copy);
            steps.Add("enter, position");
            var sw = Stopwatch.StartNew();
            var dropped = false;
            while (sw.Elapsed < within)
            {
                // XNextEvent blocks on an empty queue, so the queue is checked first to keep the
                // time limit in force.
                if (XPending(dpy) == 0)
                {
                    Thread.Sleep(10);
                    continue;
                }
                XNextEvent(dpy, out var e);
                // The type is a 4-byte int, and the cast drops the padding in the slot's upper
                // half.
                var type = (int)e.L[0];
                // A target may send several statuses; dropped lets only the first one trigger the
                // drop.
                if (type == ClientMessage && (ulong)e.L[5] == status && !dropped)
                {
                    steps.Add((e.L[8] & 1) == 1 ? "status: accepted" : "status: refused");
                    Send(drop, 0, 0, 0, 0);
                    dropped = true;
                    steps.Add("drop");
                }
                else if (type == SelectionRequest)
                {
                    // Slots of a selection request: 5 requestor, 6 selection, 7 wanted type, 8
                    // property, 9 time.
                    var requestor = (ulong)e.L[5];
                    var property = (ulong)e.L[8];
                    var wanted = (ulong)e.L[7];
                    // The data must be in the requestor's property before the notify goes out,
                    // since the notify tells it to read. Format 8 means bytes and mode 0 replaces
                    // what was there.
                    XChangeProperty(dpy, requestor, property, wanted, 8, 0, uris, uris.Length);
                    // A selection notify has no owner field, so requestor, selection, type,
                    // property and time sit one slot lower than in the request.
                    var reply = new XEvent();
                    reply.L[0] = SelectionNotify;
                    reply.L[2] = 1;
                    reply.L[4] = (long)requestor;
                    reply.L[5] = e.L[6];
                    reply.L[6] = (long)wanted;
                    reply.L[7] = (long)property;
                    reply.L[8] = e.L[9];
                    XSendEvent(dpy, requestor, 0, 0, ref reply);
                    XFlush(dpy);
                    steps.Add(wanted == uriList ? "file list handed over" : "asked for another kind of data");
                }
                else if (type == ClientMessage && (ulong)e.L[5] == finished)
                {
                    steps.Add("finished");
                    break;
                }
            }
            XDestroyWindow(dpy, source);
            // After a timeout the list simply lacks "finished", and its last entry shows how far
            // the exchange got.
            return steps;
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }
}
