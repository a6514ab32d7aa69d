using System.ComponentModel;
using System.Diagnostics;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Platform;

namespace PimboJigsaw.Desktop.Platform;

/// <summary>
/// Opens web and mail addresses with the desktop's opener (xdg-open on Linux, open on macOS, the
/// shell on Windows). Only https, http and mailto addresses are opened; the address goes to the
/// opener as one argument, never through a shell command line. A refusal, a missing opener or a
/// failure is logged and the game goes on.
/// </summary>
public sealed class DesktopBrowser : IBrowser
{
    private static readonly string[] Allowed = ["https", "http", "mailto"];

    private readonly Log _log;
    private readonly string? _opener;

    /// <param name="opener">the program that opens an address; null picks the desktop's own</param>
    public DesktopBrowser(Log log, string? opener = null)
    {
        _log = log;
        _opener = opener;
    }

    /// <summary>The address as it may be opened, or null when it must be refused.</summary>
    public static string? Checked(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (url.Any(char.IsControl)) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        return Allowed.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase) ? url : null;
    }

    public void Open(string url)
    {
        var ok = Checked(url);
        if (ok == null)
        {
            _log.Warn($"browser: refused to open '{url}' (only https, http and mailto addresses are opened)");
            return;
        }
        try
        {
            var psi = StartInfo(ok);
            using var p = Process.Start(psi);
            _log.Info($"browser: opened {ok}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warn($"browser: could not open {ok}: {e.Message}");
        }
    }

    private ProcessStartInfo StartInfo(string url)
    {
        if (_opener == null && OperatingSystem.IsWindows())
        {
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }
        var psi = new ProcessStartInfo(_opener ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open"))
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
        };
        psi.ArgumentList.Add(url);
        return psi;
    }
}
