using System.Diagnostics;
using System.Runtime.InteropServices;
using PimboJigsaw.Game.Screens.Sharing;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// The shared result's seconds are written as the player's locale writes numbers, read from the C
/// library's locale data (the program carries no ICU). The locales are made for the test with
/// localedef in a folder of its own, so the machine's own set does not matter.
/// </summary>
public sealed partial class LocaleNumberTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pimbo-locales-").FullName;

    private static Func<string, string?> Env(params (string k, string v)[] vars)
    {
        var d = vars.ToDictionary(v => v.k, v => v.v);
        return k => d.TryGetValue(k, out var v) ? v : null;
    }

    private void Make(string name)
    {
        var dot = name.IndexOf('.');
        var p = Process.Start(new ProcessStartInfo("localedef", ["-i", name[..dot], "-f", name[(dot + 1)..], Path.Combine(_dir, name)])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // localedef warns (exit 1) about things no program reads; the locale is written all the same.
        Assert.True(File.Exists(Path.Combine(_dir, name, "LC_NUMERIC")), $"localedef {name}: exit {p.ExitCode}: {err.Result}");
    }

    [Theory]
    [InlineData("de_DE.UTF-8", 1234567.5f, "1.234.567,50")]
    [InlineData("fr_FR.UTF-8", 1234.5f, "1\u202f234,50")]
    [InlineData("en_IN.UTF-8", 1234567.5f, "12,34,567.50")]
    [InlineData("ja_JP.UTF-8", 83.125f, "83.13")]
    public void TheSecondsAreWrittenAsTheLocaleWritesNumbers(string locale, float seconds, string shown)
    {
        Make(locale);
        setenv("LOCPATH", _dir, 1);
        try
        {
            var culture = DesktopLocale.NumberCulture(Env(("LANG", "C.UTF-8"), ("LC_NUMERIC", locale)));
            Assert.Equal(shown, ShareRoutines.Seconds(seconds, culture));
            // LC_ALL comes before LC_NUMERIC, as in the C library.
            Assert.Equal("1,234.50", ShareRoutines.Seconds(1234.5f, DesktopLocale.NumberCulture(Env(("LC_ALL", "C"), ("LC_NUMERIC", locale)))));
        }
        finally
        {
            unsetenv("LOCPATH");
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("C")]
    [InlineData("POSIX")]
    [InlineData("C.UTF-8")]
    [InlineData("xx_YY.UTF-8")] // not installed
    public void WithoutALocaleOfItsOwnTheSecondsAreWrittenInTheInvariantFormat(string? lang)
    {
        var culture = DesktopLocale.NumberCulture(lang == null ? Env() : Env(("LANG", lang)));
        Assert.Equal("1,234.50", ShareRoutines.Seconds(1234.5f, culture));
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
