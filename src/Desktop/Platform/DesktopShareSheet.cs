using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Platform;

namespace PimboJigsaw.Desktop.Platform;

/// <summary>
/// A desktop has no system share sheet: the share is logged and reported as such, and the game
/// offers its own share panel (the picture, the share text, copy and open-the-folder buttons).
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    private readonly Log _log;

    public DesktopShareSheet(Log log) => _log = log;

    public ShareOutcome Share(string message, string link, string imagePath)
    {
        var image = string.IsNullOrEmpty(imagePath) ? "(none)" : File.Exists(imagePath) ? imagePath : imagePath + " (missing)";
        _log.Info($"share: message \"{message}\" link {link} image {image}");
        return ShareOutcome.NoShareSheet;
    }
}
