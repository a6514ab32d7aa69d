namespace PimboJigsaw.Engine.Diagnostics;

/// <summary>
/// The diagnostic log: plain lines for the developer, to a file in the data folder and to
/// standard error. Never shown to the player. Thread-safe, since platform tasks may log.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter? _file;
    private readonly bool _toStderr;
    private readonly List<string> _recent = new();
    private readonly HashSet<string> _once = new();

    public Log(string? filePath = null, bool toStderr = true)
    {
        _toStderr = toStderr;
        if (filePath != null)
        {
            try
            {
                // A FIFO there would block the start until someone reads it.
                if (Storage.FileChecks.NotARegularFile(filePath) is { } why) throw new IOException($"{filePath} is {why}");
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
                _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"log file unavailable ({Escape(e.Message)}); logging to standard error only");
            }
        }
    }

    /// <summary>Every line written so far (for tests and the script runner).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate) return _recent.ToArray();
        }
    }

    public void Info(string message) => Write("info", message);
    public void Warn(string message) => Write("warn", message);
    public void Error(string message) => Write("error", message);

    /// <summary>Writes the line only the first time this key is seen.</summary>
    public void Once(string key, string message)
    {
        lock (_gate)
        {
            if (!_once.Add(key)) return;
        }
        Warn(message);
    }

    public bool Contains(string fragment) => Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Control characters written as escapes (\n, \t, \u001b...), so that text from a script or
    /// the network cannot move the terminal's cursor, recolour it or forge a line of the log.
    /// </summary>
    public static string Escape(string s)
    {
        if (!s.Any(char.IsControl)) return s;
        var b = new System.Text.StringBuilder(s.Length + 16);
        foreach (var c in s)
        {
            switch (c)
            {
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default:
                    if (char.IsControl(c)) b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else b.Append(c);
                    break;
            }
        }
        return b.ToString();
    }

    private void Write(string level, string message)
    {
        message = Escape(message);
        var line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {level} {message}";
        lock (_gate)
        {
            _recent.Add($"{level} {message}");
            if (_recent.Count > 10000) _recent.RemoveRange(0, 1000);
            try
            {
                _file?.WriteLine(line);
            }
            catch (IOException)
            {
            }
            if (_toStderr) Console.Error.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (_gate) _file?.Dispose();
    }
}
