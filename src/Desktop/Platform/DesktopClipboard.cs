/*
 * Puts text on the system clipboard through Raylib, first checking that the window is open;
 * without one it logs a warning and returns, so callers get no exception or result to tell them
 * nothing was copied.
 */
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Platform;
using Raylib_cs;

namespace PimboJigsaw.Desktop.Platform;

/// <summary>The window's system clipboard (needs the window to be open).</summary>
public sealed class DesktopClipboard : IClipboard
{
    private readonly Log _log;

    public DesktopClipboard(Log log) => _log = log;

    public void SetText(string text)
    {
        if (!Raylib.IsWindowReady())
        {
            _log.Warn("clipboard: no window, nothing copied");
            return;
        }
        Raylib.SetClipboardText(text);
        _log.Info($"clipboard: copied {text.Length} characters");
    }
}
