using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.Screens.Puzzle;
using PimboJigsaw.Game.Shell;

namespace PimboJigsaw.Game.Screens.Select;

/// <summary>
/// One stage tile. Every time the tile becomes active it shows the stage's best time and, once
/// the stage is cleared, lifts its completion marker so the completed picture can be opened; a
/// stage with a puzzle in progress shows the "continue" mark.
/// </summary>
public sealed class StageMng : Component
{
    public Level StgLv = Levels.Easy;
    public int StgNo;

    /// <summary>Best-time digits, element 0 the units.</summary>
    public SpriteRenderer?[] Digs = new SpriteRenderer?[4];

    /// <summary>The completion marker: its sprite covers the cleared look, its box opens the picture.</summary>
    public GameObject? StgCmp;

    /// <summary>Shown while the stage has a puzzle in progress.</summary>
    public SpriteRenderer? ContinueMark;

    protected override void OnEnable()
    {
        var prefs = World.Prefs;
        var best = prefs.GetFloat(PrefKeys.Best(StgLv.Name, StgNo));
        if (prefs.GetInt(PrefKeys.Complete(StgLv.Name, StgNo)) == 1 && StgCmp != null)
        {
            var sprite = StgCmp.GetComponent<SpriteRenderer>();
            if (sprite != null) sprite.Enabled = false;
            var box = StgCmp.GetComponent<BoxCollider2D>();
            if (box != null) box.Enabled = true;
        }
        Functions.DispNumberZero((int)best, 4, Digs, UiMng.smlNums);
        if (ContinueMark != null) ContinueMark.Enabled = KeptPuzzle.Exists(World, StgLv, StgNo);
    }
}
