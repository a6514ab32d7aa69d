using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Rendering;
using Raylib_cs;

namespace PimboJigsaw.Desktop.Window;

/// <summary>
/// How the window presents itself to the desktop beside its title: its class (the desktop entry's
/// StartupWMClass) and its icon at the theme's sizes. The window opens hidden
/// so that the class is in place before the window manager first sees the window.
/// </summary>
public static class WindowIdentity
{
    /// <summary>The icon sizes handed to the window manager (the larger theme sizes are for menus).</summary>
    private static readonly int[] IconSizes = [16, 32, 48, 64, 128, 256];

    /// <summary>Flags for InitWindow: the window stays unmapped until <see cref="Show"/>.</summary>
    public const ConfigFlags OpenHidden = ConfigFlags.HiddenWindow;

    /// <summary>Gives the just-opened (still hidden) window its class and icons.</summary>
    public static void Apply(Resources resources, Log log)
    {
        if (!X11Window.SetOwnClass(Environment.ProcessId))
            log.Info("window: no X11 window found to give its class (Wayland or no libX11?)");
        SetIcons(resources);
    }

    public static void Show() => Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

    private static unsafe void SetIcons(Resources resources)
    {
        var images = new List<Image>();
        foreach (var size in IconSizes)
        {
            var file = resources.FileOf($"Icons/{size}x{size}", ".png");
            if (!File.Exists(file)) continue;
            var icon = Raylib.LoadImage(file);
            if (icon.Width <= 0) continue;
            Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
            images.Add(icon);
        }
        if (images.Count == 0) return;
        var array = images.ToArray();
        fixed (Image* p = array) Raylib.SetWindowIcons(p, array.Length);
        foreach (var image in array) Raylib.UnloadImage(image);
    }
}
