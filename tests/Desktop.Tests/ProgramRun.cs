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

    /// <summary>
    /// Runs the program with --data-dir first, then args. env: null removes a variable. asNobody:
    /// as the user nobody (see <see cref="OtherUser"/>), for files the player may not read or write.
    /// </summary>
    public RunResult Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, bool withDataDir = true, bool asNobody = false)
    {
        var psi = new ProcessStartInfo(asNobody ? "setpriv" : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = Dir,
        };
        if (asNobody)
        {
            foreach (var a in OtherUser.SetprivArgs) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(asNobody ? OtherUser.ProgramDll : ProgramDll);
        if (withDataDir)
        {
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(DataDir);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        KeepAwayFromTheUsersFolders(psi);
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }

        var result = RunOnce(psi);
        if (CrashedOpeningTheWindow(result.ExitCode, result.Stderr))
        {
            Console.WriteLine($"pimbo-jigsaw crashed while opening its window (exit {result.ExitCode}); started once more\n{result}");
            result = RunOnce(psi);
        }
        return result;
    }

    /// <summary>
    /// The window library now and then dies in its own start (SIGSEGV before the game has a window)
    /// when many windows open at once on a loaded machine; the tests start such a run once more and
    /// say so in their output, so that a crash that comes back still fails.
    /// </summary>
    internal static bool CrashedOpeningTheWindow(int exitCode, string stderr) =>
        exitCode == 139 && !stderr.Contains("window: renderer", StringComparison.Ordinal);

    private static RunResult RunOnce(ProcessStartInfo psi)
    {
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

    /// <summary>Keeps the child away from the user's own folders whatever it is asked.</summary>
    private void KeepAwayFromTheUsersFolders(ProcessStartInfo psi)
    {
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(Dir, "xdg-config");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Dir, "xdg-data");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(Dir, "xdg-cache");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(Dir, "xdg-state");
    }

    /// <summary>Starts the program in a window and leaves it running; disposing it asks it to quit.</summary>
    public RunningProgram Start(PrivateDisplay display, params string[] args) => Start(display, null, args);

    /// <summary>Starts the program in a window with these environment variables too.</summary>
    public RunningProgram Start(PrivateDisplay display, IReadOnlyDictionary<string, string>? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Dir };
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        psi.Environment["DISPLAY"] = display.Name;
        psi.ArgumentList.Add(ProgramDll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        KeepAwayFromTheUsersFolders(psi);
        var errors = new System.Text.StringBuilder();
        Process Launch()
        {
            var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet");
            p.StandardInput.Close();
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (errors) errors.AppendLine(e.Data);
            };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return p;
        }
        return new RunningProgram(Launch(), Path.Combine(DataDir, "data", "game.log"), display, errors, Launch);
    }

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

/// <summary>The program running in a window while a test plays it from outside.</summary>
public sealed class RunningProgram : IDisposable
{
    private Process _p;
    private readonly string _log;
    private readonly PrivateDisplay _display;
    private readonly System.Text.StringBuilder _errors;
    private Func<Process>? _startAgain;

    internal RunningProgram(Process p, string logFile, PrivateDisplay display, System.Text.StringBuilder errors, Func<Process> startAgain)
    {
        _p = p;
        _log = logFile;
        _display = display;
        _errors = errors;
        _startAgain = startAgain;
    }

    /// <summary>What the program wrote to standard error so far.</summary>
    public string Errors
    {
        get
        {
            lock (_errors) return _errors.ToString();
        }
    }

    /// <summary>How the program ended, if it did, and what it said: for a test's failure message.</summary>
    private string Ending() => _p.HasExited ? $"the program exited with {_p.ExitCode}; standard error:\n{Errors}" : "the program is still running";

    /// <summary>Runs xdotool on the program's display.</summary>
    public string Xdotool(params string[] args) => Tool.Output(_display.Name, "xdotool", args);

    public int Pid => _p.Id;

    public bool HasExited => _p.HasExited;

