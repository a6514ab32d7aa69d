using PimboJigsaw.Engine.Platform;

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
        var o = CommandLine.Parse([
            "--data-dir", "rel/dir", "--lang", "ja", "--platform", "iphone", "--size", "720x1280", "--fullscreen",
            "--headless", "--script", "play.txt", "--stage", "Hard", "1",
            "--setting", "shareLink=https://x.example/?a=b", "--setting", "siteHost=", "--setting", "siteHost=again",
        ]);
        Assert.Equal(Path.GetFullPath("rel/dir"), o.DataDir);
        Assert.Equal("ja", o.Language);
        Assert.Equal(RuntimePlatform.IPhone, o.Platform);
        Assert.Equal((720, 1280), (o.ScreenWidth, o.ScreenHeight));
        Assert.True(o.Fullscreen && o.Headless);
        Assert.Equal(Path.GetFullPath("play.txt"), o.ScriptFile);
        Assert.Equal(("Hard", 1), (o.StageLevel, o.StageNo));
        // The value is everything after the first '='; a later flag for the same name wins.
        Assert.Equal("https://x.example/?a=b", o.Settings["shareLink"]);
        Assert.Equal("again", o.Settings["siteHost"]);
    }
}
