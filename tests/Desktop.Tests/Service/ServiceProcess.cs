using System.Diagnostics;

namespace PimboJigsaw.Desktop.Tests.Service;

/// <summary>
/// The standalone stand-in (src/Service, built beside the tests) run as the operator runs it: its
/// own process on 127.0.0.1 with a port the system picks, every line it writes kept.
/// </summary>
public sealed class ServiceProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();

    private readonly TaskCompletionSource<string> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServiceProcess(Process process) => _process = process;

    public static string ServiceDll => Path.Combine(AppContext.BaseDirectory, "PimboJigsaw.Service.dll");

    public string BaseUrl { get; private set; } = "";

    public int Pid => _process.Id;

    /// <summary>Every line of standard output and error so far.</summary>
    public string[] Lines
    {
        get
        {
            lock (_lines) return _lines.ToArray();
        }
    }

    /// <summary>
    /// Lines that report a fault of the server itself: the host's failures and critical errors, a
    /// warning, or any exception (the stand-in notes one on its request line).
    /// </summary>
    public string[] ErrorLines => Lines.Where(l =>
        l.StartsWith("fail:", StringComparison.Ordinal) || l.StartsWith("crit:", StringComparison.Ordinal) ||
        l.StartsWith("warn:", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal) ||
        l.Contains("Unhandled", StringComparison.OrdinalIgnoreCase)).ToArray();

    public static ServiceProcess Start(string dataFile)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in new[] { ServiceDll, "--urls", "http://127.0.0.1:0", "--data", dataFile }) psi.ArgumentList.Add(a);
        psi.Environment.Remove("ASPNETCORE_URLS");
        psi.Environment.Remove("ASPNETCORE_HTTP_PORTS");
        var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet");
        p.StandardInput.Close();
        var s = new ServiceProcess(p);
        p.OutputDataReceived += (_, e) => s.Add(e.Data);
        p.ErrorDataReceived += (_, e) => s.Add(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!s._listening.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            s.Dispose();
            throw new TimeoutException("the stand-in did not say where it listens:\n" + string.Join('\n', s.Lines));
        }
        s.BaseUrl = s._listening.Task.Result;
        return s;
    }

    private void Add(string? line)
    {
        if (line == null) return;
        lock (_lines) _lines.Add(line);
        const string said = "stand-in: listening on ";
        if (line.StartsWith(said, StringComparison.Ordinal)) _listening.TrySetResult(line[said.Length..].TrimEnd('/'));
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }
}
