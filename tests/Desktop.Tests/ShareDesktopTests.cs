/*
 * Checks how a folder is handed to the desktop's opener program and what the game does when the
 * desktop cannot share. For the folder tests FakeOpener writes a small shell script,
 * DesktopFolderOpener runs it, and the record file it leaves shows what it was given. The last
 * test starts a game host with DesktopShareSheet, which answers NoShareSheet, and follows
 * ShareRoutines.Offer to the SharePanel.
 */
using System.Diagnostics;
using PimboJigsaw.Desktop.Platform;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Hosting;
using PimboJigsaw.Game;
using PimboJigsaw.Game.Screens.Sharing;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>The desktop has no share sheet, so the game offers its own panel; its folder button reaches the opener.</summary>
[Collection(PimboJigsaw.Desktop.Tests.Service.ServiceRig.Collection)]
public sealed class ShareDesktopTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so no test sees another's scripts, records or
    /// log lines.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("pimbo-share-");
    private readonly Log _log = new(null, toStderr: false);

    /// <summary>A stand-in opener that writes its argument count and arguments, one a line, then exits with the code.</summary>
    private string FakeOpener(string record, int exitCode = 0)
    {
        // The name is fixed, so a second call in the same test overwrites the first script unless
        // that one has been moved away.
        var path = Path.Combine(_dir.FullName, "opener.sh");
        // The record is written under a temporary name and then renamed, so a test that waits for
        // the file to exist never reads half of it. It is complete before the script exits, even
        // with a failing code.
        File.WriteAllText(path, $"#!/bin/sh\n{{ echo \"$#\"; for a in \"$@\"; do printf '%s\\n' \"$a\"; done; }} > '{record}.tmp'\nmv '{record}.tmp' '{record}'\nexit {exitCode}\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>The opener runs on its own; give it a few seconds (for a record or a log line).</summary>
    private static bool WaitFor(Func<bool> done)
    {
        var sw = Stopwatch.StartNew();
        // The condition is tried at once and then every 20 ms, so the 20 seconds are only spent
        // when it never comes true.
        while (sw.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (done()) return true;
            Thread.Sleep(20);
        }
        return false;
    }

    [Fact]
    public async Task TheFolderReachesTheOpenerAsOneArgument()
    {
        // Space, semicolon, $(id) and quotes would each split or change the name if it passed
        // through a shell or an unquoted command line. The record must read "1" and then the exact
        // path.
        var folder = Directory.CreateDirectory(Path.Combine(_dir.FullName, "my data; $(id) 'x'")).FullName;
        var record = Path.Combine(_dir.FullName, "record.txt");
        // The time limit turns an opener that hangs into a failed test instead of a stalled run.
        Assert.True(await new DesktopFolderOpener(_log, FakeOpener(record)).OpenFolder(folder).WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.True(WaitFor(() => File.Exists(record)));
        Assert.Equal(["1", folder], File.ReadAllLines(record));
    }

    [Fact]
    public async Task AnOpenerThatFailsIsNamedInTheLogAndTheNextOneIsTried()
    {
        var record = Path.Combine(_dir.FullName, "record.txt");
        var failing = FakeOpener(Path.Combine(_dir.FullName, "unused.txt"), exitCode: 3);
        // Moving the script frees opener.sh for the second one and gives the failing opener the
        // name expected in the log.
        File.Move(failing, Path.Combine(_dir.FullName, "xdg-open"));
        // Each inner array is one command, and they are tried in order until one succeeds.
        var openers = new[] { new[] { Path.Combine(_dir.FullName, "xdg-open") }, [FakeOpener(record)] };
        Assert.True(await new DesktopFolderOpener(_log, openers).OpenFolder(_dir.FullName).WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.True(_log.Contains("xdg-open failed for " + _dir.FullName + " (exit code 3)"), string.Join('\n', _log.Lines));
        Assert.Equal(["1", _dir.FullName], File.ReadAllLines(record));
    }

    [Fact]
    public async Task WhenNoOpenerCanTheFolderIsNotOpenedAndTheLogSaysWhichFailed()
    {
        // The two ways to fail, one each: a program that cannot be started and one that starts but
        // exits with 3.
        var openers = new[] { new[] { Path.Combine(_dir.FullName, "no-such-opener") }, [FakeOpener(Path.Combine(_dir.FullName, "r.txt"), exitCode: 3)] };
        Assert.False(await new DesktopFolderOpener(_log, openers).OpenFolder(_dir.FullName).WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.True(_log.Contains("no-such-opener could not be started"), string.Join('\n', _log.Lines));
        Assert.True(_log.Contains("(exit code 3)"));
        Assert.True(_log.Contains("nothing could open " + _dir.FullName));

        var record = Path.Combine(_dir.FullName, "record.txt");
        // This opener would succeed, so the absent record shows that a missing folder is turned
        // down before any opener is run.
        Assert.False(await new DesktopFolderOpener(_log, FakeOpener(record)).OpenFolder(Path.Combine(_dir.FullName, "gone")));
        Assert.True(_log.Contains("does not exist"));
        Assert.False(File.Exists(record));
    }

    [Fact]
    public void ADesktopHasNoShareSheetSoTheGameOpensItsOwnPanel()
    {
        var sheet = new DesktopShareSheet(_log);
        using var host = GameHost.Create(new HostOptions { Seed = 1, DataDir = Path.Combine(_dir.FullName, "game"), ShareSheet = sheet });
        GameSession.Start(host.World, new GameOptions { SkipLaunch = true });
        host.Step();
        var picture = Path.Combine(host.Platform.Paths.Data, "screenshotC.png");
        // The panel shows the picture from its file, so a real image from the game's resources is
        // put where the screenshot would be.
        File.Copy(host.World.Resources.FileOf("ComptImg/Easy1", ".png"), picture);
        var message = ShareRoutines.CompletedMessage(Languages.Texts(host.World));
        // Asking the sheet directly only reports the outcome and opens nothing; the panel comes
        // from Offer.
        Assert.Equal(Engine.Platform.ShareOutcome.NoShareSheet, sheet.Share(message, "https://share.example/", picture));
        Assert.Null(host.World.FindComponent<SharePanel>());
        ShareRoutines.Offer(host.World, message, "https://share.example/", picture);

        var panel = host.World.FindComponent<SharePanel>();
        Assert.NotNull(panel);
        // The panel's text is the message and the link joined by a tab.
        Assert.Equal(message + "\thttps://share.example/", panel.ShareText);
        Assert.Equal(picture, panel.Picture?.Sprite?.File);
        host.Step();
        host.Tap("ShareCloseBtn");
        Assert.Null(host.World.FindComponent<SharePanel>());
    }

    public void Dispose()
    {
        _log.Dispose();
        // The directory also holds the last test's game data, so it is removed with all its
        // contents.
        _dir.Delete(recursive: true);
    }
}
