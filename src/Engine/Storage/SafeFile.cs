using System.Globalization;

namespace PimboJigsaw.Engine.Storage;

/// <summary>
/// The crash-safe replace every stored file goes through: a fresh temporary file, created
/// exclusively in the same folder, is flushed to disk and renamed over the old file, then the
/// folder is synced, so a crash, a kill or a power cut leaves the old file or the new one.
/// </summary>
public static class SafeFile
{
    /// <summary>Writes the bytes in place of the file; throws what the system said when it could not (the temporary file is gone then).</summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, Diagnostics.Log log)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        // A name of our own each time, created exclusively: never another game's file, never through a link.
        var tmp = Path.Combine(dir, $"{Path.GetFileName(full)}.{Guid.NewGuid().ToString("N")[..8]}.tmp");
        try
        {
            using (var f = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch (Exception)
        {
            try
            {
                File.Delete(tmp);
            }
            catch (Exception)
            {
                // The folder refuses even that; nothing more to do.
            }
            throw;
        }
        var sync = Posix.SyncFolder(dir);
        if (sync != 0) log.Once("dirsync " + dir, $"folder {dir} could not be synced: {Posix.Describe(sync)}");
    }

    /// <summary>A free name beside the file for a copy set aside: FILE.KIND-UTC time.</summary>
    public static string AsideName(string path, string kind)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.{kind}-{stamp}";
        for (var n = 1; File.Exists(aside); n++) aside = $"{path}.{kind}-{stamp}-{n}";
        return aside;
    }

    /// <summary>Temporary files of writes that a crash cut short (one game per folder, so none is in use).</summary>
    public static void RemoveStaleTemporaries(string path, Diagnostics.Log log)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(dir)) return;
            var prefix = Path.GetFileName(path) + ".";
            foreach (var f in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                var middle = Path.GetFileName(f)[prefix.Length..^4];
                if (middle.Length == 8 && middle.All(char.IsAsciiHexDigitLower)) File.Delete(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"leftover temporary files of {path} not removed: {e.Message}");
        }
    }

    /// <summary>Reads at most max bytes of a stream (one more tells the caller it was longer).</summary>
    public static byte[] ReadAtMost(Stream s, int max)
    {
        var buf = new byte[Math.Min(max, 64 * 1024)];
        using var ms = new MemoryStream();
        int n;
        while (ms.Length < max && (n = s.Read(buf, 0, (int)Math.Min(buf.Length, max - ms.Length))) > 0) ms.Write(buf, 0, n);
        return ms.ToArray();
    }
}

/// <summary>What reading a kept file found.</summary>
public enum KeptRead
{
    /// <summary>There is no such file.</summary>
    Missing,
    /// <summary>The bytes were read.</summary>
    Read,
    /// <summary>The file was not a plain file or was too large, and was moved aside (or left, when even that failed).</summary>
    SetAside,
    /// <summary>The file could not be read (permission): left as it is.</summary>
    NotReadable,
}

/// <summary>
/// One small file the game keeps besides the records (a puzzle in progress): written with the
/// records' crash-safe replace, read with the same care. A file too large is set aside with a
/// time stamp and a log line; one its reader finds damaged is set aside the same way
/// (<see cref="SetAside"/>). A write that fails is logged once a kind of failure and tried again
/// at the next write; nothing here ever throws at the game.
/// </summary>
public sealed class KeptFile
{
    private readonly Diagnostics.Log _log;
    private string? _lastError;

    public KeptFile(string path, Diagnostics.Log log, int maxBytes = 256 * 1024)
    {
        FilePath = path;
        _log = log;
        MaxBytes = maxBytes;
    }

    public string FilePath { get; }
    public int MaxBytes { get; }

    /// <summary>How many times the file was written.</summary>
    public int WriteCount { get; private set; }

    public bool Exists => Posix.Stat(FilePath).kind == Posix.FileKind.Regular;

    public (KeptRead outcome, byte[]? bytes) Read()
    {
        var (kind, size, errno) = Posix.Stat(FilePath);
        if (errno != 0)
        {
            _log.Error($"{FilePath} cannot be looked at ({Posix.Describe(errno)}); left as it is");
            return (KeptRead.NotReadable, null);
        }
        if (kind == Posix.FileKind.Missing) return (KeptRead.Missing, null);
        if (kind != Posix.FileKind.Regular)
        {
            _log.Error($"{FilePath} is not a regular file; left as it is");
            return (KeptRead.NotReadable, null);
        }
        SafeFile.RemoveStaleTemporaries(FilePath, _log);
        if (size > MaxBytes)
        {
            SetAside($"larger than {MaxBytes} bytes ({size})");
            return (KeptRead.SetAside, null);
        }
        try
        {
            using var f = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var bytes = SafeFile.ReadAtMost(f, MaxBytes + 1);
            if (bytes.Length > MaxBytes)
            {
                SetAside($"larger than {MaxBytes} bytes");
                return (KeptRead.SetAside, null);
            }
            return (KeptRead.Read, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"{FilePath} cannot be read ({e.Message}); left as it is");
            return (KeptRead.NotReadable, null);
        }
    }

    /// <summary>Moves a damaged file aside (FILE.corrupt-UTC time) with a log line that says why.</summary>
    public void SetAside(string problem)
    {
        var aside = SafeFile.AsideName(FilePath, "corrupt");
        try
        {
            File.Move(FilePath, aside);
            _log.Error($"{FilePath} unreadable ({problem}); moved to {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"{FilePath} unreadable ({problem}) and could not be moved aside ({e.Message})");
        }
    }

    /// <summary>Replaces the file; false (logged once a kind of failure) when it could not.</summary>
    public bool Write(ReadOnlySpan<byte> bytes)
    {
        try
        {
            SafeFile.Replace(FilePath, bytes, _log);
            WriteCount++;
            if (_lastError != null) _log.Info($"{FilePath} written again");
            _lastError = null;
            return true;
        }
        catch (Exception e)
        {
            var kind = $"{e.GetType().Name} {e.HResult}";
            if (_lastError != kind) _log.Error($"{FilePath} not written: {e.Message}");
            _lastError = kind;
            return false;
        }
    }

    /// <summary>Removes the file; a missing one is fine.</summary>
    public void Delete()
    {
        try
        {
            File.Delete(FilePath);
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (dir != null) Posix.SyncFolder(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"{FilePath} could not be removed: {e.Message}");
        }
    }
}
