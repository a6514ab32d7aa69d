namespace PimboJigsaw.Engine.Diagnostics;

/// <summary>
/// The diagnostic log: plain lines for the developer, to a file in the data folder and to
/// standard error. Never shown to the player. Thread-safe, since platform tasks may log.
/// Writing never throws: a character that cannot be encoded is replaced, a line that cannot be
/// written (a full, read-only or vanished disk, a closed terminal) is dropped and counted.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter? _file;
    private readonly bool _toStderr;
    private readonly List<string> _recent = new();
    private readonly HashSet<string> _once = new();
    private long _droppedFile;
    private long _droppedFileReported;

    // Lone surrogates are escaped before writing; the replacement is the last guard, never an exception.
    private static readonly System.Text.Encoding Utf8 = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: false);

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
                // Unbuffered below the writer: a line that fails to reach the disk is not kept to fail again at the close.
                _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0), Utf8) { AutoFlush = true };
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

    /// <summary>Lines that could not be written to the file so far.</summary>
    public long DroppedFileLines
    {
        get
        {
            lock (_gate) return _droppedFile;
        }
    }

    public bool Contains(string fragment) => Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Control characters, bidi controls and halves of surrogate pairs written as escapes (\n, \t,
    /// \u001b, \u202e, \ud800...), so that text from a script or the network cannot move the
    /// terminal's cursor, recolour it, turn a line round or forge a line of the log.
    /// </summary>
    public static string Escape(string s)
    {
        if (!NeedsEscape(s)) return s;
        var b = new System.Text.StringBuilder(s.Length + 16);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                b.Append(c).Append(s[++i]);
                continue;
            }
            switch (c)
            {
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || char.IsSurrogate(c) || Text.Graphemes.IsBidiControl(c) || c is '\u2028' or '\u2029')
                        b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else b.Append(c);
                    break;
            }
        }
        return b.ToString();
    }

    private static bool NeedsEscape(string s)
    {
        foreach (var c in s)
        {
            if (char.IsControl(c) || char.IsSurrogate(c) || Text.Graphemes.IsBidiControl(c) || c is '\u2028' or '\u2029') return true;
        }
        return false;
    }

    private void Write(string level, string message)
    {
        message = Escape(message);
        var line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {level} {message}";
        lock (_gate)
        {
            _recent.Add($"{level} {message}");
            if (_recent.Count > 10000) _recent.RemoveRange(0, 1000);
            WriteFile(line);
            if (_toStderr)
            {
                try
                {
                    Console.Error.WriteLine(line);
                }
                catch (Exception)
                {
                    // A closed or broken terminal: the file and the recent lines still have it.
                }
            }
        }
    }

    private void WriteFile(string line)
    {
        if (_file == null) return;
        try
        {
            if (_droppedFile > _droppedFileReported)
            {
                _file.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} warn log: {_droppedFile - _droppedFileReported} lines could not be written");
                _droppedFileReported = _droppedFile;
            }
            _file.WriteLine(line);
        }
        catch (Exception)
        {
            _droppedFile++;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_file == null) return;
            try
            {
                _file.Dispose();
            }
            catch (Exception)
            {
                // A full, read-only or vanished disk at quit: the lines not yet written are lost, nothing more.
                try
                {
                    _file.BaseStream.Dispose();
                }
                catch (Exception)
                {
                }
            }
        }
    }
}
