/*
 * Starts the game program in a child process and judges it from outside, by exit code, output text
 * and the files it leaves behind. Each test makes its own ProgramRun, writes a script through it
 * when one is needed, runs the program and compares the result, so tests share no state. The exit
 * codes are the contract under test: 0 for a normal end, 1 for a display that does not answer, 2
 * for a refused command line or no display, 3 for a script error. Code 4 is checked only as help
 * text. ReadPrefs turns the stored preferences into values that can be compared.
 */
using System.Text.Json;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>The real program as a child process: flags, usage errors, no display, headless scripts.</summary>
public class ProgramTests
{
    [Fact]
    public void HelpListsTheFlagsAndExitsZero()
    {
        using var run = new ProgramRun();
        var r = run.Run("--help");
        // Assert.Equal takes no message, so the exit code is checked with Assert.True and the
        // result's own text is shown on failure.
        Assert.True(r.ExitCode == 0, r.ToString());
        foreach (var flag in new[] { "--data-dir", "--lang", "--platform", "--size", "--fullscreen", "--headless", "--script", "--stage", "--setting", "--help", "--version" })
        {
            Assert.Contains(flag, r.Stdout);
        }
        // The lock on the data folder and its own exit code are documented where players look.
        Assert.Contains("\"already running with this data folder\", and exits 4", r.Stdout);
        Assert.Contains("4 already running with this data folder", r.Stdout);
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("-v")]
    public void VersionPrintsNameAndVersion(string flag)
    {
        using var run = new ProgramRun();
        var r = run.Run(flag);
        Assert.True(r.ExitCode == 0, r.ToString());
        // The whole output is compared, so an extra line fails too, and a change of version number
        // must be made here as well.
        Assert.Equal("pimbo-jigsaw 1.0.0", r.Stdout.Trim());
    }

    [Fact]
    public void WithoutADataDirTheLogGoesToTheXdgStateFolderAndTheDataFolderKeepsNone()
    {
        using var run = new ProgramRun();
        var state = Path.Combine(run.Dir, "state");
        var data = Path.Combine(run.Dir, "data");
        // Both XDG folders point inside the run's own folder, so the test knows where to look and
        // stays out of the user's real home. The log numbers commands by script line: "enter" is
        // 1, "quit" is 2.
        var r = run.Run(["--headless", "--script", run.Script("quit.txt", "enter", "quit")],
            new Dictionary<string, string?> { ["XDG_STATE_HOME"] = state, ["XDG_DATA_HOME"] = data }, withDataDir: false);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("script 2: quit", File.ReadAllText(Path.Combine(state, "pimbo-jigsaw", "game.log")));
        Assert.False(File.Exists(Path.Combine(data, "pimbo-jigsaw", "game.log")));
    }

    /// <summary>
    /// The first string of a row is the expected complaint; the rest become args. The row with
    /// "Hard", "5" passes --stage Hard 5, one above the allowed 0 to 4, and "-1" is one below it.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--size must be WxH", "--size", "540")]
    [InlineData("--size must be WxH", "--size", "0x960")]
    [InlineData("--size must be WxH", "--size", "540x-960")]
    [InlineData("--size must be WxH", "--size", "widexhigh")]
    [InlineData("--size needs WxH", "--size")]
    [InlineData("--stage level must be Easy or Hard", "--stage", "Medium", "1")]
    [InlineData("--stage number must be 0 to 4", "--stage", "Hard", "5")]
    [InlineData("--stage number must be 0 to 4", "--stage", "Easy", "-1")]
    [InlineData("--lang must be ja or en", "--lang", "fr")]
    [InlineData("--platform must be android, iphone or other", "--platform", "windows")]
    [InlineData("--setting must be NAME=VALUE", "--setting", "=value")]
    public void BadCommandLinesPrintTheUsageAndExitTwo(string complaint, params string[] args)
    {
        using var run = new ProgramRun();
        // A run without a display also exits 2, so --headless keeps that cause out and leaves the
        // bad argument as the reason.
        var r = run.Run(args.Prepend("--headless"), null);
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains(complaint, r.Stderr);
        Assert.Contains("usage: pimbo-jigsaw", r.Stderr);
        Assert.False(File.Exists(run.PrefsFile), "a usage error must not start the game");
    }

