using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.Screens.ServiceAlerts;

/// <summary>The alert panels' texts: the scene's Japanese ones, and another language's put on at start for every other language.</summary>
public sealed record KalumaTexts(
    string NetworkIndex, string NetworkDiscript, string NetworkLink,
    string MaintenanceIndex, string MaintenanceDiscript, string MaintenanceLink,
    string UpdateIndex, string UpdateDiscript, string UpdateLink,
    string NewsIndex, string NewsCheck, string NewsClose)
{
    /// <summary>
    /// One language's panel texts from the text catalogue. In English the notice title reads
    /// "Notification" (spelt right).
    /// </summary>
    public static KalumaTexts From(TextCatalogue t) => new(
        t["ServiceAlerts.NetworkIndex"], t["ServiceAlerts.NetworkDiscript"], t["ServiceAlerts.NetworkLink"],
        t["ServiceAlerts.MaintenanceIndex"], t["ServiceAlerts.MaintenanceDiscript"], t["ServiceAlerts.MaintenanceLink"],
        t["ServiceAlerts.UpdateIndex"], t["ServiceAlerts.UpdateDiscript"], t["ServiceAlerts.UpdateLink"],
        t["ServiceAlerts.NewsIndex"], t["ServiceAlerts.NewsCheck"], t["ServiceAlerts.NewsClose"]);
}
