using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Audio;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.OwnPictures;
using PimboJigsaw.Game.Screens.Puzzle;
using PimboJigsaw.Game.Service;
using PimboJigsaw.Game.Shell;

namespace PimboJigsaw.Game.Screens.Result;

/// <summary>
/// The result screen's manager, on its root (which carries the result sound). When the screen is
/// made it shows the completed picture, compares the time with the stored best, stores the new
/// best and the completion, shows both times, counts the clear towards the review prompt and plays
/// its sound while the music is on.
/// </summary>
public sealed class RsltMng : Component
{
    public const int MaxShown = 9999;

    /// <summary>The stage cleared, handed over when the screen was built.</summary>
    public Level Level = Levels.Easy;
    public int Stage;

    /// <summary>Set for a puzzle of one of the player's own pictures: its own picture and records.</summary>
    public OwnPicture? Own;

    public SpriteRenderer? Image;
    public SpriteRenderer? NewRec;
    public SpriteRenderer?[] BestDigs = new SpriteRenderer?[4];
    public SpriteRenderer?[] ScrDigs = new SpriteRenderer?[4];
    public float Best;
    public float Scr;

    protected override void Awake()
    {
        var lv = Level.Name;
        var no = Stage;
        if (Image != null) Image.Sprite = Own is { } own ? OwnPictureLibrary.Of(World).Whole(own) : World.Resources.LoadSprite(Art.Completed(lv, no));

        Scr = GmMng.Score;
        (Best, var newRecord) = StoreRecords(World, Level, Stage, Own, Scr);
        if (newRecord && NewRec != null) NewRec.Enabled = true;

        Functions.DispNumberZero((int)Best, 4, BestDigs, UiMng.smlNums);
        // Capped before the cut, so that a very long time cannot wrap round as an integer.
        Functions.DispNumberZero((int)MathF.Min(Scr, MaxShown), 4, ScrDigs, UiMng.bigNums);

        Kaluma.mng?.RequestReview();

        Music.PlaySound(World, GameObject.GetComponent<AudioSource>());
    }

    /// <summary>
    /// Stores a clear's records: the time as the stage's best when it is better, and the stage's
    /// completion. Returns the best time now and whether it earns the new-record mark. The result
    /// screen stores them when it opens; a game closed during the clear's wait stores them at quit.
    /// </summary>
    public static (float Best, bool NewRecord) StoreRecords(World world, Level level, int stage, OwnPicture? own, float score)
    {
        var prefs = world.Prefs;
        var lv = level.Name;
        var bestKey = own is { } o ? PrefKeys.OwnBest(lv, o.Id) : PrefKeys.Best(lv, stage);
        // An own picture's records are made at its first clear; until then it counts as never cleared.
        var best = own != null && !prefs.HasKey(bestKey) ? OwnRecords.NotCleared : prefs.GetFloat(bestKey);
        var newRecord = false;
        if (score < best)
        {
            // Only a better whole second earns the mark; a fraction better is stored quietly.
            newRecord = (int)score < (int)best;
            best = score;
            prefs.SetFloat(bestKey, score);
        }
        var completeKey = own is { } c ? PrefKeys.OwnComplete(lv, c.Id) : PrefKeys.Complete(lv, stage);
        if (prefs.GetInt(completeKey) == 0) prefs.SetInt(completeKey, 1);
        return (best, newRecord);
    }
}
