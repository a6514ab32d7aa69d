using PimboJigsaw.Engine;

namespace PimboJigsaw.Game.Shell;

/// <summary>
/// Every address outside the program is a setting (settings.json beside the program, a user file,
/// or a flag). These are their names and the values the game ships with.
/// </summary>
public static class GameSettings
{
    public const string ServiceHost = "serviceHost";
    public const string SiteHost = "siteHost";
    public const string AppListHost = "appListHost";
    public const string SupportMail = "supportMail";
    public const string SocialPage = "socialPage";
    public const string StorePrefix = "storePrefix";
    public const string PimboUrlIphone = "pimboUrlIphone";
    public const string PimboUrlAndroid = "pimboUrlAndroid";
    public const string PimboUrlOther = "pimboUrlOther";
    public const string ShareLink = "shareLink";
    public const string AnalyticsProperty = "analyticsProperty";

    /// <summary>
    /// Where the usage ping goes: a path alone ("/collect") is taken on the service's own address,
    /// a full address is used as it is, empty turns the ping off.
    /// </summary>
    public const string AnalyticsEndpoint = "analyticsEndpoint";

    /// <summary>The page the web page panel shows for a kind it does not know.</summary>
    public const string DefaultPage = "defaultPage";

    public static readonly IReadOnlyDictionary<string, string> Defaults = new Dictionary<string, string>
    {
        [ServiceHost] = "",
        [SiteHost] = "",
        [AppListHost] = "apps.pimbo-forest.example",
        [SupportMail] = "support@pimbo-forest.example",
        [SocialPage] = "https://social.pimbo-forest.example/pimbo_official",
        [StorePrefix] = "https://store.pimbo-forest.example",
        [PimboUrlIphone] = "https://pimbo.pimbo-forest.example/sp/?access_from=jigsaw_ios",
        [PimboUrlAndroid] = "https://pimbo.pimbo-forest.example/sp/?access_from=jigsaw_android",
        [PimboUrlOther] = "https://pimbo.pimbo-forest.example/",
        [ShareLink] = "https://pimbo.pimbo-forest.example/jigsaw/",
        [AnalyticsProperty] = "UA-000000-1",
        [AnalyticsEndpoint] = "/collect",
        [DefaultPage] = "",
    };

    /// <summary>A setting's value: the platform's, else the shipped default.</summary>
    public static string Get(World world, string name) =>
        world.Platform.Settings.TryGetValue(name, out var v) && v.Length > 0 ? v : Defaults.TryGetValue(name, out var d) ? d : "";
}
