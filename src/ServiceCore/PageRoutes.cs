/*
 * Serves fixed HTML pages that are built once, when the class is initialised, and then returned
 * unchanged. Map ties the two privacy paths to their texts directly, while help requests are
 * recognised by IsHelp and sent to Help, which picks the language from the query. Html wraps each
 * text in the same document frame, and Page turns the result into a 200 answer. Nothing here
 * changes after start-up, so requests share no mutable state.
 */
using System.Net;

namespace PimboJigsaw.ServiceCore;

/// <summary>
/// The two pages the game shows in its web page panel: the help page
/// ("/appli/&lt;app&gt;/help.php?Lang=Ja|En") and the privacy policy ("/appli/privacy/jp/" and
/// "/appli/privacy/en/"). The privacy policy says what this game really keeps and sends.
/// </summary>
internal static class PageRoutes
{
    /// <summary>
    /// The path says "jp" while the page's lang attribute is "ja"; the two are set separately, so
    /// changing one does not change the other.
    /// </summary>
    public const string PrivacyJa = "/appli/privacy/jp/";
    public const string PrivacyEn = "/appli/privacy/en/";

    public static void Map(StandIn s)
    {
        // Both languages share the fault name "privacy", so one entry under "faults" in the data
        // file affects both pages.
        s.Map("GET", PrivacyJa, (r, c) => Task.FromResult(Page(PrivacyJapanese)), fault: "privacy");
        s.Map("GET", PrivacyEn, (r, c) => Task.FromResult(Page(PrivacyEnglish)), fault: "privacy");
        // Matched by a predicate because the folder name varies; a fixed path could serve only one
        // app.
        s.MapWhere("GET", IsHelp, (r, c) => Task.FromResult(Help(r)), fault: "help");
    }

    /// <summary>"/appli/" + one folder name + "/help.php".</summary>
    private static bool IsHelp(string path)
    {
        const string prefix = "/appli/", suffix = "/help.php";
        // Ordinal comparison makes the match case-sensitive: "/appli/puzzle/Help.php" is not a
        // help page.
        if (!path.StartsWith(prefix, StringComparison.Ordinal) || !path.EndsWith(suffix, StringComparison.Ordinal)) return false;
        // For "/appli/puzzle/help.php", cutting 7 characters from the front and 9 from the end
        // leaves "puzzle".
        var folder = path[prefix.Length..^suffix.Length];
        // A slash is not among the permitted characters, which holds the folder to a single level:
        // "/appli/a/b/help.php" leaves "a/b" and is refused. The length test is needed because All
        // is true for an empty string, as "/appli//help.php" would give.
        return folder.Length > 0 && folder.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_');
    }

    private static ServiceAnswer Help(ServiceRequest r)
    {
        // Takes the first "Lang" that has a value, so "Lang=Ja&Lang=En" gives Ja, and a bare
        // "Lang" is dropped for lacking "=". Names and values are compared exactly and without
        // unescaping. With no match the result is null, which falls to the 400 below, as do "ja"
        // and "Ja=x".
        var lang = r.Query.Split('&').Select(p => p.Split('=', 2)).Where(p => p.Length == 2 && p[0] == "Lang").Select(p => p[1]).FirstOrDefault();
        return lang switch
        {
            "Ja" => Page(HelpJapanese),
            "En" => Page(HelpEnglish),
            _ => ServiceAnswer.Text(400, "Error: Lang must be Ja or En"),
        };
    }

    /// <summary>
    /// Names the HTML type explicitly; the error answers here leave the type argument out.
    /// </summary>
    private static ServiceAnswer Page(string html) => ServiceAnswer.Text(200, html, ServiceAnswer.Html);

    /// <summary>
    /// Only the title is encoded. The body goes in as markup, so it must be finished HTML, with any
    /// literal "&lt;" or "&amp;" already escaped. The charset tag matters for the Japanese pages,
    /// which are full of multi-byte characters.
    /// </summary>
    private static string Html(string lang, string title, string body) =>
        $"<!DOCTYPE html>\n<html lang=\"{lang}\"><head><meta charset=\"utf-8\"><title>{WebUtility.HtmlEncode(title)}</title>" +
        "<meta name=\"viewport\" content=\"width=device-width\"></head>\n<body>\n" + body + "\n</body></html>\n";

    /// <summary>
    /// The text makes exact statements, such as the file names, the 16-character identifier and the
    /// three hits. A change to what the game stores or sends has to be reflected here and in
    /// PrivacyJapanese, since nothing ties the wording to the code.
    /// </summary>
    public static readonly string PrivacyEnglish = Html("en", "Privacy policy", """
<h1>Privacy policy</h1>
<p>This jigsaw puzzle game keeps very little, and almost all of it stays on your computer.</p>
<h2>What the game stores on this computer</h2>
<ul>
<li>Your records and settings, in the file prefs.json in the game's settings folder: the best time and whether you completed each stage, whether the music is on, the counters for the review request, and an installation identifier of 16 random letters and digits. The identifier is made at the first start and is never sent anywhere.</li>
<li>Screenshots, when you share a result or a completed picture: screenshotR.png and screenshotC.png in the game's data folder. Each share replaces the earlier picture of its kind.</li>
<li>A log of what the game did (game.log in the game's log folder), for finding faults. It holds no personal data.</li>
</ul>
<h2>What the game sends</h2>
<p>At every start the game checks with its web service: your country (as the service sees it), the app's latest version, maintenance and notices. It sends the app's identifier and no personal data.</p>
<p>Every start also sends one usage ping: the app's name and version, the kind of each of three hits (start of a session, the start-up screen, end of a session), the screen's name, a random number made afresh for each run, and the game's analytics property. It goes to the address set as the analytics endpoint. Out of the box that is the game's own built-in service on this computer, so nothing leaves your computer unless you or whoever packaged the game set another service or endpoint. An empty endpoint turns the ping off.</p>
<h2>Links</h2>
<p>Links in the game open in your own web browser or mail program, which have their own policies.</p>
<h2>Contact</h2>
<p>Questions about this policy: use the contact button on the game's launch screen.</p>
""");

