using System.Diagnostics;
using PimboJigsaw.Desktop.Rendering;

namespace PimboJigsaw.Desktop;

/// <summary>
/// What building a screen left behind goes back to the system once the screen is up: the managed
/// heap is collected and compacted (the collector's allocation budget on a desktop processor is
/// larger than everything the game ever allocates, so without this nothing is collected and the
/// start-up's garbage stays resident for good), the C heap's free memory is handed back, and the
/// pages of the game's own program files touched so far are let go (see <see cref="OwnCodePages"/>). A
/// steady frame allocates nothing, so this runs only when screens change or pictures are released.
/// </summary>
public static class FreedMemory
{
    /// <summary>Collects and hands back; returns how long it took (a few milliseconds for the game's heap).</summary>
    public static TimeSpan GiveBack()
    {
        var sw = Stopwatch.StartNew();
        // First, so the reading of the memory map is collected below.
        OwnCodePages.LetGo();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TextureCache.TrimNativeHeap();
        return sw.Elapsed;
    }

    /// <summary>The managed heap's size after the last collection, in KiB.</summary>
    public static long ManagedKiB => GC.GetGCMemoryInfo().HeapSizeBytes / 1024;
}
