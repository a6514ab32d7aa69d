/*
 * Starts a separate writer process over and over, kills it after a random delay, and reopens the
 * store file it was rewriting to check what survived. Round numbers the writer prints are gathered
 * by an output handler on another thread and compared with the round found on disk. The file
 * carries over from one pass to the next, so the highest round seen so far is a floor for later
 * passes. The random seed goes into the failure messages so that the same delays can be drawn
 * again.
 */
using System.Diagnostics;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Storage;

namespace PimboJigsaw.Engine.Tests;

/// <summary>
/// A writer process is killed at random moments while it rewrites the store; the file it leaves
/// is always whole: readable, all of its values from one round, never older than what it reported.
/// </summary>
public sealed class PrefStoreKillTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pimbo-kill-" + Guid.NewGuid().ToString("N")[..12]);

    public PrefStoreKillTests() => Directory.CreateDirectory(_dir);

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

    [Fact]
    public void KilledWriterLeavesTheOldOrTheNewFileNeverATornOne()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        Assert.True(File.Exists(writer), $"{writer} is built beside the tests");
        var path = Path.Combine(_dir, "config", "prefs.json");
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var budget = Stopwatch.StartNew();
        var highest = -1; // the highest n seen on disk or reported as flushed
        var rounds = 0;
        var exitedOnItsOwn = 0;

        while (rounds < 40 && budget.Elapsed < TimeSpan.FromSeconds(35))
        {
            rounds++;
            var reported = -1;
            var psi = new ProcessStartInfo("dotnet", [writer, path])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = new Process { StartInfo = psi };
            var errors = new List<string>();
            p.OutputDataReceived += (_, e) =>
            {
                // Runs on another thread than the loop, hence the volatile write. The null that
                // marks the end of the output and lines that are not a number are passed over, so
                // the last reported round stays.
                if (e.Data is { Length: > 0 } line && int.TryParse(line, out var n)) Volatile.Write(ref reported, n);
            };
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null) lock (errors) errors.Add(e.Data);
            };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            try
            {
                Thread.Sleep(random.Next(50, 400));
            }
            finally
            {
                if (p.HasExited) exitedOnItsOwn++;
                else p.Kill(entireProcessTree: true);
                // Without a timeout this also waits until both redirected streams are read to
                // their end, so the reported round and the error list are final before they are
                // checked.
                p.WaitForExit();
            }
            var why = $"seed {seed}, round {rounds}";
            lock (errors) Assert.True(errors.Count == 0, $"{why}: writer said {string.Join(" | ", errors)}");

            using var log = new Log(null, toStderr: false);
            var store = PrefStore.Open(path, log);
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "prefs.json.corrupt-*"));
            // A temporary file the kill cut short is cleared away when the store is opened again.
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
            if (!File.Exists(path))
            {
                // A kill before the first save leaves no file, which is accepted only while no
                // round was reported or seen on disk in an earlier pass.
                Assert.True(reported < 0 && highest < 0, $"{why}: the file is gone after n {Math.Max(reported, highest)}");
                continue;
            }
            var values = PrefsWriterValues.Rounds(store).ToList();
            Assert.Equal(PrefsWriterValues.Count, store.Keys.Count());
            var onDisk = values[0].n;
            Assert.NotNull(onDisk);
            Assert.All(values, v => Assert.True(v.n == onDisk, $"{why}: {v.key} belongs to round {v.n}, 'n' is {onDisk}"));
            // The file may be ahead of the report, as a kill can fall between the save and the
            // printed line: round 12 on disk with 11 reported passes, round 10 fails.
            Assert.True(onDisk >= reported, $"{why}: the file holds round {onDisk} but round {reported} was reported flushed");
            Assert.True(onDisk >= highest, $"{why}: the file went back from round {highest} to {onDisk}");
            highest = onDisk.Value;
        }

        Assert.True(highest > rounds, $"seed {seed}: the writer made progress ({highest} rounds in {rounds} runs)");
        Assert.True(exitedOnItsOwn == 0, "every run was still writing when it was killed");
    }
}
