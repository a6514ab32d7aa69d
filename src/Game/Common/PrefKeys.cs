using System.Globalization;

namespace PimboJigsaw.Game.Common;

/// <summary>The names under which the game stores its values. Stored files rely on them: never rename one.</summary>
public static class PrefKeys
{
    /// <summary>A stage's best time in seconds (9999: not cleared yet).</summary>
    public static string Best(string level, int stage) => "recBestScr" + level + stage.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether a stage was ever cleared (1) or not (0).</summary>
    public static string Complete(string level, int stage) => "recComplete" + level + stage.ToString(CultureInfo.InvariantCulture);

    /// <summary>The best time of one of the player's own pictures on a level ("recBestScrOwnEasy1a2b3c4d").</summary>
    public static string OwnBest(string level, string pictureId) => "recBestScrOwn" + level + pictureId;

    /// <summary>Whether one of the player's own pictures was cleared on a level (1) or not.</summary>
    public static string OwnComplete(string level, string pictureId) => "recCompleteOwn" + level + pictureId;

    /// <summary>Music setting: 0 on, any other value off.</summary>
    public const string MusicOff = "setBgmFlag";

    /// <summary>The language the player chose on the title ("ja", "en"); absent until the player chooses one.</summary>
    public const string Language = "setLanguage";

    /// <summary>The installation's identifier.</summary>
    public const string Uuid = "setUUIDmock";

    // The review prompt's counters: result screens still to come before the next prompt, a
    // first-start marker kept as earlier versions wrote it, and the prompts completed so far.
    public const string ReviewPlayCount = "recReviewPlayCnt";
    public const string ReviewCount = "recReviewCnt";
    public const string ReviewsDone = "setReviewCnt";
}
