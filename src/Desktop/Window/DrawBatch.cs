using System.Runtime.InteropServices;
using Raylib_cs;

namespace PimboJigsaw.Desktop.Window;

/// <summary>
/// The window library queues every quad of a frame in a draw batch before handing it to OpenGL.
/// Its own batch holds 8192 quads, kept twice (its vertex arrays, and OpenGL's copy of them in the
/// vertex buffers; with a software renderer both are process memory): 2.75 MB, where a frame of
/// the game queues a few hundred quads between two texture changes. <see cref="Shrink"/> puts a
/// batch of <see cref="Quads"/> in its place; a frame that queues more simply hands its quads over
/// more often, in the same order, so the picture is the same.
///
/// The library keeps its batch in a structure of its own that it does not export; its address is
/// read from the library file's symbol table (as <see cref="ButtonEvents"/> reads the windowing
/// layer's), checked against an exported function, and the batch found there is checked to be the
/// library's own default one before anything changes. When something does not add up the library's
/// batch stays as it is.
/// </summary>
public static unsafe class DrawBatch
{
    /// <summary>Quads the game's batch holds.</summary>
    public const int Quads = 1024;

    /// <summary>
    /// Replaces the library's default batch with one of the given size, in the place where the
    /// library keeps it (so the library goes on using it, and frees it when the window closes).
    /// Call it between frames. Returns what was done, or why not.
    /// </summary>
    public static string Shrink(int quads = Quads)
    {
        var slot = DefaultSlot(out var why);
        if (slot == null) return why;
        var old = *slot;
        if (old.BufferCount != 1 || old.VertexBuffer == null || old.Draws == null) return "the library's batch is not the one it loads itself";
        var had = old.VertexBuffer[0].ElementCount;
        if (had <= quads) return $"the library's batch holds {had} quads already";
        // Whatever is queued goes to OpenGL first, from the batch it was queued in.
        Rlgl.DrawRenderBatchActive();
        var small = Rlgl.LoadRenderBatch(1, quads);
        if (small.VertexBuffer == null || small.Draws == null) return "a smaller batch could not be made";
        *slot = small;
        Rlgl.UnloadRenderBatch(old);
        return $"{had} → {quads} quads";
    }

    /// <summary>Quads the library's batch holds now (0 when it cannot be read).</summary>
    public static int Capacity()
    {
        var slot = DefaultSlot(out _);
        return slot == null || slot->VertexBuffer == null ? 0 : slot->VertexBuffer[0].ElementCount;
    }

    /// <summary>
    /// Where the library keeps its default batch: its state begins with a pointer to the batch in
    /// use and then the default batch itself. Null when it cannot be found, or when a batch other
    /// than the default one is in use.
    /// </summary>
    private static RenderBatch* DefaultSlot(out string why)
    {
        try
        {
            if (ButtonEvents.LibrarySymbols(["RLGL"], out why) is not { } found) return null;
            var state = found["RLGL"];
            var slot = (RenderBatch*)(state + sizeof(nint));
            if (*(RenderBatch**)state != slot)
            {
                why = "another batch is in use";
                return null;
            }
            why = "";
            return slot;
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException or UnauthorizedAccessException)
        {
            why = e.Message;
            return null;
        }
    }
}
