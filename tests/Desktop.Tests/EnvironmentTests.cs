/*
 * Checks how the desktop derives its folders, log folder, system language and settings from its
 * inputs. The folder and language tests pass a lookup built by Env in place of the process
 * environment, so the results do not depend on the machine and nothing global is changed. The
 * settings tests go through real JSON files: two write a shipped and a user file into a temporary
 * folder and delete it afterwards, and the last reads the settings file beside the test binaries.
 * Problems found while loading are read back from an in-memory log.
 */
using PimboJigsaw.Engine.Diagnostics;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>Folders, language and settings as the desktop works them out.</summary>
public class EnvironmentTests
{
    /// <summary>
    /// An unset variable reads as null, while one given as "" reads as "", so tests can tell the
    /// two apart. Naming a variable twice throws in ToDictionary.
    /// </summary>
    private static Func<string, string?> Env(params (string k, string v)[] vars)
    {
        var d = vars.ToDictionary(v => v.k, v => v.v);
        return k => d.TryGetValue(k, out var v) ? v : null;
    }

    [Fact]
    public void TheDataDirFlagPutsAllThreeFoldersUnderIt()
    {
        // HOME and XDG_CONFIG_HOME are both set here to prove that the flag wins over them. Under
        // the flag the folders get plain names, with no pimbo-jigsaw level.
        var p = DesktopPaths.Resolve("/srv/pj", Env(("HOME", "/home/u"), ("XDG_CONFIG_HOME", "/x/config")));
        Assert.Equal(("/srv/pj/config", "/srv/pj/data", "/srv/pj/cache"), (p.Config, p.Data, p.Cache));
    }

    [Theory]
    // No XDG variables: the usual places under the home folder.
    [InlineData(null, null, null, "/home/u/.config/pimbo-jigsaw", "/home/u/.local/share/pimbo-jigsaw", "/home/u/.cache/pimbo-jigsaw")]
    [InlineData("/c", "/d", "/k", "/c/pimbo-jigsaw", "/d/pimbo-jigsaw", "/k/pimbo-jigsaw")]
    // Empty and relative values do not count.
    [InlineData("", "relative/data", "/k", "/home/u/.config/pimbo-jigsaw", "/home/u/.local/share/pimbo-jigsaw", "/k/pimbo-jigsaw")]
    public void WithoutTheFlagTheXdgFoldersAreUsed(string? config, string? data, string? cache, string wantConfig, string wantData, string wantCache)
    {
        // HOME is set for each row because the fallbacks are built from it; a null argument leaves
        // its variable out altogether.
        var vars = new List<(string, string)> { ("HOME", "/home/u") };
        if (config != null) vars.Add(("XDG_CONFIG_HOME", config));
        if (data != null) vars.Add(("XDG_DATA_HOME", data));
        if (cache != null) vars.Add(("XDG_CACHE_HOME", cache));
        var p = DesktopPaths.Resolve(null, Env([.. vars]));
        Assert.Equal((wantConfig, wantData, wantCache), (p.Config, p.Data, p.Cache));
    }

    [Theory]
    // The log is state: $XDG_STATE_HOME, else ~/.local/state; with --data-dir it stays beside the data.
    [InlineData(null, null, "/home/u/.local/state/pimbo-jigsaw")]
    [InlineData(null, "/s", "/s/pimbo-jigsaw")]
    [InlineData(null, "relative/state", "/home/u/.local/state/pimbo-jigsaw")]
    [InlineData("/srv/pj", "/s", "/srv/pj/data")]
    public void TheLogGoesToTheStateFolderUnlessADataDirIsGiven(string? dataDir, string? state, string want)
    {
        var vars = new List<(string, string)> { ("HOME", "/home/u") };
        if (state != null) vars.Add(("XDG_STATE_HOME", state));
        var env = Env([.. vars]);
        // LogFolder takes the folders already resolved from the same flag and environment, so with
        // /srv/pj the log lands in the resolved data folder even though /s is set.
        Assert.Equal(want, DesktopPaths.LogFolder(dataDir, DesktopPaths.Resolve(dataDir, env), env));
    }

