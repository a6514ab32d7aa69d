using System.Runtime.InteropServices;

namespace PimboJigsaw.Desktop;

/// <summary>
/// The game's own program files (its executable and the window library beside it) are mapped into
/// memory, and every page of code and constant data the program ever touched stays counted in its
/// memory, though most were needed only while it started or built a screen. Once a screen is up
/// they are let go: they stay in the system's file cache, and a page needed again comes back from
/// there when it is next used (no reading from disk). Only the file ranges of segments that are
/// not writable are let go, and no page that shares a page with a writable segment: pages the
/// loader wrote (relocated data) are the program's own copies and are never touched here.
/// </summary>
public static unsafe partial class OwnCodePages
{
    private const int DontNeed = 4; // MADV_DONTNEED
    private const long Page = 4096;

    // Per file: the page ranges (file offsets) of its read-only segments, less those of writable ones.
    private static readonly Dictionary<string, (long from, long to)[]> s_letGo = new(StringComparer.Ordinal);

    /// <summary>Lets the read-only pages of the game's own files go; returns how many bytes of mappings were let go.</summary>
    public static long LetGo()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        long bytes = 0;
        try
        {
            var folder = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory) + "/";
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // start-end perms offset dev inode path
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 6) continue;
                var perms = parts[1];
                if (perms.Length < 4 || perms[1] == 'w' || perms[3] != 'p') continue;
                var path = parts[5].Trim();
                if (!path.StartsWith(folder, StringComparison.Ordinal)) continue;
                var ranges = RangesOf(path);
                if (ranges.Length == 0) continue;
                var span = parts[0].Split('-');
                var (start, end) = (Convert.ToInt64(span[0], 16), Convert.ToInt64(span[1], 16));
                var offset = Convert.ToInt64(parts[2], 16);
                foreach (var (from, to) in ranges)
                {
                    var lo = Math.Max(from, offset);
                    var hi = Math.Min(to, offset + (end - start));
                    if (hi <= lo) continue;
                    if (madvise((void*)(start + (lo - offset)), (nuint)(hi - lo), DontNeed) == 0) bytes += hi - lo;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException or DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return bytes;
    }

    private static (long from, long to)[] RangesOf(string path)
    {
        if (s_letGo.TryGetValue(path, out var known)) return known;
        (long, long)[] ranges;
        try
        {
            ranges = ReadOnlyPageRanges(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            ranges = [];
        }
        s_letGo[path] = ranges;
        return ranges;
    }

    /// <summary>
    /// The whole pages (file offsets) of a 64-bit ELF file's loaded segments that are not writable,
    /// less every page a writable segment touches. Empty for a file that is not such an ELF file.
    /// </summary>
    public static (long from, long to)[] ReadOnlyPageRanges(string path)
    {
        using var file = File.OpenHandle(path);
        var header = new byte[64];
        if (RandomAccess.Read(file, header, 0) < 64 || header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F' || header[4] != 2 || header[5] != 1)
            return [];
        var phoff = (long)BitConverter.ToUInt64(header, 0x20);
        int phentsize = BitConverter.ToUInt16(header, 0x36);
        int phnum = BitConverter.ToUInt16(header, 0x38);
        if (phentsize < 56 || phnum == 0) return [];
        var headers = new byte[phnum * phentsize];
        if (RandomAccess.Read(file, headers, phoff) < headers.Length) return [];
        var readOnly = new List<(long, long)>();
        var writable = new List<(long, long)>();
        for (var i = 0; i < phnum; i++)
        {
            var at = i * phentsize;
            const uint Load = 1, Write = 2;
            if (BitConverter.ToUInt32(headers, at) != Load) continue;
            var flags = BitConverter.ToUInt32(headers, at + 4);
            var offset = (long)BitConverter.ToUInt64(headers, at + 8);
            var size = (long)BitConverter.ToUInt64(headers, at + 32);
            var memory = (long)BitConverter.ToUInt64(headers, at + 40);
            if ((flags & Write) != 0)
            {
                // Its zero-filled part lies past the file's range but in the same mapping's last page.
                writable.Add((offset / Page * Page, (offset + Math.Max(size, 1) + Page - 1) / Page * Page));
            }
            else if (size > 0 && memory >= size)
            {
                // Only whole pages inside the segment: a partial page at either end may hold another's bytes.
                var from = (offset + Page - 1) / Page * Page;
                var to = (offset + size) / Page * Page;
                if (to > from) readOnly.Add((from, to));
            }
        }
        var result = new List<(long, long)>();
        foreach (var (from, to) in readOnly)
        {
            var pieces = new List<(long, long)> { (from, to) };
            foreach (var (wFrom, wTo) in writable)
            {
                var next = new List<(long, long)>();
                foreach (var (a, b) in pieces)
                {
                    if (wTo <= a || wFrom >= b) next.Add((a, b));
                    else
                    {
                        if (wFrom > a) next.Add((a, wFrom));
                        if (wTo < b) next.Add((wTo, b));
                    }
                }
                pieces = next;
            }
            result.AddRange(pieces);
        }
        return result.ToArray();
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int madvise(void* address, nuint length, int advice);
}
