using System.ComponentModel;
using System.Diagnostics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.Shell;

namespace PimboJigsaw.Desktop.Platform;

/// <summary>
/// Opens web and mail addresses with the desktop's opener. On Linux it tries xdg-open, then
/// gio open; when neither can open the address, the address goes to the clipboard and the game
/// says so. Only https, http and mailto addresses are opened; the address goes to the opener as
/// one argument, never through a shell command line. Every address handed over is logged, with
/// whether it opened.
/// </summary>
public sealed class DesktopBrowser : IBrowser
{
    /// <summary>How long an opener may take to say whether it opened the address.</summary>
    public static readonly TimeSpan OpenerWait = TimeSpan.FromSeconds(15);

    private readonly Log _log;
    private readonly IReadOnlyList<string[]> _openers;
    private readonly bool _shell;
    private World? _world;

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

    /// <summary>The world whose clipboard and message take an address nothing could open.</summary>
    public void Attach(World world) => _world = world;

    /// <summary>Done when the last address handed over has opened or gone to the clipboard (tests).</summary>
    public Task LastOpen { get; private set; } = Task.CompletedTask;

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

    public void Open(string url)
    {
        var ok = Checked(url);
        if (ok == null)
        {
            _log.Warn($"browser: refused to open '{url}' (only https, http and mailto addresses are opened)");
            return;
        }
        if (_shell)
        {
            try
            {
                using var p = Process.Start(new ProcessStartInfo(ok) { UseShellExecute = true });
                _log.Info($"browser: opened {ok}");
                return;
            }
            catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
            {
                _log.Warn($"browser: could not open {ok}: {e.Message}");
                Fallback(ok);
                return;
            }
        }
        LastOpen = Try(ok, 0);
    }

    /// <summary>Starts the opener at index; the next one takes over when it is missing or fails.</summary>
    private Task Try(string url, int index)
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
                        return;
                    }
                    if (p.ExitCode == 0)
                    {
                        _log.Info($"browser: opened {url} with {name}");
                        return;
                    }
                    _log.Warn($"browser: could not open {url} with {name} (exit {p.ExitCode})");
                }
                await Try(url, next);
            });
        }
        Fallback(url);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Nothing could open it: the address goes to the clipboard and the game says so. For a mail
    /// it is the plain mail address that is copied and shown (the prepared subject and body only
    /// mean something to a mail program).
    /// </summary>
    private void Fallback(string url)
    {
        var mail = MailAddress(url);
        var copied = mail ?? url;
        _log.Warn($"browser: nothing could open {url}; {(mail != null ? "the mail address " + mail : "the address")} is copied to the clipboard");
        var world = _world;
        if (world == null) return;
        world.Post(() =>
        {
            world.Platform.Clipboard.SetText(copied);
            if (mail != null) CopiedNotice.Show(world, Languages.Format(world, "Notices.CopiedMail", ("address", mail)));
            else CopiedNotice.Show(world);
        });
    }

    /// <summary>The mail address of a mailto: address (percent-decoded, without its subject and body); null for any other.</summary>
    public static string? MailAddress(string url)
    {
        if (!url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)) return null;
        var to = url[7..];
        var q = to.IndexOf('?');
        if (q >= 0) to = to[..q];
        try
        {
            to = Uri.UnescapeDataString(to);
        }
        catch (UriFormatException)
        {
        }
        to = to.Trim();
        return to.Length == 0 || to.Any(c => char.IsControl(c) || Engine.Text.Graphemes.IsBidiControl(c)) ? null : to;
    }
}
