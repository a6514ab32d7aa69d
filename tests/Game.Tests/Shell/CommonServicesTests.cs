/*
 * Checks what a start stores and sends, and what quitting and the back key do. The tests on stored
 * values and hits go through Start, which seeds the preferences, runs the session for one step and
 * returns the host with a recorder in place of the analytics. The recorder reads prefs.json at the
 * moment of each hit, which lets a test prove that a value was saved before it was sent. Those
 * tests own their temporary folder and delete it in a finally block; the last two use the common
 * TestGame host.
 */
namespace PimboJigsaw.Game.Tests;

/// <summary>The installation identifier, the music default and the usage ping at start.</summary>
public class CommonServicesTests
{
    /// <summary>Records each hit together with what prefs.json on disk held when it was sent.</summary>
    private sealed class DiskReadingAnalytics(string prefsFile) : IAnalytics
    {
        public string AppName { get; set; } = "";
        public string AppVersion { get; set; } = "";
        public List<(AnalyticsHit hit, string name, string version, string disk)> Sent { get; } = new();

        /// <summary>
        /// The name and version are copied with each hit because both properties can change between
        /// hits. A file that does not exist yet is recorded as an empty string instead of throwing
        /// inside the game's start.
        /// </summary>
        public void Send(AnalyticsHit hit) =>
            Sent.Add((hit, AppName, AppVersion, File.Exists(prefsFile) ? File.ReadAllText(prefsFile) : ""));
    }

    /// <summary>
    /// The order matters: seeded values go in after the host exists but before the session starts,
    /// so the start code finds them as if an earlier run had left them. The caller must dispose the
    /// returned host.
    /// </summary>
    private static (GameHost host, DiskReadingAnalytics ga) Start(RuntimePlatform platform, string dir, Action<PrefStore>? stored = null)
    {
        // This must be the path the host saves to, or the recorder would see no file and the check
        // on the first hit would fail.
        var ga = new DiskReadingAnalytics(Path.Combine(dir, "config", "prefs.json"));
        var host = GameHost.Create(new HostOptions { Seed = 11, Platform = platform, Version = "1.0.2", DataDir = dir, Analytics = ga });
        stored?.Invoke(host.Prefs);
        host.Prefs.Flush();
        GameSession.Start(host.World, new GameOptions { SkipLaunch = true });
        host.Step();
        return (host, ga);
    }

    [Fact]
    public void TheFirstStartMakesAndStoresTheIdentifierBeforeThePingAndLaterStartsKeepIt()
    {
        var dir = Directory.CreateTempSubdirectory("pimbo-cmn-").FullName;
        try
        {
            string made;
            {
                // The inner block disposes the first host before the second one starts on the same
                // folder.
                var (host, ga) = Start(RuntimePlatform.Android, dir);
                using var _ = host;
                made = host.Prefs.GetString("setUUIDmock");
                Assert.Matches("^[0-9a-zA-Z]{16}$", made);
                Assert.Equal(made, CmnMng.UUID);
                Assert.Equal(0, host.Prefs.GetInt("setBgmFlag"));
                // On disk before the first hit went out.
                Assert.Contains(made, ga.Sent[0].disk);
            }
            {
                // No values are seeded here: the second run shares only the folder with the first.
                var (host, _) = Start(RuntimePlatform.Android, dir);
                using var __ = host;
                Assert.Equal(made, CmnMng.UUID);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AStoredEmptyIdentifierAndAStoredMusicSettingAreKept()
    {
        var dir = Directory.CreateTempSubdirectory("pimbo-cmn-").FullName;
        try
        {
            var (host, ga) = Start(RuntimePlatform.Other, dir, p =>
            {
                // A key that is present counts as stored even when its text is empty, so no new
                // identifier is made over it.
                p.SetString("setUUIDmock", "");
                p.SetInt("setBgmFlag", 1);
            });
            using var _ = host;
            Assert.Equal("", CmnMng.UUID);
            Assert.Equal("", host.Prefs.GetString("setUUIDmock"));
            Assert.True(host.Prefs.HasKey("setUUIDmock"));
            Assert.Equal(1, host.Prefs.GetInt("setBgmFlag"));
            // The empty identifier does not hold back the ping.
            Assert.Equal(3, ga.Sent.Count);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "ピムボジグソー_And_1.0.2")]
    [InlineData(RuntimePlatform.IPhone, "ピムボジグソー_iOS_1.0.2")]
    [InlineData(RuntimePlatform.Other, "ピムボジグソー_PC_1.0.2")]
    public void ThePingIsThreeHitsInOrderUnderTheAppName(RuntimePlatform platform, string appName)
    {
        var dir = Directory.CreateTempSubdirectory("pimbo-cmn-").FullName;
        try
        {
            var (host, ga) = Start(platform, dir);
            using var _ = host;
            // The app name carries a platform part (And, iOS or PC) and the version given in
            // Start, and the view hit repeats it before " | StartUp".
            Assert.Equal(
                [new AnalyticsHit(HitKind.SessionStart), new AnalyticsHit(HitKind.AppView, appName + " | StartUp"), new AnalyticsHit(HitKind.SessionEnd)],
                ga.Sent.Select(s => s.hit));
            Assert.All(ga.Sent, s => Assert.Equal((appName, "1.0.2"), (s.name, s.version)));
            // Thirty more steps add no hit: the ping belongs to the start, not to the frames after
            // it.
            host.Step(30);
            Assert.Equal(3, ga.Sent.Count);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void QuittingDeletesTheCachedScreenshotsOnlyAndAMissingOneIsFine()
    {
        using var host = TestGame.Start();
        var cache = host.Platform.Paths.Cache;
        var data = host.Platform.Paths.Data;
        File.WriteAllText(Path.Combine(cache, "screenshotR.png"), "r");
        // A screenshot in the data folder must survive, so the deletion has to stay within the
        // cache folder and go by file name.
        File.WriteAllText(Path.Combine(data, "screenshotC.png"), "kept");
        File.WriteAllText(Path.Combine(cache, "other.png"), "kept");
        host.World.Quit();
        Assert.False(File.Exists(Path.Combine(cache, "screenshotR.png")));
        Assert.True(File.Exists(Path.Combine(data, "screenshotC.png")));
        Assert.True(File.Exists(Path.Combine(cache, "other.png")));
        // Only one screenshot was put in the cache, so looking for one that is not there must not
        // log a failure.
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("could not delete"));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.Other, false)]
    public void TheBackKeyQuitsOnAndroidOnly(RuntimePlatform platform, bool quits)
    {
        using var host = TestGame.Start(platform);
        // The key is only queued here; the game reacts to it during the next step.
        host.World.Keys.Queue(PimboJigsaw.Engine.Input.Key.Escape);
        host.Step();
        Assert.Equal(quits, host.World.QuitRequested);
    }
}
