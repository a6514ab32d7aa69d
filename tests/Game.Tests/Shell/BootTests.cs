/*
 * Starts the game without seeding any preferences and checks that the start itself stores the
 * default records and music setting and brings up the music and the Kaluma object.
 */
namespace PimboJigsaw.Game.Tests;

public class BootTests
{
    [Fact]
    public void FirstStartWritesTheDefaultRecordsAndMusicSetting()
    {
        using var host = TestGame.Start();
        for (var s = 0; s < 5; s++)
        {
            // 9999 stands as the best score until a puzzle is cleared.
            Assert.Equal(9999f, host.Prefs.GetFloat("recBestScrEasy" + s));
            Assert.Equal(9999f, host.Prefs.GetFloat("recBestScrHard" + s));
            Assert.Equal(0, host.Prefs.GetInt("recCompleteEasy" + s));
            Assert.True(host.Prefs.HasKey("recCompleteHard" + s));
        }
        Assert.Equal(0, host.Prefs.GetInt("setBgmFlag"));
        Assert.NotNull(DataMng.mainBgm);
        Assert.NotNull(host.Find("Kaluma"));
    }
}
