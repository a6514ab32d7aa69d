using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Screens.Completed;
using PimboJigsaw.Game.Screens.Puzzle;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.Screens.Select;

/// <summary>
/// The handler of a tile's picture ("ImgBtn": play the stage) and completion marker ("CompBtn":
/// view the completed picture). The tile hands its level and stage to the screen it opens.
/// </summary>
public sealed class StageMenu : Component
{
    public GameObject? SelectScene;
    public StageMng? stgMng;
    public StageScreen? InstObj;

    /// <summary>A press on a stage's picture: its puzzle's pictures start loading before the release opens it.</summary>
    protected override void OnPointerDown()
    {
        if (stgMng != null && GameObject.Name == "ImgBtn") World.Resources.Prefetch(PuzzleScreen.Pictures(World, stgMng.StgLv, stgMng.StgNo));
    }

    protected override void OnPointerUp()
    {
        if (stgMng == null) return;
        var name = GameObject.Name;
        if (name == "ImgBtn")
        {
            InstObj?.Invoke(World, stgMng.StgLv, stgMng.StgNo);
            SelectScene?.SetActive(false);
        }
        if (name == "CompBtn")
        {
            InstObj?.Invoke(World, stgMng.StgLv, stgMng.StgNo);
        }
    }
}
