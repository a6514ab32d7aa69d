namespace PimboJigsaw.Engine.Storage;

/// <summary>
/// One game per data folder: an advisory lock on a small file in the folder, held for the whole
/// run. The system drops it when the process ends in any way (kill -9 included), so a crash never
/// leaves a stale lock behind; the file itself stays and means nothing on its own.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "pimbo-jigsaw.lock";

    private int _fd;
    private readonly FileStream? _fallback;

    private DataFolderLock(string path, int fd, FileStream? fallback)
    {
        Path = path;
        _fd = fd;
        _fallback = fallback;
    }

    public string Path { get; }

    /// <summary>Takes the lock on folder; null when another game holds it. Throws IOException when the lock file cannot be made.</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        if (!Posix.Available)
        {
            try
            {
                return new DataFolderLock(path, -1, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (File.Exists(path))
            {
                return null;
            }
        }
        var (fd, errno) = Posix.LockFile(path);
        if (fd >= 0) return new DataFolderLock(path, fd, null);
        if (errno == Posix.EAGAIN) return null;
        throw new IOException($"cannot lock {path}: {Posix.Describe(errno)}");
    }

    public void Dispose()
    {
        _fallback?.Dispose();
        if (_fd >= 0) Posix.Close(_fd);
        _fd = -1;
    }
}
