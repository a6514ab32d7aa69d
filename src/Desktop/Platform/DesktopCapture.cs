using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Platform;

namespace PimboJigsaw.Desktop.Platform;

/// <summary>
/// Screen capture: a request is queued and written by the window once the frame is drawn, so the
/// file shows the screen as it looks at the end of that frame. A relative name resolves against
/// the data folder. Without a window nothing is drawn, so a capture writes nothing and says so.
/// </summary>
public sealed class DesktopCapture : IScreenCapture
{
    private readonly string _dataDir;
    private readonly Log _log;
    private readonly bool _headless;
    private readonly List<string> _pending = new();

    public DesktopCapture(string dataDir, Log log, bool headless)
    {
        _dataDir = dataDir;
        _log = log;
        _headless = headless;
    }

    public string Resolve(string fileName) =>
        Path.GetFullPath(Path.IsPathRooted(fileName) ? fileName : Path.Combine(_dataDir, fileName));

    public void Capture(string fileName) => Queue(Resolve(fileName));

    /// <summary>Queues a capture to an absolute path (the script's shots).</summary>
    public void Queue(string path)
    {
        if (_headless)
        {
            _log.Info($"capture: no window, nothing written to {path}");
            return;
        }
        lock (_pending) _pending.Add(path);
    }

    /// <summary>Whether a capture waits for the next drawn frame.</summary>
    public bool HasPending
    {
        get
        {
            lock (_pending) return _pending.Count > 0;
        }
    }

    /// <summary>The paths to write at the end of this frame; the queue is emptied.</summary>
    public IReadOnlyList<string> TakePending()
    {
        lock (_pending)
        {
            if (_pending.Count == 0) return Array.Empty<string>();
            var all = _pending.ToArray();
            _pending.Clear();
            return all;
        }
    }
}
