using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.Shell;

namespace PimboJigsaw.Game.Puzzle;

/// <summary>
/// The puzzle screen's buttons: pause and resume, the leave menu, the tray pages, and leaving to
/// the stage selection or the title. Acts on its own object's name when the press is released.
/// </summary>
public sealed class GmMenu : Component
{
    public GameObject? GameScene;
    public GameObject? InstObj;

    protected override void OnPointerUp()
    {
        if (CmnMng.processFlag) return;
        var name = GameObject.Name;
        if (name == "PauseBtn")
        {
            GmMng.startFlag = false;
            InstObj?.SetActive(true);
        }
        if (name == "MenuBtn") InstObj?.SetActive(true);
        if (name == "BackBtn") GameScene?.GetComponent<GmMng>()?.PageChange("Back");
        if (name == "NextBtn") GameScene?.GetComponent<GmMng>()?.PageChange("Next");
        if (name == "CloseBtn")
        {
            GmMng.startFlag = true;
            InstObj?.SetActive(false);
        }
        if (name == "TopBtn")
        {
            Music.LeavePuzzle(World);
            World.Destroy(GmMng.SelectScene);
            World.Destroy(GameScene);
        }
        if (name == "NoBtn") InstObj?.SetActive(false);
        if (name == "YesBtn")
        {
            Music.LeavePuzzle(World);
            GmMng.SelectScene?.SetActive(true);
            World.Destroy(GameScene);
        }
    }
}
