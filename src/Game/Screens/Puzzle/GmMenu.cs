using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.Shell;

namespace PimboJigsaw.Game.Screens.Puzzle;

/// <summary>
/// The puzzle screen's buttons: pause and resume, the leave menu, the tray pages, and leaving to
/// the stage selection or the title. Acts on its own object's name when the press is released.
/// </summary>
public sealed class GmMenu : Component
{
    public GameObject? GameScene;
    public GameObject? InstObj;

    protected override void OnPointerUp() => Act(World, GameObject.Name, GameScene, InstObj);

    /// <summary>
    /// What the button of that name does (the back key does the same for the panel on top);
    /// false when the input lock is set and nothing happened.
    /// </summary>
    public static bool Act(PimboJigsaw.Engine.World world, string name, GameObject? GameScene, GameObject? InstObj)
    {
        if (CmnMng.processFlag) return false;
        var gm = GameScene?.GetComponent<GmMng>();
        if (name == "PauseBtn")
        {
            GmMng.startFlag = false;
            InstObj?.SetActive(true);
            gm?.KeepProgress();
        }
        // The menu icon opens the menu and, tapped again, closes it.
        if (name == "MenuBtn")
        {
            InstObj?.SetActive(InstObj is not { ActiveSelf: true });
            WayBack(world, InstObj);
        }
        if (name == "BackBtn") gm?.PageChange("Back");
        if (name == "NextBtn") gm?.PageChange("Next");
        // A tray dot turns to its page.
        if (name.StartsWith(PuzzleScreen.PageDotName, StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(PuzzleScreen.PageDotName.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var page))
        {
            gm?.GoToPage(page);
        }
        if (name == "CloseBtn")
        {
            GmMng.startFlag = true;
            InstObj?.SetActive(false);
            gm?.KeepProgress();
        }
        // Leaving by the menu is the player's choice: the puzzle in progress goes with it.
        if (name == "TopBtn")
        {
            gm?.DiscardProgress();
            Music.LeavePuzzle(world);
            world.Destroy(GmMng.SelectScene);
            world.Destroy(GameScene);
        }
        // A tap on the dim round the menu closes it, as "NoBtn" does.
        if (name == "NoBtn" || name == "MenuDim")
        {
            InstObj?.SetActive(false);
            WayBack(world, InstObj);
        }
        if (name == "YesBtn")
        {
            gm?.DiscardProgress();
            Music.LeavePuzzle(world);
            GmMng.SelectScene?.SetActive(true);
            world.Destroy(GameScene);
        }
        return true;
    }

    /// <summary>
    /// While the menu is open, the screens its buttons lead back to (the title, the stage
    /// selection), which gave their pictures back under the puzzle, are loaded again and kept.
    /// </summary>
    private static void WayBack(PimboJigsaw.Engine.World world, GameObject? menu)
    {
        if (menu == null) return;
        world.Resources.PrefetchFor(menu, menu.ActiveSelf ? Title.TitleScreen.Pictures(world).Concat(Select.SelectScreen.Pictures(world)) : []);
    }
}
