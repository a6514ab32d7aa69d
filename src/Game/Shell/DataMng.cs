using PimboJigsaw.Engine.Audio;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.Shell;

/// <summary>
/// Lives for the whole run: holds the main music source and writes the default stage records at
/// start-up (best time 9999 = not cleared, completion 0). Existing records are never touched here.
/// </summary>
public sealed class DataMng : Component
{
    public const float NotCleared = 9999f;

    public static DataMng? mng;
    public static string Area = "";
    public static AudioSource? mainBgm;
    public static GameObject? mainBgmObj;

    internal static void ResetStatics()
    {
        mng = null;
        Area = "";
        mainBgm = null;
        mainBgmObj = null;
    }


    protected override void Awake()
    {
        mng = this;
        mainBgm = GameObject.GetComponent<AudioSource>();
        mainBgmObj = GameObject;
        var prefs = World.Prefs;
        foreach (var level in Levels.All)
        {
            for (var i = 0; i < Levels.StageCount; i++)
            {
                if (!prefs.HasKey(PrefKeys.Best(level.Name, i))) prefs.SetFloat(PrefKeys.Best(level.Name, i), NotCleared);
            }
        }
        foreach (var level in Levels.All)
        {
            for (var i = 0; i < Levels.StageCount; i++)
            {
                if (!prefs.HasKey(PrefKeys.Complete(level.Name, i))) prefs.SetInt(PrefKeys.Complete(level.Name, i), 0);
            }
        }
    }
}
