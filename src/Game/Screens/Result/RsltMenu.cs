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
    public StageScreen? InstObj;

    protected override void OnPointerUp()
    {
        var name = GameObject.Name;
        if (name == "Frame")
        {
            if (ResultScene?.GetComponent<RsltMng>() is { } result) InstObj?.Invoke(World, result.Level, result.Stage);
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
