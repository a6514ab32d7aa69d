/*
 * Runs CommandLine.Parse inside the test process and compares the options it returns, or the
 * UsageException it throws, with what each set of arguments should give. The first class covers
 * defaults, every flag given together and the short forms. The second passes single addresses
 * through --service-url, checking the normalised form or the refusal.
 */
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>What the accepted flags turn into (the refusals are tried on the real program).</summary>
public class CommandLineTests
{
    [Fact]
    public void NoFlagsGiveTheDefaultGame()
    {
        var o = CommandLine.Parse([]);
        Assert.Equal((540, 960), (o.ScreenWidth, o.ScreenHeight));
        Assert.Equal(RuntimePlatform.Other, o.Platform);
        Assert.Null(o.Language);
        Assert.Null(o.StageLevel);
        Assert.False(o.Headless || o.Fullscreen);
    }

    [Fact]
    public void EveryFlagIsRead()
    {
        // The repeated --setting flags carry two edge cases: shareLink has a second '=' inside its
        // value, and "siteHost=" has an empty value that must parse before "again" replaces it.
        var o = CommandLine.Parse([
            "--data-dir", "rel/dir", "--lang", "ja", "--platform", "iphone", "--size", "720x1280", "--fullscreen",
            "--headless", "--script", "play.txt", "--stage", "Hard", "1",
            "--setting", "shareLink=https://x.example/?a=b", "--setting", "siteHost=", "--setting", "siteHost=again",
        ]);
        // Relative paths come back absolute, resolved against the current folder, which parser and
        // test share.
        Assert.Equal(Path.GetFullPath("rel/dir"), o.DataDir);
        Assert.Equal("ja", o.Language);
        Assert.Equal(RuntimePlatform.IPhone, o.Platform);
        Assert.Equal((720, 1280), (o.ScreenWidth, o.ScreenHeight));
        Assert.True(o.Fullscreen && o.Headless);
        Assert.Equal(Path.GetFullPath("play.txt"), o.ScriptFile);
        Assert.Equal((Levels.Hard, 1), (o.StageLevel, o.StageNo));
        // The value is everything after the first '='; a later flag for the same name wins.
        Assert.Equal("https://x.example/?a=b", o.Settings["shareLink"]);
        Assert.Equal("again", o.Settings["siteHost"]);
    }

    [Theory]
    [InlineData("-h", true, false)]
    [InlineData("--help", true, false)]
    [InlineData("-v", false, true)]
    [InlineData("--version", false, true)]
    public void TheShortFlagsMeanWhatTheLongOnesMean(string flag, bool help, bool version)
    {
        var o = CommandLine.Parse([flag]);
        Assert.Equal((help, version), (o.ShowHelp, o.ShowVersion));
    }
}

/// <summary>Which service addresses the game accepts: https anywhere, http only on this machine.</summary>
public class ServiceUrlTests
{
    [Theory]
    [InlineData("https://service.example", "https://service.example")]
    [InlineData("https://service.example:8443/base/", "https://service.example:8443/base")]
    [InlineData("service.example", "https://service.example")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080")]
    [InlineData("http://127.9.8.7", "http://127.9.8.7")]
    [InlineData("http://[::1]:5080", "http://[::1]:5080")]
    [InlineData("http://localhost:5080", "http://localhost:5080")]
    public void AcceptedAddresses(string given, string used) =>
        Assert.Equal(used, CommandLine.Parse(["--service-url", given]).ServiceUrl);

    [Theory]
    [InlineData("http://service.example")]
    [InlineData("http://128.0.0.1")]
    [InlineData("http://localhost.evil.example")]
    [InlineData("ftp://service.example")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://user:pw@service.example")]
    [InlineData("https://service.example/?q=1")]
    [InlineData("")]
    [InlineData("https://bad host")]
    public void RefusedAddressesAreAOneLineUsageError(string given)
    {
        // Assert.Throws wants exactly UsageException; a derived or different exception fails the
        // row.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(["--service-url", given]));
        Assert.StartsWith("--service-url must be https://HOST", e.Message);
        Assert.False(e.ShowUsage);
    }
}
