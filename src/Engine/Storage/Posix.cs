using System.Runtime.InteropServices;

namespace PimboJigsaw.Engine.Storage;

/// <summary>
/// The few Linux system calls the store needs and .NET does not offer: a file's type without
/// opening it (a FIFO would block the open), an advisory lock that the system drops when the
/// process dies, and syncing a folder after a rename.
/// </summary>
internal static class Posix
{
    public const int EPERM = 1, ENOENT = 2, EINTR = 4, EAGAIN = 11, EACCES = 13, ENOTDIR = 20, EINVAL = 22, ENOSYS = 38;

    private const int ORdOnly = 0, ORdWr = 2, OCreat = 0x40, OCloExec = 0x80000;
    private const int LockEx = 2, LockNb = 4;
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1, StatxSize = 0x200;

    [DllImport(Lib, SetLastError = true, EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mode);

    [DllImport(Lib, SetLastError = true, EntryPoint = "close")]
    public static extern int Close(int fd);

    [DllImport(Lib, SetLastError = true, EntryPoint = "flock")]
    private static extern int Flock(int fd, int operation);

    [DllImport(Lib, SetLastError = true, EntryPoint = "fsync")]
    private static extern int Fsync(int fd);

    [DllImport(Lib, SetLastError = true, EntryPoint = "statx")]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    // glibc's own name: plain "libc.so" is a linker script on machines with the C headers installed.
    private const string Lib = "libc.so.6";

    private static readonly Lazy<bool> Loadable = new(() => OperatingSystem.IsLinux() && NativeLibrary.TryLoad(Lib, out _));

    /// <summary>The calls can be made here (Linux with glibc); elsewhere callers fall back to what .NET offers.</summary>
    public static bool Available => Loadable.Value;

    public enum FileKind { Missing, Regular, Directory, Other }

    /// <summary>What is at path (links followed), its size, or the errno that kept us from knowing.</summary>
    public static (FileKind kind, long size, int errno) Stat(string path)
    {
        if (Available)
        {
            var buf = new byte[256];
            try
            {
                if (Statx(AtFdCwd, path, 0, StatxType | StatxSize, buf) == 0)
                {
                    var mode = BitConverter.ToUInt16(buf, 28) & 0xF000;
                    var size = (long)BitConverter.ToUInt64(buf, 40);
                    return (mode switch { 0x8000 => FileKind.Regular, 0x4000 => FileKind.Directory, _ => FileKind.Other }, size, 0);
                }
                var errno = Marshal.GetLastPInvokeError();
                if (errno is ENOENT or ENOTDIR) return (FileKind.Missing, 0, 0);
                if (errno != ENOSYS) return (FileKind.Missing, 0, errno);
            }
            catch (EntryPointNotFoundException)
            {
            }
        }
        // Without statx: what .NET can tell (a FIFO then looks like a file).
        if (Directory.Exists(path)) return (FileKind.Directory, 0, 0);
        var info = new FileInfo(path);
        return info.Exists ? (FileKind.Regular, info.Length, 0) : (FileKind.Missing, 0, 0);
    }

    /// <summary>
    /// Opens (creating) path and takes an exclusive advisory lock on it without waiting. Returns
    /// the descriptor to keep open for as long as the lock is wanted, or -1 with the errno
    /// (EAGAIN: someone else holds it).
    /// </summary>
    public static (int fd, int errno) LockFile(string path)
    {
        var fd = Open(path, ORdWr | OCreat | OCloExec, 0x1A4 /* 0644 */);
        if (fd < 0) return (-1, Marshal.GetLastPInvokeError());
        int rc;
        do rc = Flock(fd, LockEx | LockNb);
        while (rc != 0 && Marshal.GetLastPInvokeError() == EINTR);
        if (rc == 0) return (fd, 0);
        var errno = Marshal.GetLastPInvokeError();
        Close(fd);
        return (-1, errno);
    }

    /// <summary>Syncs a folder so that a rename in it survives a power cut; returns the errno or 0.</summary>
    public static int SyncFolder(string dir)
    {
        if (!Available) return 0;
        var fd = Open(dir, ORdOnly | OCloExec, 0);
        if (fd < 0) return Marshal.GetLastPInvokeError();
        var rc = Fsync(fd) == 0 ? 0 : Marshal.GetLastPInvokeError();
        Close(fd);
        // Some file systems cannot sync a folder at all; that is not a failed save.
        return rc == EINVAL ? 0 : rc;
    }

    public static string Describe(int errno) => errno switch
    {
        EPERM => "operation not permitted",
        EACCES => "permission denied",
        ENOENT => "no such file or folder",
        ENOTDIR => "not a folder",
        _ => Marshal.GetPInvokeErrorMessage(errno),
    };
}
