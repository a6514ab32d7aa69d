namespace PimboJigsaw.Engine.Storage;

/// <summary>Checks made before a file of the player's is opened, so that a FIFO or a device never blocks the start.</summary>
public static class FileChecks
{
    /// <summary>What keeps path from being read or written as a plain file (a folder, a FIFO, a device), or null when it is one or is missing.</summary>
    public static string? NotARegularFile(string path) => Posix.Stat(path).kind switch
    {
        Posix.FileKind.Directory => "a folder",
        Posix.FileKind.Other => "not a regular file (a FIFO, socket or device)",
        _ => null,
    };

    /// <summary>Flushes a folder's entries (a file just renamed into it) to disk; false when the system refused.</summary>
    public static bool SyncFolder(string dir) => Posix.SyncFolder(dir) == 0;
}
