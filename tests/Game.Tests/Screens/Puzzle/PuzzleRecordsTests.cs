/*
 * Runs the game twice over one data folder to check that each stage's best time and completion
 * mark outlive a restart. The first run must find defaults for every stage of both levels, then
 * overwrites four values and flushes them. The second run must read those four back and still see
 * defaults on neighbouring stages, so start-up may only fill in missing keys.
 */
namespace PimboJigsaw.Game.Tests;

public class PuzzleRecordsTests
{
    [Fact]
    public void DefaultsAreWrittenOnTheFirstStartAndStoredValuesSurviveLaterStarts()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pimbo-records-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var first = TestGame.Start(seed: 5, dataDir: dir))
            {
                foreach (var level in new[] { "Easy", "Hard" })
                {
                    for (var s = 0; s < 5; s++)
                    {
                        Assert.True(first.Prefs.HasKey("recBestScr" + level + s));
                        Assert.Equal(9999f, first.Prefs.GetFloat("recBestScr" + level + s));
                        Assert.True(first.Prefs.HasKey("recComplete" + level + s));
                        Assert.Equal(0, first.Prefs.GetInt("recComplete" + level + s));
                    }
                }
                Assert.False(first.Prefs.HasKey("recBestScrEasy5"));
                first.Prefs.SetFloat("recBestScrEasy2", 45.5f);
                first.Prefs.SetInt("recCompleteEasy2", 1);
                // Just under the 9999 default and with a fraction, so rewritten defaults or
                // whole-second rounding would both show.
                first.Prefs.SetFloat("recBestScrHard4", 9998.25f);
                first.Prefs.SetInt("recCompleteHard4", 1);
                first.Prefs.Flush();
            }
            using var second = TestGame.Start(seed: 6, dataDir: dir);
            Assert.Equal(45.5f, second.Prefs.GetFloat("recBestScrEasy2"));
            Assert.Equal(1, second.Prefs.GetInt("recCompleteEasy2"));
            Assert.Equal(9998.25f, second.Prefs.GetFloat("recBestScrHard4"));
            Assert.Equal(1, second.Prefs.GetInt("recCompleteHard4"));
            Assert.Equal(9999f, second.Prefs.GetFloat("recBestScrHard3"));
            Assert.Equal(0, second.Prefs.GetInt("recCompleteEasy3"));
        }
        finally
        {
            // The second host's using scope is the try block, so it is disposed before the folder
            // goes.
            Directory.Delete(dir, recursive: true);
        }
    }
}
