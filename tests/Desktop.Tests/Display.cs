namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// Tests that open a window need a display. CI runs the whole suite under a virtual X server, so a
/// missing display is a failure, unless PIMBO_SKIP_WINDOW_TEST=1 says to skip these tests: then the
/// runner reports them as skipped (never as passed), and .ci/run fails on any skipped window test.
/// </summary>
public static class Display
{
    /// <summary>The words every skipped window test is reported with; .ci/run looks for them.</summary>
    public const string SkipMark = "window test skipped";

    /// <summary>Why the window tests are skipped in this run, or null when they run.</summary>
    public static string? SkipReason =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && Environment.GetEnvironmentVariable("PIMBO_SKIP_WINDOW_TEST") == "1"
            ? SkipMark + ": no display (DISPLAY is not set) and PIMBO_SKIP_WINDOW_TEST=1"
            : null;

    /// <summary>
    /// True when there is a display; fails the test otherwise (a skipped run never gets this far,
    /// so a window test under a plain [Fact] fails rather than passes without a display).
    /// </summary>
    public static bool Required()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        Assert.Fail("This test needs a display: DISPLAY is not set. Run the tests under " +
                    "`xvfb-run -a dotnet test PimboJigsaw.sln`, or set PIMBO_SKIP_WINDOW_TEST=1 to skip it.");
        return false;
    }
}

/// <summary>A fact that opens a window: skipped, with the reason, in a run without a display that asked to skip them.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Display.SkipReason is { } why) Skip = why;
    }
}

/// <summary>A theory that opens a window, skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Display.SkipReason is { } why) Skip = why;
    }
}
