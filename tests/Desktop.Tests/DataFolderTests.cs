/*
 * Starts the built program as a separate process on a prepared data folder, then judges it by exit
 * code, stderr and the bytes left on disk. Most tests follow one path: create a ProgramRun,
 * perhaps seed its records file, spoil something with a system tool, run a short script that ends
 * in "quit", and compare the file with a copy taken beforehand. Exit 0 means the game played on, 2
 * that it refused to start, and 4 that another game holds the folder. The system tools used
 * (chattr, chown, mkfifo) tie these tests to Linux, and the chown steps need root.
 */
using System.Diagnostics;
using System.Text.Json;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// The real program on data folders that players, disks and crashes make difficult: a second game
/// on the same folder, folders that cannot be used, no home folder, files the player may not read,
/// a records file that cannot be replaced. Each case checks what the player keeps.
/// </summary>
public class DataFolderTests
{
    /// <summary>What an earlier run left: a cleared stage with its best time, and the installation's identifier.</summary>
    private const string EarlierRecords = """
        {"recBestScrEasy0": {"type": "float", "value": 42.5},
         "recCompleteEasy0": {"type": "int", "value": 1},
         "setUUIDmock": {"type": "string", "value": "player-1"}}
        """;

    /// <summary>
    /// Call this before the game starts, so that the game finds records it did not write itself.
    /// </summary>
    private static void Seed(ProgramRun run)
    {
        // WriteAllText does not create missing folders, so the config folder has to be there
        // first.
        Directory.CreateDirectory(Path.GetDirectoryName(run.PrefsFile)!);
        File.WriteAllText(run.PrefsFile, EarlierRecords);
    }

    /// <summary>The earlier run's records are all still in the file.</summary>
    private static void AssertEarlierRecordsKept(ProgramRun run)
    {
        // Parsing fails on a truncated or malformed file and GetProperty throws on a missing name,
        // so this also proves that the file is whole. Other entries may have been added; only the
        // three seeded ones are compared.
        using var doc = JsonDocument.Parse(File.ReadAllText(run.PrefsFile));
        var root = doc.RootElement;
        Assert.Equal(42.5, root.GetProperty("recBestScrEasy0").GetProperty("value").GetDouble());
        Assert.Equal(1, root.GetProperty("recCompleteEasy0").GetProperty("value").GetInt32());
        Assert.Equal("player-1", root.GetProperty("setUUIDmock").GetProperty("value").GetString());
    }

    /// <summary>
    /// Lists by name what an interrupted or failed save could leave beside the records file:
    /// temporary, set-aside and probe files. It looks at the config folder itself, not at folders
    /// below it. Tests expect it to be empty.
    /// </summary>
    private static string[] Leftovers(ProgramRun run) =>
        Directory.GetFiles(Path.GetDirectoryName(run.PrefsFile)!)
            .Select(Path.GetFileName)
            .Where(n => n!.EndsWith(".tmp", StringComparison.Ordinal) || n.Contains(".corrupt-") || n.Contains(".dropped-")
                        || n.StartsWith(".probe-", StringComparison.Ordinal))
            .ToArray()!;

