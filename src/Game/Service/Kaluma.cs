using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.Service;

/// <summary>
/// The maker's common service module: one instance that survives scene loads. It writes the
/// first-run defaults of the review counters and carries the review prompt.
/// </summary>
public sealed partial class Kaluma : Component
{
    public static Kaluma? mng;

    /// <summary>Base number of result screens between review prompts.</summary>
    public int RequirePlayCount = 5;

    internal static void ResetStatics() => mng = null;

    protected override void Awake()
    {
        mng = this;
        GameObject.SurvivesSceneLoads = true;
        var prefs = World.Prefs;
        if (!prefs.HasKey(PrefKeys.ReviewCount)) prefs.SetInt(PrefKeys.ReviewCount, 1);
        if (!prefs.HasKey(PrefKeys.ReviewPlayCount)) prefs.SetInt(PrefKeys.ReviewPlayCount, RequirePlayCount);
    }
}