    [Fact]
    public void WithoutADisplayItSaysSoInOneLineAndExitsTwo()
    {
        using var run = new ProgramRun();
        // Both variables are cleared, because a desktop session's own display would otherwise be
        // there to find.
        var r = run.Run([], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Equal(
            "pimbo-jigsaw: no display found (DISPLAY/WAYLAND_DISPLAY unset); use --headless to run without a window",
            r.Stderr.Trim());
        Assert.False(Directory.Exists(run.DataDir), "nothing is set up before the display is known");
    }

    [Theory]
    [InlineData(":59731")]          // no X server there
    [InlineData("nohost.invalid:0")] // a host that does not resolve
    public void ADisplayThatDoesNotAnswerEndsInOneLineAndExitOneNotACrash(string display)
    {
        // The window library would go on without a connection and crash in its first drawing call.
        using var run = new ProgramRun();
        // Clearing WAYLAND_DISPLAY leaves DISPLAY as the one address to try. A display that is
        // named but silent gives 1, unlike the 2 for no display named at all.
        var r = run.Run([], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Equal(
            $"pimbo-jigsaw: could not open a window: the display {display} does not answer or refuses the connection; use --headless to run without one",
            r.Stderr.Trim());
        Assert.False(Directory.Exists(run.DataDir), "nothing is set up before the display is known");
    }

    [Fact]
    public void TappingTheStartButtonBeforeTheCheckHasShownItFailsLikeAMissingObject()
    {
        using var run = new ProgramRun();
        // There is no "enter" or wait ahead of the tap, so it runs while the button is still
        // hidden; waiting first would defeat the test.
        var script = run.Script("early.txt", "tap StartButton", "quit");
        var r = run.Run("--headless", "--script", script);
        Assert.True(r.ExitCode == 3, r.ToString());
        Assert.Contains("script line 1: no active tappable object 'StartButton'", r.Stderr);
    }

    /// <summary>
    /// Infinity and NaN parse as valid doubles, so a parse check alone would let them through. NaN
    /// also compares false with both bounds, so a test for "below 0 or above 86400" would miss it.
    /// </summary>
    [Theory]
    [InlineData("bogus 1", "unknown command 'bogus'")]
    [InlineData("tap NoSuchBtn", "no active tappable object 'NoSuchBtn'")]
    [InlineData("drag StartBtn to NoSuchSlot", "no active object 'NoSuchSlot'")]
    [InlineData("wait soon", "usage: wait SECONDS")]
    [InlineData("wait Infinity", "usage: wait SECONDS (0 to 86400)")]
    [InlineData("wait 1e9", "usage: wait SECONDS (0 to 86400)")]
    [InlineData("wait NaN", "usage: wait SECONDS (0 to 86400)")]
    public void AHeadlessScriptErrorNamesTheLineAndExitsThree(string badLine, string reason)
    {
        using var run = new ProgramRun();
        // Comment lines count: "enter" is 1, the comment is 2, and the bad line is 3, the number
        // the error must name.
        var script = run.Script("bad.txt", "enter", "# the next line is wrong", badLine, "quit");
        var r = run.Run("--headless", "--script", script);
        Assert.True(r.ExitCode == 3, r.ToString());
        Assert.Contains($"script line 3: {reason}", r.Stderr);
    }

    [Fact]
    public void AHeadlessScriptThatTapsThroughAndQuitsLeavesTheDefaultRecords()
    {
        using var run = new ProgramRun();
        var script = run.Script("taps.txt",
            "enter",            // launch screen -> title
            "tap StartBtn",     // title -> stage selection
            "wait 0.5",
            "tap NextBtn",      // Easy -> Hard
            "wait 0.5",
            "tap TopBtn",       // back to the title
            "wait 0.5",
            "quit");
        var r = run.Run("--headless", "--script", script);
        Assert.True(r.ExitCode == 0, r.ToString());

        var prefs = ReadPrefs(run.PrefsFile);
        // Five stages times two levels give ten pairs of keys, from recBestScrEasy0 to
        // recCompleteHard4. Expected numbers are doubles even for "int" entries, because ReadPrefs
        // reads each number as a double and keeps the type name beside it.
        for (var s = 0; s < 5; s++)
        {
            foreach (var level in new[] { "Easy", "Hard" })
            {
                Assert.Equal(("float", 9999.0), prefs["recBestScr" + level + s]);
                Assert.Equal(("int", 0.0), prefs["recComplete" + level + s]);
            }
        }
        Assert.Equal(("int", 0.0), prefs["setBgmFlag"]);
        Assert.Equal(("int", 1.0), prefs["recReviewCnt"]);
        Assert.Equal(("int", 5.0), prefs["recReviewPlayCnt"]);
        Assert.True(File.Exists(Path.Combine(run.DataDir, "data", "game.log")));
        Assert.Contains("script 8: quit", File.ReadAllText(Path.Combine(run.DataDir, "data", "game.log")));
    }

    [Fact]
    public void AHeadlessScriptWithoutQuitEndsOnItsOwnAndTheStoreIsWritten()
    {
        using var run = new ProgramRun();
        var script = run.Script("noquit.txt", "wait 0.1", "shot later.png");
        var r = run.Run("--headless", "--script", script);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.True(File.Exists(run.PrefsFile));
        // Nothing is drawn without a window, so a shot writes no file and says so.
        Assert.False(File.Exists(Path.Combine(run.Dir, "later.png")));
        Assert.Contains("nothing written", r.Stderr);
    }

    [Fact]
    public void TheBackKeyOnAndroidQuitsTheGameInAnOrderlyWay()
    {
        using var run = new ProgramRun();
        // The game quits on the back key; the rest of the script never runs.
        var script = run.Script("back.txt", "wait 0.2", "key escape", "wait 30", "bogus");
        // The end of the script is a tripwire: if the back key did not quit, "wait 30" would be
        // logged as script 3 and "bogus" would then end the run with exit 3.
        var r = run.Run("--headless", "--platform", "android", "--script", script);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.True(File.Exists(run.PrefsFile));
        Assert.DoesNotContain("script 3:", r.Stderr);
    }

    [Fact]
    public async Task AHeadlessRunWithoutAScriptGoesOnUntilItIsStoppedAndThenQuitsInAnOrderlyWay()
    {
        using var run = new ProgramRun();
        // The process is started directly because the test must signal it while it is still
        // running.
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in new[] { ProgramRun.ProgramDll, "--data-dir", run.DataDir, "--headless" }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both pipes are drained from the start, since a full pipe would block the game. Only the
        // stderr text is kept, and it is awaited after the exit.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        // The first frame writes the first-run records; once they are there, the game is running.
        var log = Path.Combine(run.DataDir, "data", "game.log");
        // Polling stops at the first of three events: the preference file appears, the game exits,
        // or the time runs out. The assert after it rules out the exit.
        var deadline = DateTime.UtcNow + ProgramRun.Timeout;
        while (!File.Exists(run.PrefsFile) && !p.HasExited && DateTime.UtcNow < deadline) await Task.Delay(20);
        Assert.False(p.HasExited, "the game ended on its own");
        // Process.Kill would send SIGKILL on Unix, which a program cannot handle, so the kill
        // command delivers SIGTERM instead.
        using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        if (!p.WaitForExit(ProgramRun.Timeout))
        {
            // Kill before failing: Assert.Fail throws, and the game would otherwise outlive the
            // test.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not stop on SIGTERM");
        }
        Assert.Equal(0, p.ExitCode);
        Assert.Contains("stopped by a signal", await stderr);
        Assert.Contains("quit after", File.ReadAllText(log));
    }

    [Fact]
    public void UserSettingsAndFlagsReachTheGameWithoutBreakingIt()
    {
        using var run = new ProgramRun();
        Directory.CreateDirectory(Path.Combine(run.DataDir, "config"));
        // The text is invalid JSON, with a bare word and no closing brace. Exit 0 below shows that
        // the game reports the file and carries on.
        File.WriteAllText(Path.Combine(run.DataDir, "config", "settings.json"), "{ \"siteHost\": 42, broken");
        var script = run.Script("quit.txt", "quit");
        // The shareLink value holds a second "=", which must not make it a malformed NAME=VALUE.
        var r = run.Run("--headless", "--script", script, "--setting", "shareLink=https://example.test/x=1", "--lang", "ja", "--platform", "android");
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("settings.json unreadable", r.Stderr);
    }

    /// <summary>Key to (type, value) from the preference file.</summary>
    private static Dictionary<string, (string type, double value)> ReadPrefs(string file)
    {
        Assert.True(File.Exists(file), $"{file} was not written");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var result = new Dictionary<string, (string, double)>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var type = p.Value.GetProperty("type").GetString()!;
            var v = p.Value.GetProperty("value");
            // A value that is not a number becomes NaN, so text preferences do not throw here and
            // cannot match an expected number.
            result[p.Name] = (type, v.ValueKind == JsonValueKind.Number ? v.GetDouble() : double.NaN);
        }
        return result;
    }
}

public class ServiceUrlProgramTests
{
    [Fact]
    public void APlainHttpServiceElsewhereIsRefusedInOneLineWithExitTwo()
    {
        using var run = new ProgramRun();
        var r = run.Run(["--headless", "--service-url", "http://service.example"], null);
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Equal("pimbo-jigsaw: --service-url must be https://HOST or an http:// address on this machine, not 'http://service.example'", r.Stderr.Trim());

        var setting = run.Run(["--headless", "--setting", "serviceHost=http://10.0.0.1"], null);
        Assert.True(setting.ExitCode == 2, setting.ToString());
        // Only the last line of stderr is compared, so other lines may come before it. Trim comes
        // first, or the final newline would leave an empty last piece.
        Assert.StartsWith("pimbo-jigsaw: the serviceHost setting must be", setting.Stderr.Trim().Split('\n')[^1]);
    }

    [Fact]
    public void WithNoServiceSetTheBuiltInStandInAnswersFromItsDataFile()
    {
        using var run = new ProgramRun();
        var data = Path.Combine(run.Dir, "maintenance.json");
        File.WriteAllText(data, """{ "country": "JP", "property": [ { "Bundle": "All", "Maintenance": "true" } ], "notices": [] }""");
        var script = run.Script("alert.txt", "waitfor TwitterButton 20", "waitfor StartButton 0.5", "quit");
        var r = run.Run("--headless", "--setting", "serviceData=" + data, "--script", script);
        // The maintenance panel came up; the start button behind it never takes a press.
        Assert.True(r.ExitCode == 3, r.ToString());
        Assert.Contains("script line 2: waited 0.5 s for 'StartButton' to be shown and tappable", r.Stderr);
        Assert.Contains("web service: the built-in stand-in, answering inside the game at http://127.0.0.1:0", r.Stderr);
        Assert.Contains("stand-in: POST /appli/AppProperty/mysql_GetData.php -> 200", r.Stderr);
    }
}
