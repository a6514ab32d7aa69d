namespace PimboJigsaw.Desktop;

/// <summary>The system language from the locale variables: Japanese locales give "ja", anything else "en".</summary>
public static class DesktopLocale
{
    public static string SystemLanguage(Func<string, string?> env)
    {
        // The first one set wins, as for messages in the C library.
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = env(name);
            if (string.IsNullOrEmpty(v)) continue;
            return v.StartsWith("ja", StringComparison.OrdinalIgnoreCase) ? "ja" : "en";
        }
        return "en";
    }
}
