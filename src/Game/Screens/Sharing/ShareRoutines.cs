using System.Collections;
using System.Globalization;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.Timing;
using PimboJigsaw.Game.Screens.Completed;
using PimboJigsaw.Game.Screens.Puzzle;
using PimboJigsaw.Game.Shell;
using PimboJigsaw.Game.Common;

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

    /// <summary>The completed picture's share message.</summary>
    public static string CompletedMessage(TextCatalogue texts) => texts["Sharing.CompletedMessage"];

    /// <summary>How long the capture is given to land on disk before the share.</summary>
    public const float CaptureWait = 0.5f;

    /// <summary>
    /// The result share's message: level word, stage counted from 1, the time with two decimals.
    /// A player's own picture has no stage number: its message names the level alone.
    /// </summary>
    public static string ResultMessage(Level? level, int stage, float score, CultureInfo culture, TextCatalogue texts, bool ownPicture = false)
    {
        var word = level?.Name switch
        {
            "Easy" => texts["Select.Easy"],
            "Hard" => texts["Select.Hard"],
            _ => "",
        };
        return texts.Format(ownPicture ? "Sharing.ResultMessageOwn" : "Sharing.ResultMessage", ("level", word), ("stage", stage + 1), ("seconds", Seconds(score, culture)));
    }

    /// <summary>
    /// The time in the locale's two-decimal number format, a half rounding up (83.125 gives
    /// 83.13). The runtime's own float formatting rounds an exact half to even, so the value goes
    /// through decimal, which rounds halves up. It goes there by way of the float's shortest
    /// round-trip text, so the time reads as the player's float prints (2.675 gives 2.68) with
    /// every digit kept: straight from float, decimal keeps only seven significant digits, and
    /// 100000.125 would come out as 100,000.10.
    /// </summary>
    public static string Seconds(float score, CultureInfo culture)
    {
        if (float.IsFinite(score) && MathF.Abs(score) < 7.9e27f)
            return decimal.Parse(score.ToString("R", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture).ToString("N2", culture);
        return score.ToString("N2", culture);
    }

    /// <summary>The text offered to the share targets: the message, a tab and the link (the message alone without a link).</summary>
    public static string ShareText(string message, string link) => link.Length == 0 ? message : message + "\t" + link;

    /// <summary>Hands the share to the system's share sheet; where there is none, the game's own share panel offers it.</summary>
    public static void Offer(World world, string message, string link, string imagePath)
    {
        if (world.Platform.ShareSheet.Share(message, link, imagePath) == ShareOutcome.NoShareSheet) SharePanel.Open(world, message, link, imagePath);
    }

    /// <summary>The result screen's share, run on its "ShareBtn" handler.</summary>
    public static IEnumerator ResultShare(Component owner)
    {
        var world = owner.World;
        var message = ResultMessage(GmMng.StgLv, GmMng.StgNo, GmMng.Score, CultureInfo.CurrentCulture, Languages.Texts(world), ownPicture: GmMng.OwnPlayed != null);
        var imagePath = Capture(world, ResultFile);
        var askedAt = DateTime.UtcNow;
        yield return new WaitSeconds(CaptureWait);
        Offer(world, message, GameSettings.Get(world, GameSettings.ShareLink), Written(world, imagePath, askedAt));
        CmnMng.processFlag = false;
    }

    /// <summary>The completed picture's share; its own button stays out of the screenshot.</summary>
    public static IEnumerator CompletedShare(CompMenu menu)
    {
        var world = menu.World;
        SetShown(menu.Btn, false);
        var message = CompletedMessage(Languages.Texts(world));
        var imagePath = Capture(world, CompletedFile);
        var askedAt = DateTime.UtcNow;
        yield return new WaitSeconds(CaptureWait);
        Offer(world, message, GameSettings.Get(world, GameSettings.ShareLink), Written(world, imagePath, askedAt));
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
        // An older screenshot under the same name must not pass for this one.
        try
        {
            File.Delete(imagePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warn($"share: could not remove the old screenshot {imagePath}: {e.Message}");
        }
        world.Platform.Capture.Capture(name);
        return imagePath;
    }

    /// <summary>
    /// The picture to hand over: the path when this share's capture wrote it, else none (the
    /// share goes out as text alone).
    /// </summary>
    internal static string Written(World world, string imagePath, DateTime askedAtUtc)
    {
        if (imagePath.Length == 0) return "";
        try
        {
            var info = new FileInfo(imagePath);
            // A second of slack for coarse file times.
            if (info.Exists && info.Length > 0 && info.LastWriteTimeUtc >= askedAtUtc.AddSeconds(-1)) return imagePath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        world.Log.Warn($"share: no screenshot was written to {imagePath}; sharing the text alone");
        return "";
    }

    private static void SetShown(SpriteRenderer? renderer, bool shown)
    {
        if (renderer != null) renderer.Enabled = shown;
    }
}
