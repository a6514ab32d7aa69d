namespace PimboJigsaw.Engine.Platform;

public enum RuntimePlatform
{
    Android,
    IPhone,
    Other,
}

/// <summary>Facts about the application and the device it runs on.</summary>
public sealed class AppInfo
{
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Other;

    /// <summary>Two-letter system language ("ja", "en", ...).</summary>
    public string SystemLanguage { get; init; } = "en";

    public bool IsJapanese => SystemLanguage.StartsWith("ja", StringComparison.OrdinalIgnoreCase);

    /// <summary>The application's identifier, written only here: the desktop program and the test host both keep this default.</summary>
    public string AppId { get; init; } = "com.pimbo.jigsaw";
    public string Version { get; init; } = "1.0.0";

    /// <summary>The device screen in pixels (the game's fixed screen; a window may scale it).</summary>
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    public Func<DateTime> LocalNow { get; init; } = () => DateTime.Now;
    public Func<DateTime> UtcNow { get; init; } = () => DateTime.UtcNow;
}

/// <summary>Where the game keeps its files.</summary>
public sealed record AppPaths(string Config, string Data, string Cache)
{
    /// <summary>All three under one folder (tests, portable use).</summary>
    public static AppPaths Under(string dir) =>
        new(Path.Combine(dir, "config"), Path.Combine(dir, "data"), Path.Combine(dir, "cache"));

    public void Create()
    {
        Directory.CreateDirectory(Config);
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Cache);
    }
}
