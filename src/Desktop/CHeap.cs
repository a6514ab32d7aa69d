using System.Runtime.InteropServices;

namespace PimboJigsaw.Desktop;

/// <summary>
/// The C heap of the native libraries (picture decoding, the software OpenGL driver's threads).
/// By default every thread that allocates gets a heap of its own and keeps what it freed: with a
/// decoding thread or a drawing thread per core that was some 45 MB of the game's own memory
/// with a Hard puzzle open. One shared heap, set before any thread starts, keeps only what is in use.
/// </summary>
internal static partial class CHeap
{
    private const int ArenaMax = -8; // M_ARENA_MAX

    public static void UseOneHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(ArenaMax, 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library: its defaults stay.
        }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);
}
