using PimboJigsaw.Engine.Platform;

namespace PimboJigsaw.Desktop;

/// <summary>
/// Where the game keeps its files: all under one folder with --data-dir, otherwise in the XDG base
/// directories ($XDG_CONFIG_HOME, $XDG_DATA_HOME, $XDG_CACHE_HOME, falling back to ~/.config,
/// ~/.local/share and ~/.cache), each in a "pimbo-jigsaw" folder. The log is state, not data: it
/// goes to $XDG_STATE_HOME (~/.local/state), or beside the data with --data-dir.
/// </summary>
public static class DesktopPaths
{
    public const string AppFolder = "pimbo-jigsaw";

    /// <summary>The three folders; a StartupException (exit 2) when there is no home to fall back on.</summary>
    public static AppPaths Resolve(string? dataDir, Func<string, string?> env)
    {
        if (dataDir != null) return AppPaths.Under(dataDir);
        return new AppPaths(
            Path.Combine(Base(env, "XDG_CONFIG_HOME", ".config"), AppFolder),
            Path.Combine(Base(env, "XDG_DATA_HOME", ".local", "share"), AppFolder),
            Path.Combine(Base(env, "XDG_CACHE_HOME", ".cache"), AppFolder));
    }

    /// <summary>Where game.log goes: the data folder with --data-dir, else the XDG state folder.</summary>
    public static string LogFolder(string? dataDir, AppPaths paths, Func<string, string?> env) =>
        dataDir != null ? paths.Data : Path.Combine(Base(env, "XDG_STATE_HOME", ".local", "state"), AppFolder);

    /// <summary>An XDG base directory; empty and relative values do not count.</summary>
    private static string Base(Func<string, string?> env, string variable, params string[] fallback)
    {
        var v = env(variable);
        if (v is { Length: > 0 } && Path.IsPathRooted(v)) return v;
        // Without a home folder the fallbacks would land in the current folder: refuse instead.
        var home = env("HOME") is { Length: > 0 } h && Path.IsPathRooted(h) ? h : null;
        if (home == null) throw new StartupException($"HOME is not set (nor {variable}); give --data-dir DIR", Program.ExitUsage);
        return Path.Combine([home, .. fallback]);
    }

    /// <summary>Makes the folders and checks each can be written; a StartupException (exit 2) naming the first that cannot.</summary>
    public static void Prepare(AppPaths paths, string logFolder)
    {
        var folders = new List<(string, string)> { ("config", paths.Config), ("data", paths.Data), ("cache", paths.Cache) };
        if (logFolder != paths.Data) folders.Add(("log", logFolder));
        foreach (var (what, dir) in folders)
        {
            var probe = Path.Combine(dir, $".probe-{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}");
            try
            {
                Directory.CreateDirectory(dir);
                using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                {
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                throw new StartupException($"cannot use the {what} folder {dir}: {e.Message}", Program.ExitUsage);
            }
        }
    }
}
