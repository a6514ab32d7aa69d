/*
 * Checks which addresses DesktopBrowser hands to an outside opener, in what form, and what happens
 * when no opener works. Small shell scripts in a temporary folder play the opener: one records its
 * arguments in a file that the test waits for, another just fails. The last two tests put such a
 * browser into a game host and follow a link through Links.Open to the clipboard and the notice on
 * the screen. xUnit builds a new instance for each case, so the folder and the log are never
 * shared between cases.
 */
using System.Diagnostics;
using PimboJigsaw.Desktop.Platform;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Hosting;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game;
using PimboJigsaw.Game.Shell;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>The opener gets web and mail addresses only, each as one untouched argument.</summary>
[Collection(PimboJigsaw.Desktop.Tests.Service.ServiceRig.Collection)]
public sealed class DesktopBrowserTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("pimbo-browser-");
    /// <summary>
    /// With no file and no stderr, the lines are only kept in memory, where the tests read them
    /// back.
    /// </summary>
    private readonly Log _log = new(null, toStderr: false);

    /// <summary>A stand-in opener that writes its argument count and arguments, one a line.</summary>
    private string FakeOpener(string record)
    {
        var path = Path.Combine(_dir.FullName, "opener.sh");
        // The record is written under a .tmp name and then moved, so WaitForRecord never reads a
        // half-written file. One argument gives the two lines "1" and the address; an address
        // split at a space would give a higher count. The path stands in single quotes, so it must
        // not contain one.
        File.WriteAllText(path, $"#!/bin/sh\n{{ echo \"$#\"; for a in \"$@\"; do printf '%s\\n' \"$a\"; done; }} > '{record}.tmp'\nmv '{record}.tmp' '{record}'\n");
        // The script can only be started with its execute bit set; SetUnixFileMode is not
        // supported on Windows.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>The opener runs on its own; give it a few seconds to leave its record.</summary>
    private static string[]? WaitForRecord(string record)
    {
        // Polls every 20 ms and returns null after 20 seconds, so callers must treat null as "the
        // opener never ran".
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (File.Exists(record)) return File.ReadAllLines(record);
            Thread.Sleep(20);
        }
        return null;
    }

    /// <summary>
    /// Each row pairs the address given with the one handed over. In the mail row, spaces,
    /// backticks and double quotes are escaped ("a b;" becomes "a%20b;") while ; $ ( ) and ' stay
    /// as they are, which is harmless only because no shell reads the argument. In the last row the
    /// host turns into its xn-- form and the path and query into percent-encoded UTF-8.
    /// </summary>
    [Theory]
    [InlineData("https://pimbo.pimbo-forest.example/sp/?access_from=jigsaw_android", "https://pimbo.pimbo-forest.example/sp/?access_from=jigsaw_android")]
    [InlineData("http://apps.pimbo-forest.example/list?lang=ja&os=other", "http://apps.pimbo-forest.example/list?lang=ja&os=other")]
    [InlineData("mailto:support@pimbo-forest.example?subject=%E3%81%8A%E5%95%8F&body=a b; rm -rf ~ $(id) `id` 'q' \"dq\"",
        "mailto:support@pimbo-forest.example?subject=%E3%81%8A%E5%95%8F&body=a%20b;%20rm%20-rf%20~%20$(id)%20%60id%60%20'q'%20%22dq%22")]
    // A bidi override would make the address read as another one: it goes percent-encoded, as does any other script.
    [InlineData("https://news.example/notice/\u202Egpj.exe?from=\u2066x\u2069", "https://news.example/notice/%E2%80%AEgpj.exe?from=%E2%81%A6x%E2%81%A9")]
    [InlineData("https://ぴむぼ.example/森?q=パズル", "https://xn--09jql.example/%E6%A3%AE?q=%E3%83%91%E3%82%BA%E3%83%AB")]
    public async Task AnAllowedAddressReachesTheOpenerAsOneArgumentInPlainAscii(string url, string handed)
    {
        var record = Path.Combine(_dir.FullName, "record.txt");
        var browser = new DesktopBrowser(_log, FakeOpener(record));
        var opening = browser.Open(url);
        var lines = WaitForRecord(record);
        Assert.NotNull(lines);
        Assert.Equal(["1", handed], lines);
        // The outcome carries the encoded address, not the one given. The time limit turns a task
        // that never ends into a failure.
        Assert.Equal(new OpenOutcome(OpenResult.Opened, handed), await opening.WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.True(_log.Contains("opened " + handed));
        // The raw override character must not reach the log either, where it would reorder the
        // line for whoever reads it.
        Assert.All(_log.Lines, l => Assert.DoesNotContain('\u202E', l));
    }

    /// <summary>
    /// Besides other schemes, the rows hold a bare path, text an opener would take for an option,
    /// an allowed address with a line break in it, and nothing at all.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://files.example/x")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("https://ok.example/\nsecond-line")]
    [InlineData("")]
    public async Task AnythingElseIsRefusedAndLoggedWithoutRunningTheOpener(string url)
    {
        var record = Path.Combine(_dir.FullName, "record.txt");
        var opener = FakeOpener(record);
        Assert.Equal(OpenResult.Refused, (await new DesktopBrowser(_log, opener).Open(url)).Result);
        Assert.True(_log.Contains("refused"), string.Join('\n', _log.Lines));
        // A refused address never starts the opener: a later allowed one is the first it sees.
        _ = new DesktopBrowser(_log, opener).Open("https://after.example/");
        var lines = WaitForRecord(record);
        Assert.NotNull(lines);
        // Had the refused address reached the opener, its own text could stand here instead.
        Assert.Equal(["1", "https://after.example/"], lines);
    }

    [Fact]
    public void AMissingOpenerIsLoggedAndTheGameGoesOn()
    {
        // The task is not awaited, so the failure has to be in the log by the time Open returns,
        // and Open must not throw.
        new DesktopBrowser(_log, Path.Combine(_dir.FullName, "no-such-opener")).Open("https://pimbo.example/");
        Assert.True(_log.Contains("could not open https://pimbo.example/"), string.Join('\n', _log.Lines));
    }

    /// <summary>An opener that fails as xdg-open does when nothing takes the address.</summary>
    private string FailingOpener()
    {
        var path = Path.Combine(_dir.FullName, "failing.sh");
        File.WriteAllText(path, "#!/bin/sh\nexit 3\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Fact]
    public async Task AMissingFirstOpenerHandsTheAddressToTheNextAsOneArgument()
    {
        var record = Path.Combine(_dir.FullName, "record.txt");
        // Openers are tried in order, each given as a program and its fixed arguments, with the
        // address added last. The second therefore receives two arguments, "open" and the address.
        var browser = new DesktopBrowser(_log, [[Path.Combine(_dir.FullName, "no-xdg-open")], [FakeOpener(record), "open"]]);
        Assert.Equal(OpenResult.Opened, (await browser.Open("https://pimbo.example/a b").WaitAsync(TimeSpan.FromSeconds(20))).Result);
        // A missing record becomes an empty list, so the comparison fails with both sides shown.
        Assert.Equal(["2", "open", "https://pimbo.example/a%20b"], WaitForRecord(record) ?? []);
        Assert.True(_log.Contains("opened https://pimbo.example/a%20b"), string.Join('\n', _log.Lines));
    }

    [Theory]
    [InlineData("ja", "アドレスをコピーしました")]
    [InlineData("en", "Copied the address")]
    public async Task WhenNothingCanOpenAWebAddressItIsCopiedAndTheGameSaysSo(string lang, string message)
    {
        // The only opener starts but exits with 3, so a non-zero exit has to count as not opened,
        // just like a program that is missing.
        var browser = new DesktopBrowser(_log, [[FailingOpener()]]);
        using var host = GameHost.Create(new HostOptions { Language = lang, Browser = browser });
        GameSession.Start(host.World, new GameOptions { SkipLaunch = true });
        host.Step();
        await Links.Open(host.World, "https://pimbo.example/help").WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(OpenResult.NothingCouldOpen, (await browser.LastOpen).Result);
        // The world is stepped once more after the opening has ended, before the notice is looked
        // for.
        host.Step();
        Assert.Equal("https://pimbo.example/help", ((RecordingClipboard)host.Platform.Clipboard).Text);
        Assert.Equal(message, host.World.FindComponents<UiText>().Single(t => t.Name == "CopiedNoticeText").Text);
    }

    [Theory]
    [InlineData("ja", "コピーしました: support@pimbo-forest.example")]
    [InlineData("en", "Copied: support@pimbo-forest.example")]
    public async Task WhenNothingCanOpenTheMailThePlainAddressIsCopiedAndShown(string lang, string message)
    {
        // Fails in both ways, first a program that does not exist and then one that exits with 3,
        // so the browser runs out of openers.
        var browser = new DesktopBrowser(_log, [[Path.Combine(_dir.FullName, "no-xdg-open")], [FailingOpener()]]);
        using var host = GameHost.Create(new HostOptions { Language = lang, Browser = browser });
        GameSession.Start(host.World, new GameOptions { SkipLaunch = true });
        host.Step();
        // Only the part between "mailto:" and "?" should be copied and shown; the log keeps the
        // whole address.
        const string mail = "mailto:support@pimbo-forest.example?subject=%E3%83%94&body=%0A%0A";
        await Links.Open(host.World, mail).WaitAsync(TimeSpan.FromSeconds(20));
        host.Step();
        Assert.Equal("support@pimbo-forest.example", ((RecordingClipboard)host.Platform.Clipboard).Text);
        Assert.Equal(message, host.World.FindComponents<UiText>().Single(t => t.Name == "CopiedNoticeText").Text);
        Assert.True(_log.Contains("nothing could open " + mail));
        // Calling FailingOpener again rewrites the same script and returns the same path, which is
        // the name the log line must carry.
        Assert.True(_log.Contains("could not open " + mail + " with " + FailingOpener() + " (exit 3)"), string.Join('\n', _log.Lines));
        // The message goes by itself and never takes a tap meant for the game.
        host.StepSeconds(CopiedNotice.ShownSeconds + CopiedNotice.FadeSeconds + 0.1f);
        Assert.Null(host.Find("CopiedNotice"));
    }

    public void Dispose()
    {
        // xUnit calls Dispose after each case, so the log and the folder with its scripts and
        // records go even when an assertion failed.
        _log.Dispose();
        _dir.Delete(recursive: true);
    }
}
