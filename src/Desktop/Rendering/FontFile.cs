using System.IO.MemoryMappedFiles;

namespace PimboJigsaw.Desktop.Rendering;

/// <summary>
/// The font file mapped read-only into memory, not read into the managed heap: the glyph drawing
/// reads only the tables and glyphs it needs, and those pages are the file's own (the system may
/// drop them and read them again), where a copy of the whole 2.9 MB file was the program's own
/// memory for as long as it ran.
/// </summary>
public sealed unsafe partial class FontFile : IDisposable
{
    private readonly MemoryMappedFile _map;
    private readonly MemoryMappedViewAccessor _view;
    private byte* _pointer;
    private byte* _mapped;

    private FontFile(MemoryMappedFile map, MemoryMappedViewAccessor view, long length)
    {
        _map = map;
        _view = view;
        Length = (int)length;
        byte* p = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
        _mapped = p;
        _pointer = p + view.PointerOffset;
    }

    /// <summary>The file mapped, or an exception as reading it would give (an empty or too large file is an IOException).</summary>
    public static FontFile Open(string path)
    {
        var length = new FileInfo(path).Length;
        if (length is 0 or > int.MaxValue) throw new IOException(length == 0 ? "the file is empty" : "the file is too large");
        var map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        try
        {
            return new FontFile(map, map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read), length);
        }
        catch
        {
            map.Dispose();
            throw;
        }
    }

    public int Length { get; }

    /// <summary>The file's first byte; valid until disposed.</summary>
    public byte* Pointer => _pointer;

    public ReadOnlySpan<byte> Bytes => new(_pointer, Length);

    /// <summary>
    /// Drops the file's pages from the program's memory (after the atlas is built, nothing reads
    /// them until the next build). They stay in the system's file cache: the next read maps them
    /// again without reading the disk. Safe while a worker reads: it only maps them back.
    /// </summary>
    public void DropPages()
    {
        if (_mapped == null || !OperatingSystem.IsLinux()) return;
        try
        {
            madvise(_mapped, (nuint)(Length + (_pointer - _mapped)), DontNeed);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private const int DontNeed = 4; // MADV_DONTNEED

    [System.Runtime.InteropServices.LibraryImport("libc")]
    private static partial int madvise(void* address, nuint length, int advice);

    public void Dispose()
    {
        if (_pointer == null) return;
        _pointer = null;
        _mapped = null;
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _map.Dispose();
    }
}
