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

    /// <summary>Decodes the icons on a worker thread while the window opens (they are files, no drawing).</summary>
    public static Task<Image[]> DecodeIcons(Resources resources) => Task.Run(() =>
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
        return images.ToArray();
    });

    /// <summary>Gives the just-opened (still hidden) window its class and the icons decoded; the X window, or 0 when none was found.</summary>
    public static nuint Apply(Task<Image[]> icons, Log log)
    {
        var window = X11Window.SetOwnClass(Environment.ProcessId);
        if (window == 0) log.Info("window: no X11 window found to give its class (Wayland or no libX11?)");
        SetIcons(icons.GetAwaiter().GetResult());
        return window;
    }

    public static void Show() => Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

    private static unsafe void SetIcons(Image[] images)
    {
        if (images.Length == 0) return;
        fixed (Image* p = images) Raylib.SetWindowIcons(p, images.Length);
        foreach (var image in images) Raylib.UnloadImage(image);
    }
}
