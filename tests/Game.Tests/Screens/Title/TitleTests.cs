/*
 * Checks the title screen's sound switch and its link to the character site on a started host. The
 * switch is the stored integer setBgmFlag, where 0 means audible and any other value silent. The
 * tests read it together with the volume of the static DataMng.mainBgm and the sound-off mark,
 * which have to agree after a start, after a tap and after a restart.
 */
namespace PimboJigsaw.Game.Tests;

public class TitleTests
{
    private static bool MarkShown(PimboJigsaw.Engine.Hosting.GameHost host) =>
        host.World.FindComponent<StartMng>()!.SoundOff!.Enabled;

    [Fact]
    public void FreshInstallPlaysTheMusicAudiblyWithTheMarkHidden()
    {
        using var host = Start();
        var bgm = DataMng.mainBgm!;
        Assert.Equal(0, host.Prefs.GetInt("setBgmFlag"));
        Assert.Equal(1f, bgm.Volume);
        Assert.True(bgm.IsPlaying);
        Assert.True(bgm.PlayCount >= 1);
        Assert.False(MarkShown(host));
        // The title's app-list button is switched off when the title is made.
        Assert.Null(host.Find("KalumaBtn"));
        // The object exists but is inactive, so it turns up only when inactive ones are included.
        // SingleOrDefault throws on a second match, so this also checks that there is one.
        Assert.NotNull(host.World.FindAll("KalumaBtn", includeInactive: true).SingleOrDefault());
    }

    [Fact]
    public void SoundButtonTogglesTheSettingAndRestartsTheMusicEachTime()
    {
        using var host = Start();
        var bgm = DataMng.mainBgm!;
        // Starting the title has already played the music, so the later checks count from here and
        // not from zero.
        var plays = bgm.PlayCount;

        host.Tap("SoundBtn");
        Assert.Equal(1, host.Prefs.GetInt("setBgmFlag"));
        Assert.Equal(0f, bgm.Volume);
        Assert.True(bgm.IsPlaying); // off is silence, never a stop
        Assert.Equal(plays + 1, bgm.PlayCount);
        Assert.True(MarkShown(host));

        host.Tap("SoundBtn");
        Assert.Equal(0, host.Prefs.GetInt("setBgmFlag"));
        Assert.Equal(1f, bgm.Volume);
        Assert.Equal(plays + 2, bgm.PlayCount);
        Assert.False(MarkShown(host));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(-1)]
    public void AnyStoredValueButZeroIsOffAndTheButtonTurnsItOn(int stored)
    {
        using var host = Start(stored: p => p.SetInt("setBgmFlag", stored));
        Assert.Equal(0f, DataMng.mainBgm!.Volume);
        Assert.True(MarkShown(host));

        // The tap stores 0 from 1, 2 and -1 alike; it doesn't subtract one or flip the sign.
        host.Tap("SoundBtn");
        Assert.Equal(0, host.Prefs.GetInt("setBgmFlag"));
        Assert.Equal(1f, DataMng.mainBgm!.Volume);
        Assert.False(MarkShown(host));
    }

    [Fact]
    public void TheSettingSurvivesARestart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pimbo-title-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // The block disposes the first host before the second starts on the same folder, so
            // the setting has to come from what was stored there.
            using (var first = Start(dataDir: dir))
            {
                first.Tap("SoundBtn");
                first.Step();
            }
            using var second = Start(dataDir: dir);
            Assert.Equal(1, second.Prefs.GetInt("setBgmFlag"));
            Assert.Equal(0f, DataMng.mainBgm!.Volume);
            Assert.True(MarkShown(second));
        }
        finally
        {
            // The second host is disposed at the end of the try block, before this runs, so the
            // folder is no longer in use when it is deleted.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhone, "https://pimbo.pimbo-forest.example/sp/?access_from=jigsaw_ios")]
    [InlineData(RuntimePlatform.Android, "https://pimbo.pimbo-forest.example/sp/?access_from=jigsaw_android")]
    [InlineData(RuntimePlatform.Other, "https://pimbo.pimbo-forest.example/")]
    public void CharacterSiteOpensThePlatformsAddress(RuntimePlatform platform, string expected)
    {
        using var host = Start(platform);
        host.Tap("PimboBtn");
        Assert.Equal(new[] { expected }, host.Browser.Opened);
    }

    [Fact]
    public void CharacterSiteAddressComesFromTheSettings()
    {
        using var host = Start(RuntimePlatform.Android,
            settings: new Dictionary<string, string> { [GameSettings.PimboUrlAndroid] = "https://elsewhere.example/sp/?access_from=x" });
        host.Tap("PimboBtn");
        Assert.Equal(new[] { "https://elsewhere.example/sp/?access_from=x" }, host.Browser.Opened);
    }
}
