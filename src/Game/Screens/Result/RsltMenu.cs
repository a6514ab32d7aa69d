using System.Collections;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.Screens.Completed;
using PimboJigsaw.Game.Screens.Puzzle;
using PimboJigsaw.Game.Screens.Sharing;
using PimboJigsaw.Game.Screens.Title;

namespace PimboJigsaw.Game.Screens.Result;

/// <summary>The handler of the result screen's buttons, one per button, told apart by the object's name.</summary>
public sealed class RsltMenu : Component
{
    public GameObject? ResultScene;

    /// <summary>For "Frame": the completed-picture view.</summary>
    public Template? InstObj;

    protected override void OnPointerUp()
    {
        var name = GameObject.Name;
        if (name == "Frame")
        {
            CompMng.StgLv = GmMng.StgLv;
            CompMng.StgNo = GmMng.StgNo;
            if (InstObj != null) World.Instantiate(InstObj);
        }
        if (name == "TopBtn")
        {
            Music.BackFromResult(World);
            World.Destroy(GmMng.SelectScene);
            World.Destroy(ResultScene);
        }
        if (name == "ShareBtn") StartRoutine(ShareCtr());
        if (name == "MenuBtn")
        {
            Music.BackFromResult(World);
            GmMng.SelectScene?.SetActive(true);
            World.Destroy(ResultScene);
        }
        if (name == "KalumaBtn") StartMenu.OpenAppList(World);
    }

    /// <summary>The result share routine, run on this button's handler.</summary>
    public IEnumerator ShareCtr() => ShareRoutines.ResultShare(this);
}
