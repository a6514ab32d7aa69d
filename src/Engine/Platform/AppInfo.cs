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

    /// <summary>Two-letter system language ("ja", "en", ...), from the locale.</summary>
    public string SystemLanguage { get; init; } = "en";

    /// <summary>The language asked for on the command line ("--lang"), which wins for the run; null when none was.</summary>
    public string? LanguageFlag { get; init; }

    private string? _language;

    /// <summary>
    /// The language the game shows ("ja", "en", ...). Until the game settles it, the flag's or the
    /// system's: Japanese for "ja*", English for anything else. The player may change it while playing.
    /// </summary>
    public string Language
    {
        get => _language ?? ((LanguageFlag ?? SystemLanguage).StartsWith("ja", StringComparison.OrdinalIgnoreCase) ? "ja" : "en");
        set
        {
            if (_language == value) return;
            _language = value;
            LanguageChanged?.Invoke(value);
        }
    }

    /// <summary>Raised when the language the game shows changes (the window retitles itself).</summary>
    public event Action<string>? LanguageChanged;

    public bool IsJapanese => Language == "ja";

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