    /// <summary>
    /// Runs a system tool to its end, each argument passed as it is with no shell between. A
    /// non-zero exit fails the test here, so a setup step that did not work cannot pass for a
    /// result of the game.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(program, args);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)} exited {p.ExitCode}");
    }

    [Fact]
    public async Task ASecondGameOnTheSameFolderSaysSoAndExitsFourAndAKilledFirstGameLeavesNoStaleLock()
    {
        using var run = new ProgramRun();
        Seed(run);
        // Started by hand because run.Run comes back only when the program has ended, and this
        // game has no script to end it: it must still be running while the second one tries the
        // folder.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { ProgramRun.ProgramDll, "--data-dir", run.DataDir, "--headless" }) psi.ArgumentList.Add(a);
        using var first = Process.Start(psi)!;
        // Both pipes are drained in the background. Left unread, a full pipe would block the first
        // game in the middle of a write.
        _ = first.StandardError.ReadToEndAsync();
        _ = first.StandardOutput.ReadToEndAsync();
        var quit = run.Script("quit.txt", "enter", "quit");
        try
        {
            // The first game has written its first frame's records once the defaults of the last stage are there.
            var deadline = DateTime.UtcNow + ProgramRun.Timeout;
            // The seed has no recBestScrHard4, so finding it proves that the first game wrote the
            // file. Taking the snapshot earlier would let the first game's own write look like the
            // second's.
            while (!first.HasExited && DateTime.UtcNow < deadline && !File.ReadAllText(run.PrefsFile).Contains("recBestScrHard4"))
                await Task.Delay(20);
            Assert.False(first.HasExited, "the first game ended on its own");
            var whileFirstRuns = File.ReadAllBytes(run.PrefsFile);

            var second = run.Run("--headless", "--script", quit);

            Assert.True(second.ExitCode == 4, second.ToString());
            Assert.Equal($"pimbo-jigsaw: already running with this data folder ({run.DataDir})", second.Stderr.Trim());
            Assert.Equal(whileFirstRuns, File.ReadAllBytes(run.PrefsFile)); // the second game touched nothing
            Assert.Empty(Leftovers(run));
            Assert.False(first.HasExited);
        }
        finally
        {
            if (!first.HasExited) first.Kill(); // SIGKILL: no chance to unlock, the system drops the lock
            // Kill returns before the process is gone, so wait for its end; a third game started
            // too early could still meet the lock and exit 4.
            await first.WaitForExitAsync();
        }

        // Exit 0 rather than 4 shows that the killed game's lock did not outlive it.
        var third = run.Run("--headless", "--script", quit);
        Assert.True(third.ExitCode == 0, third.ToString());
        AssertEarlierRecordsKept(run);
        Assert.Empty(Leftovers(run));
    }

    /// <summary>
    /// Each case is "how where", split at the single space, so neither half may contain one. A
    /// relative place is put under the run's folder: "XDG_CACHE_HOME a-file/under" sets that
    /// variable to a path below a-file, which is a regular file, so no folder can be made there.
    /// </summary>
    public static TheoryData<string> UnusableFolders => new()
    {
        "--data-dir /proc", "--data-dir /dev/null", "--data-dir a-file", "--data-dir a-file/under",
        "XDG_CONFIG_HOME /dev/null", "XDG_DATA_HOME a-file", "XDG_CACHE_HOME a-file/under", "XDG_CONFIG_HOME /proc",
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void AFolderThatCannotBeMadeOrWrittenGivesOneLineNamingItAndExitTwo(string @case)
    {
        using var run = new ProgramRun();
        var file = Path.Combine(run.Dir, "a-file");
        File.WriteAllText(file, "the player's own file");
        var (how, where) = (@case.Split(' ')[0], @case.Split(' ')[1]);
        var place = where.StartsWith('/') ? where : Path.Combine(run.Dir, where);
        var quit = run.Script("quit.txt", "enter", "quit");
        // HOME points into the run's folder, so folders not named by the case stay away from the
        // real home of whoever runs the tests.
        var env = new Dictionary<string, string?> { ["HOME"] = Path.Combine(run.Dir, "home") };
        var args = new List<string> { "--headless", "--script", quit };
        if (how == "--data-dir") args.InsertRange(0, ["--data-dir", place]);
        else env[how] = place;

        var r = run.Run(args, env, withDataDir: false);

        Assert.True(r.ExitCode == 2, r.ToString());
        // Assert.Single fails on no line as well as on two, so both silence and a stack trace are
        // caught.
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("pimbo-jigsaw: cannot use the ", line);
        Assert.Contains(place, line);
        Assert.Equal("the player's own file", File.ReadAllText(file));
    }

    [Fact]
    public void WithoutAHomeFolderOrXdgFoldersTheGameRefusesUnlessGivenADataDir()
    {
        using var run = new ProgramRun();
        var quit = run.Script("quit.txt", "enter", "quit");
        // A null value stands for a variable that is absent, not one that is empty.
        var env = new Dictionary<string, string?> { ["HOME"] = null, ["XDG_CONFIG_HOME"] = null, ["XDG_DATA_HOME"] = null, ["XDG_CACHE_HOME"] = null };

        var refused = run.Run(["--headless", "--script", quit], env, withDataDir: false);

        Assert.True(refused.ExitCode == 2, refused.ToString());
        Assert.Equal("pimbo-jigsaw: HOME is not set (nor XDG_CONFIG_HOME); give --data-dir DIR", refused.Stderr.Trim());
        // Nothing landed in the current folder.
        Assert.Equal(new[] { "quit.txt", "shots" }, Directory.GetFileSystemEntries(run.Dir).Select(Path.GetFileName).Order());

        // The same bare environment, but now with the run's --data-dir: that flag alone is enough
        // to start.
        var given = run.Run(["--headless", "--script", quit], env);
        Assert.True(given.ExitCode == 0, given.ToString());
        Assert.True(File.Exists(run.PrefsFile));
    }

    [Fact]
    public void WhenTheRecordsFileCannotBeReplacedTheGameSaysSoPlaysOnAndTheOldRecordsStay()
    {
        using var run = new ProgramRun();
        Seed(run);
        var quit = run.Script("quit.txt", "enter", "quit");
        // One ordinary run first lets the game add its own entries, so the copy taken next is a
        // file in the state the game leaves it.
        Assert.Equal(0, run.Run("--headless", "--script", quit).ExitCode);
        var before = File.ReadAllBytes(run.PrefsFile);
        // The immutable attribute stops even root from writing, renaming or replacing the file,
        // which file permissions would not.
        Run("chattr", "+i", run.PrefsFile);
        try
        {
            var play = run.Script("play.txt", "enter", "tap SoundBtn", "wait 0.5", "tap StartBtn", "wait 0.5", "quit");
            var r = run.Run("--headless", "--script", play);

            Assert.True(r.ExitCode == 0, r.ToString());
            Assert.Contains("preferences not written", r.Stderr);
            // Lines of a .NET stack trace begin with "   at ", so this checks that the player gets
            // a message and not an exception dump.
            Assert.DoesNotContain("   at ", r.Stderr);
            Assert.Equal(before, File.ReadAllBytes(run.PrefsFile));
            Assert.Empty(Leftovers(run));
        }
        finally
        {
            // The attribute must come off even when an assertion fails, as the file could not be
            // deleted while it is set.
            Run("chattr", "-i", run.PrefsFile);
        }
        AssertEarlierRecordsKept(run);
    }

    [OtherUserFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void ARecordsFileThePlayerMayNotReadIsLeftUntouchedAndNothingIsSavedOverIt()
    {
        using var run = new ProgramRun();
        Seed(run);
        OtherUser.Own(run.DataDir);
        // The records file stays root's and readable by root alone; everything around it is the player's.
        Run("chown", "0:0", run.PrefsFile);
        // Mode 600 with root as owner shuts the player out. This follows OtherUser.Own, so root's
        // ownership is what stands when the game starts.
        File.SetUnixFileMode(run.PrefsFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // Read by the test process, which runs as root and so can still open the file that the
        // game cannot.
        var before = File.ReadAllBytes(run.PrefsFile);
        var play = run.Script("play.txt", "enter", "tap SoundBtn", "wait 0.5", "quit");

        var r = run.Run(["--headless", "--script", play], asNobody: true);

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("cannot be read", r.Stderr);
        Assert.Contains("records will not be saved this run", r.Stderr);
        Assert.Equal(before, File.ReadAllBytes(run.PrefsFile));
        // The mode is compared too: a file replaced by one with equal bytes could still have lost
        // its permissions.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(run.PrefsFile));
        Assert.Empty(Leftovers(run));
        AssertEarlierRecordsKept(run);
    }

    [OtherUserFact]
    public void AConfigFolderThePlayerMayNotWriteGivesOneLineAndExitTwo()
    {
        using var run = new ProgramRun();
        Seed(run);
        OtherUser.Own(run.DataDir);
        var config = Path.GetDirectoryName(run.PrefsFile)!;
        // The folder goes to root along with the records in it, so here the game cannot create
        // files beside them either, and it refuses to start instead of playing on unsaved.
        Run("chown", "-R", "0:0", config);
        var quit = run.Script("quit.txt", "enter", "quit");

        var r = run.Run(["--headless", "--script", quit], asNobody: true);

        Assert.True(r.ExitCode == 2, r.ToString());
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"pimbo-jigsaw: cannot use the config folder {config}", line);
        AssertEarlierRecordsKept(run);
    }

    /// <summary>(where a FIFO stands, the exit code, what the one line or the log says).</summary>
    public static TheoryData<string, int, string> Fifos => new()
    {
        { "config/prefs.json", 0, "is not a regular file" },
        { "config/settings.json", 0, "settings.json is not a regular file" },
        { "data/game.log", 0, "log file unavailable" },
        { "script", 2, "cannot read the script" },
    };

    [Theory]
    [MemberData(nameof(Fifos))]
    public void AFifoWhereTheGameReadsOrWritesAFileNeverBlocksTheStart(string where, int exit, string said)
    {
        using var run = new ProgramRun();
        var script = run.Script("quit.txt", "enter", "quit");
        // "script" is the one case outside the data folder: the FIFO itself is then passed as
        // --script. In the others it takes the place of a file the game opens on its own, and the
        // ordinary quit script is used.
        var fifo = where == "script" ? Path.Combine(run.Dir, "fifo.txt") : Path.Combine(run.DataDir, where);
        Directory.CreateDirectory(Path.GetDirectoryName(fifo)!);
        // Opening a FIFO for reading normally waits until someone opens it for writing. Nobody
        // does here, so a plain open would hang the start.
        Run("mkfifo", fifo);

        // Run gives up (and fails the test) if the program hangs.
        var r = run.Run("--headless", "--script", where == "script" ? fifo : script);

        Assert.True(r.ExitCode == exit, r.ToString());
        Assert.Contains(said, r.Stderr);
        Assert.DoesNotContain("   at ", r.Stderr);
    }
}