    /// <summary>
    /// LC_ALL is asked first, then LC_MESSAGES, then LANG, and an empty value is passed over. In
    /// the third row en_GB.UTF-8 in LC_ALL gives "en" although the other two say Japanese; in the
    /// last, two empty values let LANG's bare "ja" decide. With nothing set the answer is "en".
    /// </summary>
    [Theory]
    [InlineData("ja", null, null, "ja_JP.UTF-8")]
    [InlineData("ja", null, "ja_JP.UTF-8", "en_US.UTF-8")]
    [InlineData("en", "en_GB.UTF-8", "ja_JP.UTF-8", "ja_JP.UTF-8")]
    [InlineData("ja", "ja_JP.eucJP", null, null)]
    [InlineData("en", null, null, "C.UTF-8")]
    [InlineData("en", null, null, null)]
    [InlineData("ja", "", "", "ja")]
    public void TheSystemLanguageComesFromTheLocale(string want, string? lcAll, string? lcMessages, string? lang)
    {
        var vars = new List<(string, string)>();
        if (lcAll != null) vars.Add(("LC_ALL", lcAll));
        if (lcMessages != null) vars.Add(("LC_MESSAGES", lcMessages));
        if (lang != null) vars.Add(("LANG", lang));
        Assert.Equal(want, DesktopLocale.SystemLanguage(Env([.. vars])));
    }

    [Fact]
    public void SettingsLayerShippedThenUserThenFlags()
    {
        var dir = Directory.CreateTempSubdirectory("pimbo-settings-");
        try
        {
            var shipped = Path.Combine(dir.FullName, "shipped.json");
            var user = Path.Combine(dir.FullName, "user.json");
            File.WriteAllText(shipped, """{ "a": "shipped", "b": "shipped", "c": "shipped" }""");
            // Each key tests one depth of layering: "a" is only shipped, "b" is replaced by the
            // user file, and "c" by the user file and then the flag. The number under "n" is
            // dropped and logged, and the strings beside it still load.
            File.WriteAllText(user, """{ "b": "user", "c": "user", "n": 5 }""");
            using var log = new Log(null, toStderr: false);
            var s = DesktopSettings.Load(shipped, user, new Dictionary<string, string> { ["c"] = "flag" }, log);
            Assert.Equal("shipped", s["a"]);
            Assert.Equal("user", s["b"]);
            Assert.Equal("flag", s["c"]);
            Assert.False(s.ContainsKey("n"));
            Assert.True(log.Contains("'n' is not a string"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The first text is not valid JSON; the second parses, but its root is an array and not an
    /// object of settings.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData("[\"a\", \"b\"]")]
    public void AnUnreadableUserFileIsLoggedAndTheShippedValuesStay(string userText)
    {
        var dir = Directory.CreateTempSubdirectory("pimbo-settings-");
        try
        {
            var shipped = Path.Combine(dir.FullName, "shipped.json");
            var user = Path.Combine(dir.FullName, "user.json");
            File.WriteAllText(shipped, """{ "a": "shipped" }""");
            File.WriteAllText(user, userText);
            using var log = new Log(null, toStderr: false);
            var s = DesktopSettings.Load(shipped, user, new Dictionary<string, string>(), log);
            Assert.Equal("shipped", s["a"]);
            Assert.True(log.Contains("user.json"), string.Join('\n', log.Lines));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void TheShippedSettingsFileHasEveryGameSettingWithItsDefault()
    {
        using var log = new Log(null, toStderr: false);
        // The user path names no file and there are no flags, so what comes back is the shipped
        // layer alone.
        var shipped = DesktopSettings.Load(Path.Combine(AppContext.BaseDirectory, "settings.json"), "/nonexistent/settings.json",
            new Dictionary<string, string>(), log);
        // Both sides are sorted by key because dictionary order carries no meaning. A missing key,
        // an extra one or a differing value fails, so a default changed in the game must be
        // changed in settings.json too.
        Assert.Equal(Game.Shell.GameSettings.Defaults.OrderBy(kv => kv.Key), shipped.OrderBy(kv => kv.Key));
    }
}
