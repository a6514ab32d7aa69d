using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Hosting;
using PimboJigsaw.Engine.Platform;

namespace PimboJigsaw.Desktop.Platform;

/// <summary>
/// Screen capture: a request is queued and written by the window once the frame is drawn, so the
/// file shows the screen as it looks at the end of that frame. The game's own captures resolve a
/// relative name against the data folder; a script's shot takes its path as given (relative to the
/// current folder), makes no folder and overwrites no file but its own shots of this run. Without
/// a window nothing is drawn, so a capture writes nothing and says so.
/// </summary>
public sealed class DesktopCapture : IScreenCapture
{
    private readonly string _dataDir;
    private readonly Log _log;
    private readonly bool _headless;
    private readonly List<Pending> _pending = new();
    private readonly HashSet<string> _ownShots = new(StringComparer.Ordinal);

    /// <summary>A file to write at the end of the frame; a script's shot fails the script if it cannot be written.</summary>
    public readonly record struct Pending(string Path, bool ByScript);

    public DesktopCapture(string dataDir, Log log, bool headless)
    {
        _dataDir = dataDir;
        _log = log;
        _headless = headless;
    }

    public string Resolve(string fileName) =>
        Path.GetFullPath(Path.IsPathRooted(fileName) ? fileName : Path.Combine(_dataDir, fileName));

    public void Capture(string fileName) => Queue(Resolve(fileName), byScript: false);

    /// <summary>A script's "shot PATH"; a path it may not write is a DriveException (a script error).</summary>
    public void QueueShot(string shot)
    {
        var path = Path.GetFullPath(shot);
        var dir = Path.GetDirectoryName(path);
        if (dir == null || !Directory.Exists(dir)) throw new DriveException($"shot: no folder {dir} (shot makes no folders)");
        if (Directory.Exists(path)) throw new DriveException($"shot: {path} is a folder");
        var taken = File.Exists(path) || new FileInfo(path).LinkTarget != null;
        if (taken && !_ownShots.Contains(path))
            throw new DriveException($"shot: {path} already exists and is not a shot of this run; it is left as it is");
        _ownShots.Add(path);
        Queue(path, byScript: true);
    }

    private void Queue(string path, bool byScript)
    {
        if (_headless)
        {
            _log.Info($"capture: no window, nothing written to {path}");
            return;
        }
        lock (_pending) _pending.Add(new Pending(path, byScript));
    }

    /// <summary>Whether a capture waits for the next drawn frame.</summary>
    public bool HasPending
    {
        get
        {
            lock (_pending) return _pending.Count > 0;
        }
    }

    /// <summary>The files to write at the end of this frame; the queue is emptied.</summary>
    public IReadOnlyList<Pending> TakePending()
    {
        lock (_pending)
        {
            if (_pending.Count == 0) return Array.Empty<Pending>();
            var all = _pending.ToArray();
            _pending.Clear();
            return all;
        }
    }
}
