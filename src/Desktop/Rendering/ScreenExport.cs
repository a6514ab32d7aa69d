/*
 * Copies a render texture's pixels into main memory, turns them upright, drops alpha and saves
 * them; I/O or access errors on the folder, or a failed export, are logged and return false.
 */
using PimboJigsaw.Engine.Diagnostics;
using Raylib_cs;

namespace PimboJigsaw.Desktop.Rendering;

/// <summary>Writes the game's drawn screen (its render texture) as an opaque PNG.</summary>
public static class ScreenExport
{
    public static bool Write(RenderTexture2D target, string path, Log log, bool makeFolder = true)
    {
        try
        {
            // Empty for a bare file name, so no folder is made then.
            var dir = Path.GetDirectoryName(path);
            if (makeFolder && !string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"capture: cannot make the folder for {path}: {e.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromTexture(target.Texture);
        // Render textures are stored bottom-up.
        Raylib.ImageFlipVertical(ref image);
        // Without alpha, see-through values that blending left in the target cannot reach the
        // file.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var ok = (bool)Raylib.ExportImage(image, path);
        // Native memory, which the garbage collector does not free; released whether or not the
        // export worked.
        Raylib.UnloadImage(image);
        if (ok) log.Info($"capture: wrote {path}");
        else log.Warn($"capture: could not write {path}");
        return ok;
    }
}
