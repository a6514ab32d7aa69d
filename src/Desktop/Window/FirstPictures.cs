using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Rendering;

namespace PimboJigsaw.Desktop.Window;

/// <summary>
/// The pictures the first frame showed, kept in the cache folder from one run to the next, so the
/// next start can decode them on worker threads while the window is still opening. A missing or
/// unreadable list only means that start decodes them when the first frame needs them.
/// </summary>
public sealed class FirstPictures
{
    public const string FileName = "first-pictures.txt";

    private readonly string _file;
    private readonly Log _log;
    private List<string> _read = new();

    public FirstPictures(string file, Log log)
    {
        _file = file;
        _log = log;
    }

    /// <summary>The resource paths the last run's first frame showed (none on a first run).</summary>
    public IReadOnlyList<string> Read()
    {
        try
        {
            if (!File.Exists(_file)) return _read;
            _read = File.ReadAllLines(_file).Where(l => l.Length > 0 && !l.StartsWith("file:", StringComparison.Ordinal)).Distinct().Take(64).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"start-up: cannot read {_file}: {e.Message}");
        }
        return _read;
    }

    /// <summary>Keeps the pictures this first frame drew, if they differ from what was read.</summary>
    public void Write(DrawList frame)
    {
        var paths = new List<string>();
        foreach (ref readonly var c in frame.Commands)
        {
            if (c.Sprite is { } s && !s.Path.StartsWith("file:", StringComparison.Ordinal) && !paths.Contains(s.Path)) paths.Add(s.Path);
        }
        if (paths.SequenceEqual(_read)) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
            var temp = _file + ".tmp";
            File.WriteAllLines(temp, paths);
            File.Move(temp, _file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"start-up: cannot write {_file}: {e.Message}");
        }
    }
}
