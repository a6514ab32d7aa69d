using System.Runtime.InteropServices;

namespace PimboJigsaw.Desktop;

/// <summary>
/// The C heap of the native libraries (picture decoding, the software OpenGL driver's threads).
/// By default every thread that allocates gets a heap of its own and keeps what it freed: with a
/// decoding thread or a drawing thread per core that was some 45 MB of the game's own memory
/// with a Hard puzzle open. One shared heap, set before any thread starts, keeps only what is in
/// use, and large blocks are mapped on their own so freeing them returns the memory.
/// </summary>
internal static partial class CHeap
{
    private const int ArenaMax = -8; // M_ARENA_MAX
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    /// <summary>
    /// Blocks at least this big (a decoded picture, a texture's copy) are mapped on their own and
    /// go back to the system when freed. Setting it also stops the C library from raising the
    /// threshold after such frees, which left pictures in the heap where their holes stayed.
    /// </summary>
    public const int OwnMappingFrom = 1024 * 1024;

    public static void UseOneHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(ArenaMax, 1);
            mallopt(MmapThreshold, OwnMappingFrom);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library: its defaults stay.
        }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);
}
