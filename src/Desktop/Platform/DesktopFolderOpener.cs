using System.ComponentModel;
using System.Diagnostics;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Platform;

namespace PimboJigsaw.Desktop.Platform;

/// <summary>
/// Opens a folder in the desktop's file manager through its opener (xdg-open, then gio open on
/// Linux; open on macOS; explorer on Windows), the folder going as one argument. Each opener that
/// is missing or fails is logged by name and the next one tried; when none can, the task ends
/// false and the game tells the player where the folder is instead.
/// </summary>
public sealed class DesktopFolderOpener : IFolderOpener
{
    /// <summary>How long an opener may take to say whether it opened the folder; one still running is taken as opened.</summary>
    public static readonly TimeSpan OpenerWait = TimeSpan.FromSeconds(15);

    private readonly Log _log;
    private readonly IReadOnlyList<string[]> _openers;

    /// <param name="opener">the program that opens a folder; null picks the desktop's own</param>
    public DesktopFolderOpener(Log log, string? opener = null)
        : this(log, opener == null ? null : [[opener]])
    {
    }

    /// <param name="openers">the commands to try in order, each followed by the folder</param>
    public DesktopFolderOpener(Log log, IReadOnlyList<string[]>? openers)
    {
        _log = log;
        _openers = openers ?? (OperatingSystem.IsWindows() ? [["explorer"]] : OperatingSystem.IsMacOS() ? [["open"]] : [["xdg-open"], ["gio", "open"]]);
    }

    public Task<bool> OpenFolder(string path)
    {
        if (!Directory.Exists(path))
        {
            _log.Warn($"folder: {path} does not exist");
            return Task.FromResult(false);
        }
        return Task.Run(() => TryAll(path));
    }

    private async Task<bool> TryAll(string path)
    {
        foreach (var command in _openers)
        {
            var name = string.Join(' ', command);
            var psi = new ProcessStartInfo(command[0]) { UseShellExecute = false };
            foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(path);
            Process? p;
            try
            {
                p = Process.Start(psi);
            }
            catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
            {
                _log.Warn($"folder: {name} could not be started for {path}: {e.Message}");
                continue;
            }
            if (p == null)
            {
                _log.Warn($"folder: {name} did not start for {path}");
                continue;
            }
            using (p)
            {
                _log.Info($"folder: asked {name} to open {path}");
                using var wait = new CancellationTokenSource(OpenerWait);
                try
                {
                    await p.WaitForExitAsync(wait.Token);
                }
                catch (OperationCanceledException)
                {
                    _log.Info($"folder: {name} is still running; taking {path} as opened");
                    return true;
                }
                if (p.ExitCode == 0) return true;
                // Windows' explorer answers 1 even when it opened the folder.
                if (OperatingSystem.IsWindows() && command[0] == "explorer") return true;
                _log.Warn($"folder: {name} failed for {path} (exit code {p.ExitCode})");
            }
        }
        _log.Warn($"folder: nothing could open {path}; its path is shown and copied to the clipboard");
        return false;
    }
}
