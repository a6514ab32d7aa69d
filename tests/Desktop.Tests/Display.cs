namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// Tests that open a window need a display. CI runs the whole suite under a virtual X server, so a
/// missing display is a failure, unless PIMBO_SKIP_WINDOW_TEST=1 says to skip these tests.
/// </summary>
public static class Display
{
    /// <summary>True when the test may go on; false when it is to be skipped; fails otherwise.</summary>
    public static bool Required()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (Environment.GetEnvironmentVariable("PIMBO_SKIP_WINDOW_TEST") == "1") return false;
        Assert.Fail("This test needs a display: DISPLAY is not set. Run the tests under " +
                    "`xvfb-run -a dotnet test PimboJigsaw.sln`, or set PIMBO_SKIP_WINDOW_TEST=1 to skip it.");
        return false;
    }
}
