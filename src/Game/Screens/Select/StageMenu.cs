using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Screens.Completed;
using PimboJigsaw.Game.Screens.Puzzle;

namespace PimboJigsaw.Game.Screens.Select;

/// <summary>
/// The handler of a tile's picture ("ImgBtn": play the stage) and completion marker ("CompBtn":
/// view the completed picture). The statics are written first: the new screen reads them at once.
/// </summary>
public sealed class StageMenu : Component
{
    public GameObject? SelectScene;
    public StageMng? stgMng;
    public Template? InstObj;

    /// <summary>A press on a stage's picture: its puzzle's pictures start loading before the release opens it.</summary>
    protected override void OnPointerDown()
    {
        if (stgMng != null && GameObject.Name == "ImgBtn") World.Resources.Prefetch(PuzzleScreen.FirstPictures(stgMng.StgLv, stgMng.StgNo));
    }

    protected override void OnPointerUp()
    {
        if (stgMng == null) return;
        var name = GameObject.Name;
        if (name == "ImgBtn")
        {
            GmMng.StgLv = stgMng.StgLv;
            GmMng.StgNo = stgMng.StgNo;
            if (InstObj != null) World.Instantiate(InstObj);
            SelectScene?.SetActive(false);
        }
        if (name == "CompBtn")
        {
            CompMng.StgLv = stgMng.StgLv;
            CompMng.StgNo = stgMng.StgNo;
            if (InstObj != null) World.Instantiate(InstObj);
        }
    }
}
