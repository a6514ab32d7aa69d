using System.ComponentModel;
using System.Diagnostics;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Platform;

namespace PimboJigsaw.Desktop.Platform;

/// <summary>
/// Opens web and mail addresses with the desktop's opener. On Linux it tries xdg-open, then
/// gio open, and reports whether one of them opened the address (the game copies it instead when
/// none could). Only https, http and mailto addresses are opened; the address goes to the opener
/// as one argument, never through a shell command line. Every address handed over is logged,
/// with whether it opened.
/// </summary>
public sealed class DesktopBrowser : IBrowser
{
    /// <summary>How long an opener may take to say whether it opened the address.</summary>
    public static readonly TimeSpan OpenerWait = TimeSpan.FromSeconds(15);

    private readonly Log _log;
    private readonly IReadOnlyList<string[]> _openers;
    private readonly bool _shell;

    /// <param name="opener">the program that opens an address; null picks the desktop's own</param>
    public DesktopBrowser(Log log, string? opener = null)
        : this(log, opener == null ? null : [[opener]])
    {
    }

    /// <param name="openers">the commands to try in order, each followed by the address</param>
    public DesktopBrowser(Log log, IReadOnlyList<string[]>? openers)
    {
        _log = log;
        _shell = openers == null && OperatingSystem.IsWindows();
        _openers = openers ?? (OperatingSystem.IsMacOS() ? [["open"]] : [["xdg-open"], ["gio", "open"]]);
    }

    /// <summary>The outcome of the last address handed over, once known (tests).</summary>
    public Task<OpenOutcome> LastOpen { get; private set; } = Task.FromResult(new OpenOutcome(OpenResult.Refused, ""));

    /// <summary>
    /// The address as it may be opened, or null when it must be refused. It goes out in plain
    /// ASCII: anything else in it (a bidi override that would make it read as another address,
    /// letters of any script) percent-encoded, a host name in its IDNA form.
    /// </summary>
    public static string? Checked(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (url.Any(char.IsControl)) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (!BrowserLinks.IsOpenable(uri)) return null;
        try
        {
            if (uri.Host != uri.IdnHost) uri = new UriBuilder(uri) { Host = uri.IdnHost }.Uri;
        }
        catch (UriFormatException)
        {
            return null;
        }
        var plain = uri.AbsoluteUri;
        return plain.All(c => c is > ' ' and < '\u007f') ? plain : null;
    }

    public Task<OpenOutcome> Open(string url) => LastOpen = Hand(url);

    private Task<OpenOutcome> Hand(string url)
    {
        var ok = Checked(url);
        if (ok == null)
        {
            _log.Warn($"browser: refused to open '{url}' (only https, http and mailto addresses are opened)");
            return Task.FromResult(new OpenOutcome(OpenResult.Refused, url));
        }
        if (_shell)
        {
            try
            {
                using var p = Process.Start(new ProcessStartInfo(ok) { UseShellExecute = true });
                _log.Info($"browser: opened {ok}");
                return Task.FromResult(new OpenOutcome(OpenResult.Opened, ok));
            }
            catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
            {
                _log.Warn($"browser: could not open {ok}: {e.Message}");
                return Task.FromResult(NothingOpened(ok));
            }
        }
        return Try(ok, 0);
    }

    /// <summary>Starts the opener at index; the next one takes over when it is missing or fails.</summary>
    private Task<OpenOutcome> Try(string url, int index)
    {
        for (var i = index; i < _openers.Count; i++)
        {
            var command = _openers[i];
            var name = string.Join(' ', command);
            Process? p;
            try
            {
                var psi = new ProcessStartInfo(command[0]) { UseShellExecute = false };
                foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
                psi.ArgumentList.Add(url);
                p = Process.Start(psi);
            }
            catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
            {
                _log.Warn($"browser: could not open {url} with {name}: {e.Message}");
                continue;
            }
            if (p == null) continue;
            _log.Info($"browser: handed {url} to {name}");
            var next = i + 1;
            return Task.Run(async () =>
            {
                using (p)
                {
                    using var wait = new CancellationTokenSource(OpenerWait);
                    try
                    {
                        await p.WaitForExitAsync(wait.Token);
                    }
                    catch (OperationCanceledException)
                    {
                        _log.Info($"browser: {name} is still running; taking {url} as opened");
                        return new OpenOutcome(OpenResult.Opened, url);
                    }
                    if (p.ExitCode == 0)
                    {
                        _log.Info($"browser: opened {url} with {name}");
                        return new OpenOutcome(OpenResult.Opened, url);
                    }
                    _log.Warn($"browser: could not open {url} with {name} (exit {p.ExitCode})");
                }
                return await Try(url, next);
            });
        }
        return Task.FromResult(NothingOpened(url));
    }

    private OpenOutcome NothingOpened(string url)
    {
        _log.Warn($"browser: nothing could open {url}");
        return new OpenOutcome(OpenResult.NothingCouldOpen, url);
    }
}
