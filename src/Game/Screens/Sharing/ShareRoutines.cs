using System.Collections;
using System.Globalization;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.Timing;
using PimboJigsaw.Game.Puzzle;
using PimboJigsaw.Game.Shell;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.Screens.Completed;
using PimboJigsaw.Game.Screens.Result;
using PimboJigsaw.Game.Screens.Select;
using PimboJigsaw.Game.Screens.Title;

namespace PimboJigsaw.Game.Screens.Sharing;

/// <summary>
/// The two share routines: capture the screen to a PNG, give the file half a second to be
/// written, then hand message, share link and picture to the share sheet. Each runs on the
/// handler of the button that started it, so it ends unshared when that handler's screen goes.
/// </summary>
public static class ShareRoutines
{
    public const string ResultFile = "screenshotR.png";
    public const string CompletedFile = "screenshotC.png";

    /// <summary>Every screenshot the shares write (the iPhone's copies in the cache go at quit).</summary>
    public static IReadOnlyList<string> Screenshots { get; } = new[] { ResultFile, CompletedFile };

    public const string CompletedMessage = "ピムボのジグソーパズル完成！ #もりのピムボ #Pimbo #PimboJigsaw";

    /// <summary>How long the capture is given to land on disk before the share.</summary>
    public const float CaptureWait = 0.5f;

    /// <summary>The result share's message: level word, stage counted from 1, the time with two decimals.</summary>
    public static string ResultMessage(string level, int stage, float score, CultureInfo culture)
    {
        var word = level switch
        {
            "Easy" => "かんたん",
            "Hard" => "むずかしい",
            _ => "",
        };
        return "ピムボのジグソーパズル【" + word + "ステージ" + (stage + 1).ToString(CultureInfo.InvariantCulture) + "】を"
            + Seconds(score, culture) + "秒でクリア！ #もりのピムボ #Pimbo #PimboJigsaw";
    }

    /// <summary>
    /// The time in the locale's two-decimal number format, a half rounding up (83.125 gives
    /// 83.13). The runtime's own float formatting rounds an exact half to even, so the value goes
    /// through decimal, which keeps the float's seven significant digits and rounds halves up.
    /// </summary>
    public static string Seconds(float score, CultureInfo culture)
    {
        if (float.IsFinite(score) && MathF.Abs(score) < 7.9e27f) return ((decimal)score).ToString("N2", culture);
        return score.ToString("N2", culture);
    }

    /// <summary>The text offered to the share targets: the message, a tab and the link (the message alone without a link).</summary>
    public static string ShareText(string message, string link) => link.Length == 0 ? message : message + "\t" + link;

    /// <summary>The result screen's share, run on its "ShareBtn" handler.</summary>
    public static IEnumerator ResultShare(Component owner)
    {
        var world = owner.World;
        var message = ResultMessage(GmMng.StgLv, GmMng.StgNo, GmMng.Score, CultureInfo.CurrentCulture);
        var imagePath = Capture(world, ResultFile);
        yield return new WaitSeconds(CaptureWait);
        world.Platform.ShareSheet.Share(message, GameSettings.Get(world, GameSettings.ShareLink), imagePath);
        CmnMng.processFlag = false;
    }

    /// <summary>The completed picture's share; its own button stays out of the screenshot.</summary>
    public static IEnumerator CompletedShare(CompMenu menu)
    {
        var world = menu.World;
        SetShown(menu.Btn, false);
        var message = CompletedMessage;
        var imagePath = Capture(world, CompletedFile);
        yield return new WaitSeconds(CaptureWait);
        world.Platform.ShareSheet.Share(message, GameSettings.Get(world, GameSettings.ShareLink), imagePath);
        SetShown(menu.Btn, true);
        CmnMng.processFlag = false;
    }

    /// <summary>
    /// Asks for the capture under the platform's name and gives the path the file will have.
    /// The iPhone keeps it in the cache folder (deleted at quit); Android and the desktop keep it
    /// in the persistent data folder. The capture name is relative to the data folder, so the
    /// iPhone's name is the way from there to the cache folder.
    /// </summary>
    internal static string Capture(World world, string file)
    {
        var paths = world.Platform.Paths;
        string name;
        string imagePath;
        if (world.App.Platform == RuntimePlatform.IPhone)
        {
            name = Path.GetRelativePath(paths.Data, paths.Cache).Replace('\\', '/') + "/" + file;
            imagePath = paths.Cache + "/" + file;
        }
        else
        {
            name = file;
            imagePath = paths.Data + "/" + file;
        }
        world.Platform.Capture.Capture(name);
        return imagePath;
    }

    private static void SetShown(SpriteRenderer? renderer, bool shown)
    {
        if (renderer != null) renderer.Enabled = shown;
    }
}
