/*
 * Runs the game on a real folder whose preferences file cannot be written, and reads the notice
 * from the strip on screen. One test blocks saving with the immutable flag and later lifts it; the
 * other puts a folder where the file belongs, which lasts for the whole run. Flagged files are
 * listed in _immutable so that Dispose can clear them even when a test stops halfway. The flag
 * needs the chattr command and root rights.
 */
using System.Diagnostics;
using PimboJigsaw.Engine.Diagnostics;

namespace PimboJigsaw.Game.Tests;

/// <summary>The small notice that tells the player the records cannot be saved, on real files that refuse writes.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pimbo-notice-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly List<string> _immutable = new();

    private string PrefsFile => Path.Combine(_dir, "config", "prefs.json");

    /// <summary>
    /// The flags must go first, since an immutable file cannot be deleted and would keep the folder
    /// alive. The loop calls Chattr directly because MakeMutable would change the list while it is
    /// being walked. A folder that still cannot be removed does not fail the test.
    /// </summary>
    public void Dispose()
    {
        foreach (var f in _immutable) Chattr("-i", f);
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Chattr(string flag, string path)
    {
        using var p = Process.Start("chattr", [flag, path]);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"chattr {flag} {path} (the tests run as root)");
    }

    /// <summary>An immutable file: even root cannot replace it, so every save fails until the flag goes.</summary>
    private void MakeImmutable(string path)
    {
        Chattr("+i", path);
        _immutable.Add(path);
    }

    private void MakeMutable(string path)
    {
        Chattr("-i", path);
        _immutable.Remove(path);
    }

    private GameHost StartIn(string language) => TestGame.Start(seed: 1, dataDir: _dir, language: language);

    /// <summary>
    /// Null means that no strip is shown. Single also requires the strip to hold exactly one child,
    /// the text.
    /// </summary>
    private static string? Notice(GameHost host) => host.Find("SaveNoticeStrip") is { } strip
        ? strip.Children.Single().GetComponent<UiText>()!.Text
        : null;

    [Theory]
    [InlineData("ja", "いま きろくを ほぞんできません")]
    [InlineData("en", "Records can't be saved right now")]
    public void WhileSavesFailASmallNoticeSaysSoTheGamePlaysOnAndTheNoticeGoesWhenASaveSucceeds(string language, string words)
    {
        using var host = StartIn(language);
        host.ExpectError("preferences not written");
        Assert.Null(Notice(host));
        // Taken before the flag is set, as the baseline for the file's content and for the number
        // of tries.
        var saved = File.ReadAllBytes(PrefsFile);
        var attempts = host.Prefs.Attempts;
        MakeImmutable(PrefsFile);

        host.Tap("SoundBtn"); // music off: a change to save
        var musicOff = host.Prefs.GetInt(PrefKeys.MusicOff);
        Assert.NotEqual(0, musicOff);
        host.Step(512);

        Assert.Equal(words, Notice(host));
        Assert.Equal(SaveTrouble.WriteFailing, host.Prefs.Trouble);
        Assert.Equal(3, host.Prefs.Attempts - attempts); // 512 frames: tries at 0, 2 and 6 s, not one a frame
        Assert.Equal(saved, File.ReadAllBytes(PrefsFile));
        // Failed tries must not leave their temporary files behind.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PrefsFile)!, "*.tmp"));
        // Three failed tries give one logged error, not three.
        Assert.Single(host.Errors);

        // The notice takes no taps: the title's buttons still answer.
        host.Tap("StartBtn");
        host.StepSeconds(1f);
        Assert.NotNull(host.Find("SelectScreen"));
        Assert.Equal(words, Notice(host));

        MakeMutable(PrefsFile);
        // Long enough for the next spaced-out try to come round. Nothing new is changed, so that
        // try must still carry the earlier music setting.
        host.StepSeconds(10f);

        Assert.Null(Notice(host));
        Assert.Equal(SaveTrouble.None, host.Prefs.Trouble);
        using var log = new Log(null, toStderr: false);
        // Reads the file through a fresh store, so the value comes from disk and not from the
        // running game's memory.
        Assert.Equal(musicOff, PrefStore.Open(PrefsFile, log).GetInt(PrefKeys.MusicOff));
    }

    [Fact]
    public void ARecordsFileNameTakenByAFolderIsLeftAloneAndTheNoticeStaysForTheWholeRun()
    {
        // A folder in the file's place can be neither read nor replaced as a file, and mine.txt
        // shows whether its content was touched.
        Directory.CreateDirectory(PrefsFile);
        File.WriteAllText(Path.Combine(PrefsFile, "mine.txt"), "the player's own");
        using var host = StartIn("ja");
        host.ExpectError("not a regular file");

        host.Tap("SoundBtn");
        host.StepSeconds(60f);
        Assert.Equal("きろくの ファイルを よめないので ほぞんしません", Notice(host));
        host.World.Quit();

        // Checked after Quit, so the save on the way out is covered as well.
        Assert.Equal(0, host.Prefs.WriteCount);
        Assert.Equal("the player's own", File.ReadAllText(Path.Combine(PrefsFile, "mine.txt")));
        Assert.Equal(new[] { "mine.txt" }, Directory.GetFileSystemEntries(PrefsFile).Select(Path.GetFileName));
    }
}