    /// <summary>
    /// Follows PrivacyEnglish section by section, so an edit to one needs the matching edit in the
    /// other.
    /// </summary>
    public static readonly string PrivacyJapanese = Html("ja", "プライバシーポリシー", """
<h1>プライバシーポリシー</h1>
<p>このジグソーパズルゲームが保存する情報はわずかで、そのほとんどはお使いのコンピューターの中だけにあります。</p>
<h2>このコンピューターに保存するもの</h2>
<ul>
<li>記録と設定：ゲームの設定フォルダーの prefs.json に、各ステージのベストタイムとクリアの有無、音楽のオン・オフ、レビューのお願いのためのカウンター、16文字のランダムな英数字のインストール識別子を保存します。識別子は最初の起動時に作られ、どこにも送信されません。</li>
<li>スクリーンショット：結果や完成した絵をシェアしたとき、ゲームのデータフォルダーに screenshotR.png と screenshotC.png を書き込みます。同じ種類のシェアをするたびに前の画像は置き換えられます。</li>
<li>動作の記録（ゲームのログフォルダーの game.log）：不具合を調べるためのもので、個人情報は含みません。</li>
</ul>
<h2>送信するもの</h2>
<p>起動のたびに、ゲームのウェブサービスに国（サービスから見た国）、アプリの最新バージョン、メンテナンス、お知らせを問い合わせます。送るのはアプリの識別名だけで、個人情報は送りません。</p>
<p>また起動のたびに利用状況の通知を1回送ります。内容はアプリ名とバージョン、3つの記録の種類（セッション開始、起動画面、セッション終了）、画面名、起動ごとに新しく作るランダムな番号、ゲームの分析用プロパティです。送り先は分析の送信先として設定されたアドレスです。初期設定ではこのコンピューターの中で動くゲーム内蔵のサービスなので、あなたやゲームを配布する人が別のサービスや送信先を設定しない限り、何もコンピューターの外には出ません。送信先を空にすると通知は送られません。</p>
<h2>リンク</h2>
<p>ゲーム内のリンクは、お使いのウェブブラウザーやメールソフトで開きます。それぞれのポリシーをご確認ください。</p>
<h2>お問い合わせ</h2>
<p>このポリシーについてのご質問は、起動画面のお問い合わせボタンからお送りください。</p>
""");

    /// <summary>
    /// The piece counts, 6 and 20, are written out as plain text, so they do not follow a change to
    /// the levels.
    /// </summary>
    public static readonly string HelpEnglish = Html("en", "Help", """
<h1>How to play</h1>
<p>Choose a level on the selection screen: Easy has 6 pieces, Hard has 20. Then tap a stage's picture to start its puzzle.</p>
<h2>Placing pieces</h2>
<ul>
<li>Drag a piece from the tray onto the board. Let it go over its own place and it slides in.</li>
<li>On Hard the tray has pages: turn them with the arrows.</li>
<li>The timer counts from the start. The pause button stops it and opens the menu.</li>
</ul>
<h2>Records</h2>
<p>When the last piece is in, the result screen shows your time and your best time for that stage. A cleared stage's tile shows its best time, and its picture can be viewed and shared.</p>
<h2>Music</h2>
<p>The sound button on the title screen turns the music on and off; the game remembers it.</p>
""");

    /// <summary>
    /// Carries the same sections and numbers as HelpEnglish; Help returns it for "Ja".
    /// </summary>
    public static readonly string HelpJapanese = Html("ja", "ヘルプ", """
<h1>あそびかた</h1>
<p>選択画面でレベルを選びます。Easy は6ピース、Hard は20ピースです。ステージの絵をタップするとパズルが始まります。</p>
<h2>ピースのおきかた</h2>
<ul>
<li>トレイのピースをボードへドラッグします。正しい場所で指を離すと、ピースがぴたりとはまります。</li>
<li>Hard ではトレイが複数ページになっています。矢印でページをめくってください。</li>
<li>タイマーはスタートから数えます。ポーズボタンでタイマーが止まり、メニューが開きます。</li>
</ul>
<h2>記録</h2>
<p>最後のピースがはまると、結果画面にタイムとそのステージのベストタイムが表示されます。クリアしたステージのタイルにはベストタイムが表示され、完成した絵を見たりシェアしたりできます。</p>
<h2>音楽</h2>
<p>タイトル画面のサウンドボタンで音楽のオン・オフを切り替えられます。設定は保存されます。</p>
""");
}
