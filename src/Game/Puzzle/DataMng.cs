using PimboJigsaw.Engine.Audio;
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Game.Puzzle;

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

    private readonly int StageCntEasy = 5;
    private readonly int StageCntHard = 5;

    public static string BestKey(string level, int stage) => "recBestScr" + level + stage.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string CompleteKey(string level, int stage) => "recComplete" + level + stage.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        mng = this;
        mainBgm = GameObject.GetComponent<AudioSource>();
        mainBgmObj = GameObject;
        var prefs = World.Prefs;
        for (var i = 0; i < StageCntEasy; i++)
        {
            if (!prefs.HasKey(BestKey("Easy", i))) prefs.SetFloat(BestKey("Easy", i), NotCleared);
        }
        for (var i = 0; i < StageCntHard; i++)
        {
            if (!prefs.HasKey(BestKey("Hard", i))) prefs.SetFloat(BestKey("Hard", i), NotCleared);
        }
        for (var i = 0; i < StageCntEasy; i++)
        {
            if (!prefs.HasKey(CompleteKey("Easy", i))) prefs.SetInt(CompleteKey("Easy", i), 0);
        }
        for (var i = 0; i < StageCntHard; i++)
        {
            if (!prefs.HasKey(CompleteKey("Hard", i))) prefs.SetInt(CompleteKey("Hard", i), 0);
        }
    }

    /// <summary>Music is on while the stored setting reads 0.</summary>
    public static bool MusicOn(PimboJigsaw.Engine.World world) => world.Prefs.GetInt("setBgmFlag") == 0;
}
