using System.Runtime.InteropServices;

namespace PimboJigsaw.Desktop.Window;

/// <summary>
/// Opening the window loads the OpenGL driver, which on Mesa is one large library (with LLVM
/// behind it: about 13 ms of loading and linking here) on the window's own thread. It is loaded
/// on a worker thread instead, while the program sets itself up and the windowing layer starts;
/// when the window asks for it, it is there. Mesa's drivers are one library under several names,
/// so the software driver's name loads whichever the window will use. Where Mesa's OpenGL is not
/// installed (another vendor's driver), nothing is loaded.
/// </summary>
public static class GlDriverPreload
{
    /// <summary>Where Mesa keeps its drivers on the systems the game is built for.</summary>
    private static readonly string[] DriverFolders =
    [
        "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri",
    ];

    private const string DriverName = "swrast_dri.so";

    /// <summary>The driver file to load ahead, or null when there is none to load.</summary>
    public static string? DriverFile(Func<string, string?> env, Func<string, bool> exists)
    {
        // Another vendor's library was asked for by name.
        if (env("__GLX_VENDOR_LIBRARY_NAME") is { Length: > 0 } vendor && vendor != "mesa") return null;
        // The folders Mesa is told to look in come first, as Mesa itself takes them.
        var folders = (env("LIBGL_DRIVERS_PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Concat(DriverFolders);
        return folders.Select(f => Path.Combine(f, DriverName)).FirstOrDefault(exists);
    }

    /// <summary>Starts loading the driver on a worker thread (nothing waits for it).</summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux() || File.Exists("/proc/driver/nvidia/version")) return;
        var file = DriverFile(Environment.GetEnvironmentVariable, File.Exists);
        if (file == null) return;
        var loader = new Thread(() =>
        {
            // Kept loaded: the window's driver is the same library, and it stays until the end.
            NativeLibrary.TryLoad(file, out _);
        })
        {
            IsBackground = true,
            Name = "GL driver load",
        };
        loader.Start();
    }
}
