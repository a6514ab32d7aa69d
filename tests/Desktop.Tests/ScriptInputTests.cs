namespace PimboJigsaw.Desktop.Tests;

/// <summary>Script input that must fail cleanly: shots it may not write, and control characters that must not reach the terminal.</summary>
public class ScriptInputTests
{
    /// <summary>(case, the shot's path relative to the current folder, what the error says).</summary>
    public static TheoryData<string, string, string> RefusedShots => new()
    {
        { "a folder that does not exist", "no/such/folder/x.png", "shot makes no folders" },
        { "a file of the player's", "mine.png", "already exists and is not a shot of this run" },
        { "a link to a file of the player's", "link.png", "already exists and is not a shot of this run" },
        { "a link to nowhere", "dangling.png", "already exists and is not a shot of this run" },
        { "a folder", "shots", "is a folder" },
    };

    [Theory]
    [MemberData(nameof(RefusedShots))]
    public void AShotThatMayNotBeWrittenIsAScriptErrorAndTouchesNothing(string @case, string shot, string reason)
    {
        using var run = new ProgramRun();
        var mine = Path.Combine(run.Dir, "mine.png");
        File.WriteAllText(mine, "the player's picture");
        File.CreateSymbolicLink(Path.Combine(run.Dir, "link.png"), mine);
        File.CreateSymbolicLink(Path.Combine(run.Dir, "dangling.png"), Path.Combine(run.Dir, "made-through-the-link.png"));
        var script = run.Script("shot.txt", "enter", $"shot {shot}", "quit");

        var r = run.Run("--headless", "--script", script);

        Assert.True(r.ExitCode == 3, $"{@case}: {r}");
        Assert.Contains("script line 2: shot: ", r.Stderr);
        Assert.Contains(reason, r.Stderr);
        Assert.Equal("the player's picture", File.ReadAllText(mine));
        Assert.False(Directory.Exists(Path.Combine(run.Dir, "no")));
        Assert.False(File.Exists(Path.Combine(run.Dir, "made-through-the-link.png")));
    }

    [WindowFact]
    public void InAWindowAShotMayReplaceItsOwnEarlierShotAndAShotThatCannotBeWrittenStopsTheScript()
    {
        Display.Required();
        using var run = new ProgramRun();
        var script = run.Script("shots.txt",
            "enter", "wait 0.3",
            "shot shots/a.png", "wait 0.2",
            "shot shots/a.png", "wait 0.2",   // its own shot of this run: replaced
            "shot shots/b.xyz",               // no picture format of that name: the write fails at the frame's end
            "wait 0.5", "tap StartBtn", "quit");

        var r = run.Run("--script", script);

        Assert.True(r.ExitCode == 3, r.ToString());
        Assert.Contains("script line 7: shot: could not write " + Path.Combine(run.ShotsDir, "b.xyz"), r.Stderr);
        Assert.Equal(540, PngImage.Load(Path.Combine(run.ShotsDir, "a.png")).Width);
        Assert.DoesNotContain("script 9:", r.Stderr); // nothing after the failed shot ran
    }

    [Fact]
    public void ControlCharactersInAScriptReachTheTerminalAndTheLogEscaped()
    {
        using var run = new ProgramRun();
        // A clear-screen and a forged log line inside a name the game does not know.
        var script = run.Script("esc.txt", "enter", "tap \u001b[2J\u001b[31mRed\rerror forged", "quit");

        var r = run.Run("--headless", "--script", script);

        Assert.True(r.ExitCode == 3, r.ToString());
        var log = File.ReadAllText(Path.Combine(run.DataDir, "data", "game.log"));
        foreach (var text in new[] { r.Stderr, log })
        {
            Assert.DoesNotContain('\u001b', text);
            Assert.DoesNotContain('\r', text);
            Assert.Contains("\\u001b[2J\\u001b[31mRed\\rerror forged", text);
        }
    }
}