    public string Log => File.Exists(_log) ? ReadShared(_log) : "";

    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    public int LogCount(string text)
    {
        var n = 0;
        foreach (var line in Log.Split('\n')) if (line.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    public void WaitForLog(string text) => WaitForLogCount(text, 1, ProgramRun.Timeout);

    public void WaitForLogCount(string text, int count, TimeSpan within)
    {
        var sw = Stopwatch.StartNew();
        while (LogCount(text) < count && sw.Elapsed < within && !_p.HasExited) Thread.Sleep(50);
    }

    private int _winW, _winH;

    /// <summary>The window's id, once it is mapped; its size is kept for <see cref="ToWindow"/>.</summary>
    public string WaitForWindow()
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < ProgramRun.Timeout)
        {
            if (_p.HasExited)
            {
                // Once, as ProgramRun.Run does: see ProgramRun.CrashedOpeningTheWindow.
                if (_startAgain == null || !ProgramRun.CrashedOpeningTheWindow(_p.ExitCode, Errors)) break;
                Console.WriteLine($"pimbo-jigsaw crashed while opening its window (exit {_p.ExitCode}); started once more\n{Errors}");
                lock (_errors) _errors.Clear();
                _p.Dispose();
                _p = _startAgain();
                _startAgain = null;
                continue;
            }
            var ids = Xdotool("search", "--onlyvisible", "--pid", Pid.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            foreach (var id in ids)
            {
                var geo = Xdotool("getwindowgeometry", "--shell", id);
                var w = Field(geo, "WIDTH");
                var h = Field(geo, "HEIGHT");
                if (w > 50 && h > 50)
                {
                    (_winW, _winH) = (w, h);
                    return id;
                }
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("the game's window did not appear (" + Ending() + ")\n" + Log);
    }

    /// <summary>The window's size now.</summary>
    public (int w, int h) WindowSize(string id)
    {
        var geo = Xdotool("getwindowgeometry", "--shell", id);
        return (Field(geo, "WIDTH"), Field(geo, "HEIGHT"));
    }

    private static int Field(string shell, string key)
    {
        foreach (var line in shell.Split('\n'))
        {
            if (line.StartsWith(key + "=", StringComparison.Ordinal) && int.TryParse(line[(key.Length + 1)..], out var v)) return v;
        }
        return 0;
    }

    /// <summary>A point of the 540 x 960 game screen in window pixels (the screen fits the window, bars beside it).</summary>
    public (int x, int y) ToWindow(double gx, double gy, int gw = 540, int gh = 960)
    {
        var k = Math.Min(_winW / (double)gw, _winH / (double)gh);
        var ox = (_winW - gw * k) / 2;
        var oy = (_winH - gh * k) / 2;
        return ((int)Math.Round(ox + gx * k), (int)Math.Round(oy + gy * k));
    }

    /// <summary>What the whole screen of the program's display shows now, as the X server has it.</summary>
    public PngImage CaptureScreen(string file)
    {
        Tool.Output(_display.Name, "xwd", "-root", "-silent", "-out", file);
        return PngImage.FromXwd(File.ReadAllBytes(file));
    }

    /// <summary>Asks the program to quit as a desktop would (SIGTERM) and waits for it.</summary>
    public void Dispose()
    {
        if (!_p.HasExited)
        {
            Tool.Output(null, "kill", "-TERM", Pid.ToString());
            if (!_p.WaitForExit(10_000)) _p.Kill(entireProcessTree: true);
        }
        _p.WaitForExit();
        _p.Dispose();
    }
}

/// <summary>Runs helper programs of the test machine.</summary>
public static class Tool
{
    public static bool Exists(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, name)));

    public static string Output(string? display, string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (display != null) psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return o;
    }
}

/// <summary>
/// A virtual X server of the test's own, so that clicks sent to the pointer reach this test's
/// window and not a window of a test running beside it.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    private readonly Process _x;

    public PrivateDisplay(string screen = "1280x1024")
    {
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen + "x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _x = Process.Start(psi) ?? throw new InvalidOperationException("could not start Xvfb");
        _x.ErrorDataReceived += (_, _) => { };
        _x.BeginErrorReadLine();
        var line = _x.StandardOutput.ReadLine();
        if (line == null || !int.TryParse(line.Trim(), out var n)) throw new InvalidOperationException("Xvfb gave no display number");
        Name = ":" + n;
    }

    public string Name { get; }

    public static bool Available => Tool.Exists("Xvfb") && Tool.Exists("xdotool");

    public void Dispose()
    {
        if (!_x.HasExited)
        {
            _x.Kill();
            _x.WaitForExit(5000);
        }
        _x.Dispose();
    }
}
