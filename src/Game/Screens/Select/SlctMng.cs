using System.Collections;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Screens.Puzzle;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.Screens.Select;

/// <summary>
/// The select screen's manager. The level chosen last is static, so a select screen made later
/// opens on it; before any choice the groups keep their authored state.
/// </summary>
public sealed class SlctMng : Component
{
    /// <summary>The level chosen last with the level buttons; null until then.</summary>
    public static Level? StageLv;

    /// <summary>Whether the "My pictures" group is the one shown (it is reached from the Hard group).</summary>
    public static bool MineShown;

    /// <summary>Element 0 the "Easy" group of tiles, element 1 the "Hard" group, element 2 "My pictures".</summary>
    public GameObject?[] SlctObj = new GameObject?[3];

    internal static void ResetStatics()
    {
        StageLv = null;
        MineShown = false;
    }

    /// <summary>Shows the group of the chosen level and hides the other.</summary>
    public void ChangeLevel()
    {
        if (SlctObj.Length > 2 && SlctObj[2] is { } mine)
        {
            if (MineShown)
            {
                SlctObj[0]?.SetActive(false);
                SlctObj[1]?.SetActive(false);
                mine.SetActive(true);
                return;
            }
            mine.SetActive(false);
            // Back from "My pictures" with no level chosen yet: the groups as authored.
            if (StageLv == null) SlctObj[0]?.SetActive(true);
        }
        if (StageLv == Levels.Easy)
        {
            SlctObj[0]?.SetActive(true);
            SlctObj[1]?.SetActive(false);
        }
        else if (StageLv == Levels.Hard)
        {
            SlctObj[0]?.SetActive(false);
            SlctObj[1]?.SetActive(true);
        }
    }

    /// <summary>On creation and on every return from a puzzle: the right group, and the way back here.</summary>
    protected override void OnEnable()
    {
        ChangeLevel();
        GmMng.SelectScene = GameObject;
        StartRoutine(GetPuzzleReady());
    }

    /// <summary>
    /// Once this screen's own pictures are shown (a frame later, so they decode first), the puzzle
    /// screen's frame, bars and buttons load, ready by the time any stage is tapped.
    /// </summary>
    private IEnumerator GetPuzzleReady()
    {
        yield return null;
        World.Resources.PrefetchFor(GameObject, PuzzleScreen.SharedPictures(World));
    }
}
