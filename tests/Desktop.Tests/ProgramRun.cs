using System.Diagnostics;
using System.Text;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>What one run of the real program did.</summary>
public sealed record RunResult(int ExitCode, string Stdout, string Stderr)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout ---\n{Stdout}\n--- stderr ---\n{Stderr}";
}

/// <summary>
/// Runs the real program (pimbo-jigsaw.dll beside the tests) as a child process in its own
/// temporary data folder, and kills it if it outlives a generous time limit.
/// </summary>
public sealed class ProgramRun : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public ProgramRun()
    {
        Dir = Path.Combine(Path.GetTempPath(), "pimbo-desktop-test-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Dir);
        // A script's shot makes no folders: the tests' screenshots go into this one.
        Directory.CreateDirectory(ShotsDir);
    }

    public string ShotsDir => Path.Combine(Dir, "shots");

    /// <summary>The temporary folder; the program's --data-dir is its "home" folder.</summary>
    public string Dir { get; }

    public string DataDir => Path.Combine(Dir, "home");

    public string PrefsFile => Path.Combine(DataDir, "config", "prefs.json");

    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "pimbo-jigsaw.dll");

    /// <summary>Writes a script file into the temporary folder and gives its path.</summary>
    public string Script(string name, params string[] lines)
    {
        var path = Path.Combine(Dir, name);
        File.WriteAllText(path, string.Join('\n', lines) + "\n");
        return path;
    }

    /// <summary>Runs the program with --data-dir first, then args. env: null removes a variable.</summary>
    public RunResult Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, bool withDataDir = true)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = Dir,
        };
        psi.ArgumentList.Add(ProgramDll);
        if (withDataDir)
        {
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(DataDir);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Keep the child away from the user's own folders whatever it is asked.
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(Dir, "xdg-config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Dir, "xdg-data");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(Dir, "xdg-cache");
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet");
        p.StandardInput.Close();
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"pimbo-jigsaw {string.Join(' ', psi.ArgumentList.Skip(1))} did not end within {Timeout.TotalSeconds:0} s\n{stderr}");
        }
        p.WaitForExit();
        return new RunResult(p.ExitCode, stdout.ToString(), stderr.ToString());
    }

    public RunResult Run(params string[] args) => Run(args, null);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
