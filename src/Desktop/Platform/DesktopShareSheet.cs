using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Game.Screens.Sharing;

namespace PimboJigsaw.Desktop.Platform;

/// <summary>
/// The desktop's share sheet: the game's own share panel, opened over the game with the
/// picture, the share text and buttons to copy the text or open the picture's folder. It
/// returns at once; the panel lives on its own until the player closes it.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    private readonly Log _log;
    private World? _world;

    public DesktopShareSheet(Log log) => _log = log;

    /// <summary>The world the panel opens in (the world is made after its services).</summary>
    public void Attach(World world) => _world = world;

    public void Share(string message, string link, string imagePath)
    {
        var image = string.IsNullOrEmpty(imagePath) ? "(none)" : File.Exists(imagePath) ? imagePath : imagePath + " (missing)";
        _log.Info($"share: message \"{message}\" link {link} image {image}");
        if (_world == null)
        {
            _log.Warn("share: no world to show the share panel in");
            return;
        }
        SharePanel.Open(_world, message, link, imagePath);
    }
}
