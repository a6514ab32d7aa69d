using System.Diagnostics;

namespace PimboJigsaw.Engine.Tests;

/// <summary>A fact that needs a mount namespace of its own (root and unshare); skipped, with the reason, elsewhere.</summary>
public sealed class MountNamespaceFactAttribute : FactAttribute
{
    public MountNamespaceFactAttribute()
    {
        if (PimboJigsaw.Tests.Shared.MountNamespace.WhyNot is { } why) Skip = why;
    }
}

/// <summary>The store on a disk that is full: a tiny tmpfs mounted in a namespace the test makes.</summary>
public sealed class PrefStoreDiskFullTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pimbo-full-" + Guid.NewGuid().ToString("N")[..12]);

    public PrefStoreDiskFullTests() => Directory.CreateDirectory(Path.Combine(_dir, "disk"));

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

    [MountNamespaceFact]
    public void OnAFullDiskTheSaveFailsHonestlyTheOldFileStaysWholeAndNoTemporaryFileIsLeft()
    {
        var seed = Path.Combine(_dir, "seed.json");
        File.WriteAllText(seed, """{"recBestScrEasy0": {"type": "float", "value": 42.5}, "setUUIDmock": {"type": "string", "value": "player-1"}}""");
        var writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        // Inside the namespace: a 256 KiB disk, the records on it, filled to the last block, then one save.
        const string inside = """
            set -e
            mount -t tmpfs -o size=256k tmpfs "$1"
            mkdir "$1/config"
            cp "$2" "$1/config/prefs.json"
            dd if=/dev/zero of="$1/filler" bs=4096 2>/dev/null || true
            dotnet "$3" "$1/config/prefs.json" --set setName "$(head -c 3000 /dev/zero | tr '\0' x)"
            echo "--- files"
            ls -A "$1/config"
            echo "--- prefs"
            cat "$1/config/prefs.json"
            """;
        var psi = new ProcessStartInfo("unshare", ["-m", "sh", "-c", inside, "sh", Path.Combine(_dir, "disk"), seed, writer])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the run on the small disk ended");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{output}\n{stderr.Result}");

        var parts = output.Split("--- files\n");
        Assert.Equal("trouble=WriteFailing written=0", parts[0].Trim());
        var files = parts[1].Split("--- prefs\n");
        Assert.Equal("prefs.json", files[0].Trim()); // no temporary file left behind on the full disk
        Assert.Equal(File.ReadAllText(seed), files[1]);
        Assert.Contains("No space left on device", stderr.Result);
    }
}
