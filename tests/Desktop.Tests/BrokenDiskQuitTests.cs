using System.Diagnostics;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>A test that mounts a small disk of its own (root and a mount namespace); skipped, with the reason, elsewhere.</summary>
public sealed class MountNamespaceTheoryAttribute : TheoryAttribute
{
    public MountNamespaceTheoryAttribute()
    {
        // It plays in a window: without a display it is skipped as every window test is.
        if ((PimboJigsaw.Tests.Shared.MountNamespace.WhyNot ?? Display.SkipReason) is { } why) Skip = why;
    }
}

/// <summary>
/// The real program on a disk that is full from the start, turns read-only or vanishes while it
/// plays: it plays on and quits in order, nothing at the quit throws (an unhandled exception would
/// end it with exit 134).
/// </summary>
public sealed class BrokenDiskQuitTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pimbo-disk-" + Guid.NewGuid().ToString("N")[..12]);

    public BrokenDiskQuitTests() => Directory.CreateDirectory(Path.Combine(_dir, "disk"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [MountNamespaceTheory]
    // Full before the start: the log and the records cannot be written from the first line.
    [InlineData("full", "dd if=/dev/zero of=\"$1/filler\" bs=4096 2>/dev/null || true", 0)]
    // Read-only, or gone, while the game plays.
    [InlineData("read-only", "mount -o remount,ro \"$1\"", 1)]
    [InlineData("vanished", "rm -rf \"$1/game\"", 1)]
    public void TheGameQuitsInOrderOnABrokenDisk(string what, string breakIt, int afterSeconds)
    {
        Display.Required();
        var script = Path.Combine(_dir, "play.txt");
        // Play in a window (real time) once the start-up check has passed, a press, then the quit the script asks for.
        File.WriteAllText(script, "waitfor StartButton 30\nwait 3\ntap StartButton\nwait 1\nquit\n");
        var inside = $"""
            mount -t tmpfs -o size=1m tmpfs "$1"
            mkdir -p "$1/game"
            {(afterSeconds == 0 ? breakIt : "")}
            dotnet "$2" --data-dir "$1/game" --size 270x480 --script "$3" &
            pid=$!
            {(afterSeconds > 0 ? $"for i in $(seq 300); do grep -q 'first frame shown' \"$1/game/data/game.log\" 2>/dev/null && break; sleep 0.1; done; sleep {afterSeconds}; {breakIt}" : "")}
            wait $pid
            echo "exit=$?"
            """;
        var psi = new ProcessStartInfo("unshare", ["-m", "sh", "-c", inside, "sh", Path.Combine(_dir, "disk"), ProgramRun.ProgramDll, script])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(_dir, "xdg");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(_dir, "xdg");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(_dir, "xdg");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(_dir, "xdg");
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(90_000), "the run on the small disk ended");
        var said = $"{what}\n{output}\n{stderr.Result}";
        Assert.True(output.Contains("exit=0"), said);
        Assert.DoesNotContain("Unhandled exception", stderr.Result);
    }
}
