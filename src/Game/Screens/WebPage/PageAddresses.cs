using PimboJigsaw.Engine;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.Service;
using PimboJigsaw.Game.Shell;

namespace PimboJigsaw.Game.Screens.WebPage;

/// <summary>
/// Where the help page and the privacy policy live. A host setting holds a bare host name
/// (reached over https) or a base address with its scheme; plain http only for this machine.
/// </summary>
public static class PageAddresses
{
    public static string Help(World world, bool japanese)
    {
        var b = ServiceBase(world);
        return b.Length == 0 ? "" : b + "/appli/" + ServicePath() + "/help.php?Lang=" + (japanese ? "Ja" : "En");
    }

    public static string Privacy(World world, bool japanese)
    {
        var site = GameSettings.Get(world, GameSettings.SiteHost);
        // No site of its own: the pages come from the same service as the start-up checks.
        var b = site.Length == 0 ? ServiceBase(world) : Base(site);
        return b.Length == 0 ? "" : b + "/appli/privacy/" + (japanese ? "jp/" : "en/");
    }

    /// <summary>The web service's base address once it is known ("" before, or without a service).</summary>
    public static string ServiceBase(World world)
    {
        var t = world.Platform.ServiceBase;
        return t.IsCompletedSuccessfully ? Base(t.Result) : "";
    }

    /// <summary>The app's folder on the web service.</summary>
    private static string ServicePath() => Kaluma.mng?.Path is { Length: > 0 } p ? p : "pimbojigsaw";

    /// <summary>"https://host" for a bare host, the address itself (without a trailing slash) for a base address; "" when unusable.</summary>
    public static string Base(string host) => WebAddress.Base(host.Trim()) ?? "";
}
