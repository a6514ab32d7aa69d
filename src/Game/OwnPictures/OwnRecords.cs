using PimboJigsaw.Engine.Storage;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.OwnPictures;

/// <summary>The records of the player's own pictures: a best time and a cleared mark a level, as the built-in stages have.</summary>
public static class OwnRecords
{
    public const float NotCleared = 9999f;

    /// <summary>The best time on that level (9999 until cleared).</summary>
    public static float Best(PrefStore prefs, string level, string id) =>
        prefs.HasKey(PrefKeys.OwnBest(level, id)) ? prefs.GetFloat(PrefKeys.OwnBest(level, id)) : NotCleared;

    public static bool Cleared(PrefStore prefs, string level, string id) => prefs.GetInt(PrefKeys.OwnComplete(level, id)) == 1;

    /// <summary>Deletes every record of the picture (both levels): a picture removed leaves nothing behind.</summary>
    public static void Forget(PrefStore prefs, string id)
    {
        foreach (var level in Levels.All)
        {
            prefs.DeleteKey(PrefKeys.OwnBest(level.Name, id));
            prefs.DeleteKey(PrefKeys.OwnComplete(level.Name, id));
        }
    }
}
