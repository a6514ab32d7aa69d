namespace PimboJigsaw.Game.Screens.ServiceAlerts;

/// <summary>The alert panels' texts: the scene's Japanese ones, and the English ones put on at start for every other language.</summary>
public sealed record KalumaTexts(
    string NetworkIndex, string NetworkDiscript, string NetworkLink,
    string MaintenanceIndex, string MaintenanceDiscript, string MaintenanceLink,
    string UpdateIndex, string UpdateDiscript, string UpdateLink,
    string NewsIndex, string NewsCheck, string NewsClose)
{
    public static readonly KalumaTexts Japanese = new(
        "つうしんエラー",
        "サーバーにつながりませんでした。\nインターネットのせつぞくをたしかめて、\nもういちどおためしください。",
        "リトライ",
        "メンテナンスちゅう",
        "ただいまメンテナンスをおこなっています。\nきかんやくわしいことは、\nこうしきTwitterでおしらせしています。",
        "こうしきTwitter",
        "あたらしいバージョンがあります",
        "ストアにさいしんのバージョンがでています。\nストアからアップデートしてください。",
        "アップデートする",
        "おしらせ",
        "くわしくみる",
        "とじる");

    /// <summary>The English texts; the notice title reads "Notification" (spelt right).</summary>
    public static readonly KalumaTexts English = new(
        "No Network Connection",
        "Can't connect to the server.\nPlease check your internet connection and retry.",
        "Retry",
        "Maintenance",
        "We are currently performing maintenance.\nFor maintenance period and details,\nPlease check on our official Twitter account.",
        "Official Twitter",
        "New Version Available",
        "The latest version has been published in the store\nPlease update from the store",
        "Update Now",
        "Notification",
        "Check More",
        "Close");
}
