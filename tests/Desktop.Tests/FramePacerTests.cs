using PimboJigsaw.Desktop.Window;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>When the window draws, and how real time reaches the game when the loop turns slowly.</summary>
public class FramePacerTests
{
    public static TheoryData<double, int, float> Elapsed => new()
    {
        { 1.0 / 60, 1, 1f / 60 },     // a focused turn
        { 1.0 / 15, 1, 1f / 15 },     // unfocused
        { 0.2, 2, 0.1f },             // hidden: two steps keep real time
        { 0.25, 3, 0.25f / 3 },
        { 5.0, 10, 0.1f },            // a stall is cut to a second
        { 0.0, 1, 0f },
        { -1.0, 1, 0f },
    };

    [Theory]
    [MemberData(nameof(Elapsed))]
    public void TimeIsHandedOnInStepsOfAtMostATenthOfASecond(double elapsed, int count, float dt)
    {
        var (n, step) = FramePacer.Steps(elapsed);
        Assert.Equal(count, n);
        Assert.Equal(dt, step, 5);
        Assert.True(step <= FramePacer.MaxStepSeconds + 1e-6f);
    }

    [Fact]
    public void OnlyAChangedPictureASizeChangeAForcedFrameOrTheKeepAliveIsDrawn()
    {
        var p = new FramePacer();
        Assert.True(p.ShouldDraw(7, 540, 960, forced: false, now: 0.0)); // the first frame
        Assert.False(p.ShouldDraw(7, 540, 960, forced: false, now: 0.1));
        Assert.True(p.ShouldDraw(8, 540, 960, forced: false, now: 0.2)); // the picture changed
        Assert.False(p.ShouldDraw(8, 540, 960, forced: false, now: 0.3));
        Assert.True(p.ShouldDraw(8, 600, 960, forced: false, now: 0.4)); // resized
        Assert.True(p.ShouldDraw(8, 600, 960, forced: true, now: 0.5));  // a capture waits
        Assert.False(p.ShouldDraw(8, 600, 960, forced: false, now: 5.4));
        Assert.True(p.ShouldDraw(8, 600, 960, forced: false, now: 5.6)); // the keep-alive
        Assert.Equal((5L, 3L), (p.Drawn, p.Skipped));
    }

    [Theory]
    [InlineData(true, false, 60, 1.0 / 60)]
    [InlineData(true, false, 144, 1.0 / 144)]
    [InlineData(true, false, 0, 1.0 / 30)]
    [InlineData(false, false, 60, 1.0 / FramePacer.UnfocusedHz)]
    [InlineData(false, true, 60, 1.0 / FramePacer.HiddenHz)]
    [InlineData(true, true, 60, 1.0 / FramePacer.HiddenHz)]
    public void AnUnfocusedOrHiddenWindowTurnsMoreSlowly(bool focused, bool hidden, int hz, double period) =>
        Assert.Equal(period, FramePacer.PeriodSeconds(focused, hidden, hz), 9);
}
