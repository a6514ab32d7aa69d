using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.Screens.Select;

/// <summary>The handler of the select screen's level buttons and its way back to the title.</summary>
public sealed class SlctMenu : Component
{
    public GameObject? SelectScene;
    public SlctMng? slctMng;

    protected override void OnPointerUp()
    {
        var name = GameObject.Name;
        if (name == "NextBtn")
        {
            SlctMng.StageLv = Levels.Hard;
            slctMng?.ChangeLevel();
        }
        if (name == "BackBtn")
        {
            SlctMng.StageLv = Levels.Easy;
            slctMng?.ChangeLevel();
        }
        if (name == "LevelLabel")
        {
            SlctMng.StageLv = SlctMng.StageLv == Levels.Hard ? Levels.Easy : Levels.Hard;
            slctMng?.ChangeLevel();
        }
        // "My pictures" is reached from the Hard group and leads back to it.
        if (name == "OwnBtn")
        {
            SlctMng.MineShown = true;
            slctMng?.ChangeLevel();
        }
        if (name == "OwnBackBtn")
        {
            SlctMng.MineShown = false;
            SlctMng.StageLv = Levels.Hard;
            slctMng?.ChangeLevel();
        }
        // The music is left as it is: the title screen underneath never stopped it.
        if (name == "TopBtn") World.Destroy(SelectScene);
    }
}
