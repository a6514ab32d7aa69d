using PimboJigsaw.Engine.Input;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.Puzzle;
using PimboJigsaw.Game.Screens.Sharing;

namespace PimboJigsaw.Game.Shell;

/// <summary>
/// Common services of the first scene: the installation identifier, the default music setting,
/// the back key (quit on Android), the clean-up of temporary screenshots at quit, and the
/// process-wide input lock. Its object carries the tap blocker that stays on until the launch
/// screen has faded out.
/// </summary>
public sealed class CmnMng : Component
{
    public static CmnMng? mng;
    public static string UUID = "";

    /// <summary>The input lock: set while a sequence runs whose buttons must not react.</summary>
    public static bool processFlag;

    internal static void ResetStatics()
    {
        mng = null;
        UUID = "";
        processFlag = false;
    }

    /// <summary>The tap blocker on this object.</summary>
    public BoxCollider2D? Blocker => GameObject.GetComponent<BoxCollider2D>();

    protected override void Awake()
    {
        var prefs = World.Prefs;
        if (prefs.HasKey(PrefKeys.Uuid))
        {
            UUID = prefs.GetString(PrefKeys.Uuid);
        }
        else
        {
            UUID = Functions.MakeUuid(World);
            prefs.SetString(PrefKeys.Uuid, UUID);
            prefs.Flush();
        }
        if (!prefs.HasKey(PrefKeys.MusicOff)) prefs.SetInt(PrefKeys.MusicOff, 0);
        World.Quitting += CleanUp;
    }

    protected override void OnEnable() => mng = this;

    protected override void Update()
    {
        if (World.App.Platform == RuntimePlatform.Android && World.Keys.WentDown(Key.Escape)) World.Quit();
    }

    protected override void OnDestroy() => World.Quitting -= CleanUp;

    /// <summary>At an orderly quit: the temporary screenshots go; a missing file is fine.</summary>
    private void CleanUp()
    {
        var cache = World.Platform.Paths.Cache;
        foreach (var file in ShareRoutines.Screenshots)
        {
            var path = cache + "/" + file;
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                World.Log.Warn($"could not delete {path}: {e.Message}");
            }
        }
    }
}
