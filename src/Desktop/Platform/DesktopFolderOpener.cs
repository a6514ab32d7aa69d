using System.ComponentModel;
using System.Diagnostics;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Platform;

namespace PimboJigsaw.Desktop.Platform;

/// <summary>
/// Opens a folder in the desktop's file manager through its opener (xdg-open on Linux, open on
/// macOS, explorer on Windows), the folder going as one argument. A missing folder, a missing
/// opener or an opener that fails is logged and the game goes on.
/// </summary>
public sealed class DesktopFolderOpener : IFolderOpener
{
    private readonly Log _log;
    private readonly string? _opener;

    /// <param name="opener">the program that opens a folder; null picks the desktop's own</param>
    public DesktopFolderOpener(Log log, string? opener = null)
    {
        _log = log;
        _opener = opener;
    }

    public void OpenFolder(string path)
    {
        if (!Directory.Exists(path))
        {
            _log.Warn($"folder: {path} does not exist");
            return;
        }
        var program = _opener ?? (OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        psi.ArgumentList.Add(path);
        try
        {
            var p = Process.Start(psi);
            if (p == null)
            {
                _log.Warn($"folder: {program} did not start for {path}");
                return;
            }
            _log.Info($"folder: asked {program} to open {path}");
            _ = Task.Run(() =>
            {
                using (p)
                {
                    p.WaitForExit();
                    if (p.ExitCode != 0) _log.Warn($"folder: {program} failed for {path} (exit code {p.ExitCode})");
                }
            });
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warn($"folder: could not open {path} with {program}: {e.Message}");
        }
    }
}
