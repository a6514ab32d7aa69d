namespace PimboJigsaw.Engine.Platform;

/// <summary>The system clipboard (text only).</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>Opens a folder in the system's file manager.</summary>
public interface IFolderOpener
{
    /// <summary>Ends true when a file manager took the folder, false when nothing could open it (the log says why).</summary>
    Task<bool> OpenFolder(string path);
}

/// <summary>Keeps what was copied instead of reaching a system clipboard (headless runs, tests).</summary>
public sealed class RecordingClipboard : IClipboard
{
    public List<string> Copied { get; } = new();

    /// <summary>The text copied last, or null when nothing was copied.</summary>
    public string? Text => Copied.Count == 0 ? null : Copied[^1];

    public void SetText(string text) => Copied.Add(text);
}

/// <summary>Records the folders asked to be opened instead of opening them.</summary>
public sealed class RecordingFolderOpener : IFolderOpener
{
    public List<string> Opened { get; } = new();

    /// <summary>As on a machine without a file manager: every folder fails to open.</summary>
    public bool Fails { get; set; }

    public Task<bool> OpenFolder(string path)
    {
        Opened.Add(path);
        return Task.FromResult(!Fails);
    }
}
