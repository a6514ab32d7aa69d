using PimboJigsaw.Engine.Platform;

namespace PimboJigsaw.Desktop;

/// <summary>
/// Where the game keeps its files: all under one folder with --data-dir, otherwise in the XDG base
/// directories ($XDG_CONFIG_HOME, $XDG_DATA_HOME, $XDG_CACHE_HOME, falling back to ~/.config,
/// ~/.local/share and ~/.cache), each in a "pimbo-jigsaw" folder.
/// </summary>
public static class DesktopPaths
{
    public const string AppFolder = "pimbo-jigsaw";

    public static AppPaths Resolve(string? dataDir, Func<string, string?> env)
    {
        if (dataDir != null) return AppPaths.Under(dataDir);
        var home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // XDG base directories ignore empty and relative values.
        string Base(string variable, params string[] fallback)
        {
            var v = env(variable);
            return v is { Length: > 0 } && Path.IsPathRooted(v) ? v : Path.Combine([home, .. fallback]);
        }
        return new AppPaths(
            Path.Combine(Base("XDG_CONFIG_HOME", ".config"), AppFolder),
            Path.Combine(Base("XDG_DATA_HOME", ".local", "share"), AppFolder),
            Path.Combine(Base("XDG_CACHE_HOME", ".cache"), AppFolder));
    }
}
