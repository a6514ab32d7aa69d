/*
 * Plays puzzles to their result screens and checks when the game asks for a store review. Each
 * result lowers recReviewPlayCnt by one until it stands at 1; the next result on Android then
 * makes host.Review run a request followed by a launch. Only when both succeed does setReviewCnt
 * go up and a new wait get stored. Tests that need a particular state seed these two keys before
 * the start, then read the keys and the recorded calls back.
 */
namespace PimboJigsaw.Game.Tests;

public class ReviewTests
{
    /// <summary>One cleared puzzle, back to the selection: one result screen counted.</summary>
    private static void Clear(GameHost host)
    {
        PlayToResult(host, "Easy", 0);
        host.Step();
        host.Tap("MenuBtn");
    }

    private static int Countdown(GameHost host) => host.Prefs.GetInt("recReviewPlayCnt");

    [Fact]
    public void FreshInstallCountsDownAndPromptsOnTheFifthResultThenWaitsFiveMore()
    {
        using var host = Start(RuntimePlatform.Android);
        Assert.Equal(5, Countdown(host));
        // Four results only count down, 5 to 1. The fifth finds 1 and prompts.
        foreach (var expected in new[] { 4, 3, 2, 1 })
        {
            Clear(host);
            Assert.Equal(expected, Countdown(host));
            Assert.Empty(host.Review.Calls);
        }
        Clear(host);
        Assert.Equal(new[] { "request", "launch" }, host.Review.Calls);
        Assert.Equal(1, host.Prefs.GetInt("setReviewCnt"));
        // The new wait is 1 × 1 × 5, the same as the starting value, so setReviewCnt is what shows
        // that the flow completed.
        Assert.Equal(5, Countdown(host));
        Assert.Equal(1, host.Prefs.GetInt("recReviewCnt"));
    }

    /// <summary>After the a-th completed flow the next one comes a × a × 5 result screens later.</summary>
    [Theory]
    [InlineData(1, 20)]
    [InlineData(2, 45)]
    [InlineData(4, 125)]
    public void CompletedFlowSetsTheNextWaitToTheSquareOfThePromptsSoFar(int promptsBefore, int nextWait)
    {
        using var host = Start(RuntimePlatform.Android, p =>
        {
            // The square is taken after the count goes up: a stored 1 becomes 2, and 2 × 2 × 5
            // gives 20.
            p.SetInt("setReviewCnt", promptsBefore);
            p.SetInt("recReviewPlayCnt", 1);
        });
        Clear(host);
        Assert.Equal(new[] { "request", "launch" }, host.Review.Calls);
        Assert.Equal(promptsBefore + 1, host.Prefs.GetInt("setReviewCnt"));
        Assert.Equal(nextWait, Countdown(host));
    }

    [Theory]
    [InlineData("INVALID_REQUEST", null, new[] { "request" })]
    [InlineData(null, "REVIEW_FLOW_FAILED", new[] { "request", "launch" })]
    public void FailedStepIsLoggedAndTheNextResultTriesAgain(string? requestError, string? launchError, string[] calls)
    {
        using var host = Start(RuntimePlatform.Android, p =>
        {
            p.SetInt("setReviewCnt", 3);
            p.SetInt("recReviewPlayCnt", 1);
        });
        // Each row sets exactly one of the two errors, so the null one tells which step is meant
        // to fail.
        host.ExpectError(requestError != null ? "review request failed: " + requestError : "review launch failed: " + launchError);
        host.Review.FailRequestWith = requestError;
        host.Review.FailLaunchWith = launchError;
        Clear(host);
        Assert.Equal(calls, host.Review.Calls);
        // A failed step leaves both keys as they were, so the countdown is still at 1 and the next
        // result is due again.
        Assert.Equal(1, Countdown(host));
        Assert.Equal(3, host.Prefs.GetInt("setReviewCnt"));
        var log = File.ReadAllText(Path.Combine(host.Platform.Paths.Data, "game.log"));
        Assert.Contains(requestError ?? launchError!, log);

        host.Review.FailRequestWith = host.Review.FailLaunchWith = null;
        host.Review.Calls.Clear();
        Clear(host);
        Assert.Equal(new[] { "request", "launch" }, host.Review.Calls);
        Assert.Equal(4, host.Prefs.GetInt("setReviewCnt"));
        // The successful retry raises 3 to 4, and 4 × 4 × 5 is 80.
        Assert.Equal(80, Countdown(host));
    }

    [Fact]
    public void FlowOutlivesTheResultScreenThatStartedIt()
    {
        using var host = Start(RuntimePlatform.Android, p => p.SetInt("recReviewPlayCnt", 1));
        // While held, each step stays pending until Complete is called, so the request and the
        // launch need one call each.
        host.Review.Hold = true;
        PlayToResult(host, "Easy", 0);
        host.Tap("TopBtn");
        host.Step(10);
        Assert.Equal(new[] { "request" }, host.Review.Calls);
        // Nothing is stored while the flow is pending; the countdown moves on only after the
        // launch has completed.
        Assert.Equal(1, Countdown(host));

        host.Review.Complete();
        host.Step();
        Assert.Equal(new[] { "request", "launch" }, host.Review.Calls);
        host.Review.Complete();
        host.Step();
        Assert.Equal(1, host.Prefs.GetInt("setReviewCnt"));
        Assert.Equal(5, Countdown(host));
    }

    [Theory]
    [InlineData(RuntimePlatform.Other)]
    [InlineData(RuntimePlatform.IPhone)]
    public void OffAndroidThePromptNeverRunsAndTheCounterStaysAtOne(RuntimePlatform platform)
    {
        // The first result takes 2 to 1. The other two are due for a prompt but leave the counter
        // where it is.
        using var host = Start(platform, p => p.SetInt("recReviewPlayCnt", 2));
        for (var i = 0; i < 3; i++) Clear(host);
        Assert.Empty(host.Review.Calls);
        Assert.Equal(1, Countdown(host));
        Assert.False(host.Prefs.HasKey("setReviewCnt"));
    }

    [Fact]
    public void StoredZeroGoesNegativeAndNeverPrompts()
    {
        using var host = Start(RuntimePlatform.Android, p => p.SetInt("recReviewPlayCnt", 0));
        for (var i = 0; i < 3; i++) Clear(host);
        // The prompt is due at 1, and counting down from 0 never meets it: -1, -2, -3.
        Assert.Equal(-3, Countdown(host));
        Assert.Empty(host.Review.Calls);
    }
}
