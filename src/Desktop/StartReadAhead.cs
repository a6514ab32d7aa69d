using System.Runtime.InteropServices;
using PimboJigsaw.Engine.Storage;

namespace PimboJigsaw.Desktop;

/// <summary>
/// The files every start reads (the program itself, the window library, the font, the settings
/// and the picture index), asked of the disk in one go on a worker at the program's first line.
/// When they are not in the system's file cache (the first start after a reboot, or after a long
/// pause), the program would otherwise fault them in a few pages at a time, each wait on the
/// disk one after the other on the drawing thread; asked ahead, the system reads each file as
/// one sequential request while the start goes on, and the start finds the pages there. When the
/// files are cached already, asking costs a look-up per file and reads nothing. A file that is
/// missing or cannot be read is passed over: nothing here can stop the start.
/// </summary>
public static partial class StartReadAhead
{
    private const int WillNeed = 3; // POSIX_FADV_WILLNEED

    [LibraryImport("libc.so.6", EntryPoint = "posix_fadvise")]
    private static partial int Fadvise(nint fd, long offset, long length, int advice);

    /// <summary>The files of the program's folder that a start reads before its first frame.</summary>
    public static IReadOnlyList<string> StartFiles(string? program, string folder)
    {
        var files = new List<string>();
        if (program != null) files.Add(program);
        // The window library: beside the player build, under the runtime's folder in a plain build.
        files.Add(Path.Combine(folder, "libraylib.so"));
        files.Add(Path.Combine(folder, "runtimes", "linux-x64", "native", "libraylib.so"));
        files.Add(Path.Combine(folder, "assets", "Fonts", "GameFont.ttf"));
        files.Add(Path.Combine(folder, "assets", "sprites.json"));
        files.Add(Path.Combine(folder, "settings.json"));
        files.Add(Path.Combine(folder, "service-data.json"));
        return files;
    }

    /// <summary>Asks for the files on a worker thread (nothing waits for it).</summary>
    public static void Start(IReadOnlyList<string> files)
    {
        if (!OperatingSystem.IsLinux()) return;
        new Thread(() => Ask(files)) { IsBackground = true, Name = "read ahead" }.Start();
    }

    /// <summary>
    /// Asks the system to read each file whole into its cache, in the order given, and says how
    /// many it asked for; a missing, unreadable or special file is passed over.
    /// </summary>
    public static int Ask(IEnumerable<string> files)
    {
        var asked = 0;
        foreach (var file in files)
        {
            try
            {
                // A FIFO or a device is not read ahead (opening a FIFO would wait for a writer).
                if (!File.Exists(file) || FileChecks.NotARegularFile(file) != null) continue;
                using var handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (RandomAccess.GetLength(handle) == 0) continue;
                if (Fadvise(handle.DangerousGetHandle(), 0, 0, WillNeed) == 0) asked++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
            {
                // Passed over: the start reads it when it needs it, as it would have.
            }
        }
        return asked;
    }
}
