namespace PimboJigsaw.ServiceCore;

/// <summary>Every set of routes the stand-in serves; a new set adds one line here.</summary>
internal static class RouteSets
{
    public static readonly Action<StandIn>[] All =
    [
        StartUpRoutes.Map,
        CollectRoutes.Map,
        PageRoutes.Map,
    ];
}
