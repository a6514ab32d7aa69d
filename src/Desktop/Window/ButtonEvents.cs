using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace PimboJigsaw.Desktop.Window;

/// <summary>
/// Every press and release of the left mouse button, in order, with the cursor position where
/// each happened. The window library only compares button states once a frame, so a click whose
/// press and release fall into one frame would be lost; here the windowing layer's own button
/// callback is chained in front of the window library's, and each event is queued as it arrives.
///
/// The windowing layer is linked into the native window library without exporting its functions,
/// so their addresses are read from the library file's symbol table and checked against an
/// exported function. When anything does not add up, <see cref="TryInstall"/> says so and the
/// caller falls back to reading the button once a frame.
/// </summary>
public static unsafe class ButtonEvents
{
    private const int LeftButton = 0;
    private const int Press = 1;

    private static delegate* unmanaged[Cdecl]<nint, nint, nint> s_setCallback;
    private static delegate* unmanaged[Cdecl]<nint, double*, double*, void> s_getCursorPos;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_previous;
    private static readonly Queue<(bool down, Vector2 at)> s_events = new();

    public static bool Installed { get; private set; }

    /// <summary>Installs the callback on the current window; false (with the reason) when it cannot.</summary>
    public static bool TryInstall(out string why)
    {
        if (Installed)
        {
            why = "installed";
            return true;
        }
        try
        {
            if (LibrarySymbols(["glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwGetCursorPos"], out why) is not { } found) return false;
            nint At(string name) => found[name];
            var current = (delegate* unmanaged[Cdecl]<nint>)At("glfwGetCurrentContext");
            var window = current();
            if (window == 0)
            {
                why = "no current window";
                return false;
            }
            s_setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)At("glfwSetMouseButtonCallback");
            s_getCursorPos = (delegate* unmanaged[Cdecl]<nint, double*, double*, void>)At("glfwGetCursorPos");
            delegate* unmanaged[Cdecl]<nint, int, int, int, void> mine = &OnButton;
            s_previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)s_setCallback(window, (nint)mine);
            Installed = true;
            why = "button callback chained";
            return true;
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>The events since the last call, oldest first, into the list given (emptied first: a frame makes no garbage).</summary>
    public static void Drain(List<(bool down, Vector2 at)> into)
    {
        into.Clear();
        lock (s_events)
        {
            while (s_events.Count > 0) into.Add(s_events.Dequeue());
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            double x = 0, y = 0;
            s_getCursorPos(window, &x, &y);
            lock (s_events) s_events.Enqueue((action == Press, new Vector2((float)x, (float)y)));
        }
        if (s_previous != null) s_previous(window, button, action, mods);
    }

    /// <summary>The window library's file and where it is loaded, from this process's memory map.</summary>
    internal static (string? path, nint loadBase) LoadedLibrary()
    {
        // Make sure it is loaded (the window is open, so it is).
        _ = Raylib.IsWindowReady();
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6) continue;
            var file = parts[5].Trim();
            if (!Path.GetFileName(file).StartsWith("libraylib.so", StringComparison.Ordinal)) continue;
            if (Convert.ToInt64(parts[2], 16) != 0) continue;
            var start = Convert.ToInt64(parts[0].Split('-')[0], 16);
            return (file, (nint)start);
        }
        return (null, 0);
    }

    /// <summary>
    /// Where the named functions and data of the loaded window library are, from its file's symbol
    /// table, checked against its exported InitWindow; null (and why) when they cannot be trusted.
    /// What is named need not be exported: the windowing layer's functions, the library's state.
    /// </summary>
    internal static Dictionary<string, nint>? LibrarySymbols(string[] names, out string why)
    {
        if (!OperatingSystem.IsLinux())
        {
            why = "not on Linux";
            return null;
        }
        var (path, loadBase) = LoadedLibrary();
        if (path == null)
        {
            why = "the window library is not mapped";
            return null;
        }
        var found = ElfSymbols.Read(path, [.. names, "InitWindow"]);
        var missing = names.Append("InitWindow").FirstOrDefault(n => !found.ContainsKey(n));
        if (missing != null)
        {
            why = $"{missing} is not in the symbols of {path}";
            return null;
        }
        if (NativeLibrary.GetExport(NativeLibrary.Load(path), "InitWindow") != loadBase + (nint)found["InitWindow"])
        {
            why = "the symbol table does not match the loaded library";
            return null;
        }
        why = "";
        return found.ToDictionary(kv => kv.Key, kv => loadBase + (nint)kv.Value);
    }
}

/// <summary>Reads function and data symbols (name to value) from a 64-bit little-endian ELF file's symbol table.</summary>
public static class ElfSymbols
{
    private const int SymTab = 2;
    private const int Object = 1, Function = 2;

    /// <summary>
    /// The addresses of the named functions and data objects in the file's symbol table. Only the
    /// section headers and the symbol and name tables are read, not the whole file.
    /// </summary>
    public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names)
    {
        var result = new Dictionary<string, ulong>();
        using var file = File.OpenHandle(path);
        var header = ReadAt(file, 0, 64);
        if (header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F' || header[4] != 2 || header[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var shoff = (long)BitConverter.ToUInt64(header, 0x28);
        int shentsize = BitConverter.ToUInt16(header, 0x3A);
        int shnum = BitConverter.ToUInt16(header, 0x3C);
        if (shentsize < 64) throw new InvalidDataException("section headers too small");
        var sections = ReadAt(file, shoff, shnum * shentsize);
        for (var i = 0; i < shnum; i++)
        {
            var sh = Section(sections, i * shentsize);
            if (sh.type != SymTab) continue;
            if (sh.link >= shnum) throw new InvalidDataException("symbol names out of range");
            var stringsAt = Section(sections, (int)sh.link * shentsize);
            var symbols = ReadAt(file, sh.offset, sh.size);
            var strings = ReadAt(file, stringsAt.offset, stringsAt.size);
            for (var off = 0; off + 24 <= symbols.Length; off += 24)
            {
                var kind = symbols[off + 4] & 0xF;
                if (kind is not (Function or Object)) continue;
                var value = BitConverter.ToUInt64(symbols, off + 8);
                if (value == 0) continue;
                var name = CString(strings, BitConverter.ToUInt32(symbols, off));
                if (names.Contains(name)) result.TryAdd(name, value);
            }
        }
        return result;
    }

    private static byte[] ReadAt(Microsoft.Win32.SafeHandles.SafeFileHandle file, long at, long length)
    {
        if (at < 0 || length < 0 || at + length > RandomAccess.GetLength(file)) throw new InvalidDataException("section out of range");
        var bytes = new byte[length];
        for (var done = 0; done < bytes.Length;)
        {
            var n = RandomAccess.Read(file, bytes.AsSpan(done), at + done);
            if (n <= 0) throw new InvalidDataException("file ended early");
            done += n;
        }
        return bytes;
    }

    private static (uint type, long offset, long size, uint link) Section(byte[] b, int at)
    {
        if (at < 0 || at + 64 > b.Length) throw new InvalidDataException("section header out of range");
        return (BitConverter.ToUInt32(b, at + 4), (long)BitConverter.ToUInt64(b, at + 24), (long)BitConverter.ToUInt64(b, at + 32), BitConverter.ToUInt32(b, at + 40));
    }

    private static string CString(byte[] b, long at)
    {
        if (at < 0 || at >= b.Length) return "";
        var s = b.AsSpan((int)at);
        var end = s.IndexOf((byte)0);
        return System.Text.Encoding.ASCII.GetString(end < 0 ? s : s[..end]);
    }
}
