/*
 * Plays small text scripts against a live game to check the solve command, both on a half-started
 * Hard puzzle and with no puzzle at all. Runner builds a script runner tied to the host's driver
 * and clock, and Play alternates script and game frames until the script ends.
 */
namespace PimboJigsaw.Game.Tests;

public class PuzzleSolveTests
{
    private static ScriptRunner Runner(GameHost host, string script)
    {
        var runner = new ScriptRunner(script, host.Driver, () => host.World.Time, _ => { });
        GameScripts.Register(runner, host.Driver);
        return runner;
    }

    /// <summary>
    /// The frame limit makes a stuck script fail the test instead of hanging it.
    /// </summary>
    private static void Play(GameHost host, ScriptRunner runner, int maxFrames = 20000)
    {
        for (var i = 0; i < maxFrames && !runner.IsFinished; i++)
        {
            runner.Advance();
            // A script that has just ended gets no further frame, so the asserts see the state it
            // ended in.
            if (!runner.IsFinished) host.Step();
        }
        Assert.True(runner.IsFinished, "the script should end");
    }

    [Fact]
    public void SolveClearsAHardPuzzleTurningTheTrayAsAPlayerMust()
    {
        using var h = new PuzzleHarness("Hard", 1, seed: 99);
        // One piece already lies on the board and the tray shows its second page.
        h.DropAt(h.Pieces[2], new System.Numerics.Vector2(-0.2f, 0.9f));
        h.Host.Tap("NextBtn");
        var runner = Runner(h.Host, "solve\nwait 2\n");
        Play(h.Host, runner);
        Assert.Null(runner.Error);
        Assert.Equal(20, GmMng.PutCnt);
        Assert.Equal(20, GmMng.PieceCnt);
        Assert.NotNull(h.Host.Find("ResultScreen"));
        Assert.Null(GmMng.Running(h.Host.World));
    }

    [Fact]
    public void SolveWithoutARunningPuzzleFailsTheScript()
    {
        using var host = TestGame.Start();
        // The number is the script's own line: solve stands second, after the wait.
        host.ExpectError("script line 2: no running puzzle");
        var runner = Runner(host, "wait 0.1\nsolve\nquit\n");
        Play(host, runner);
        Assert.Equal(3, runner.ExitCode);
        Assert.Contains("line 2", runner.Error);
        Assert.Contains("no running puzzle", runner.Error);
    }
}
