using System.Numerics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Input;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.Screens.Completed;
using PimboJigsaw.Game.Screens.Puzzle;

namespace PimboJigsaw.Game.Screens.Select;

/// <summary>
/// The select screen over the title: a header, the level switch, five stage tiles per level and
/// the way back to the title (orders 100-199). The "Easy" group is the one shown as authored;
/// "NextBtn" lives in the "Easy" group and "BackBtn" in the "Hard" group, so each is there while
/// the level it leaves is shown.
/// </summary>
public static class SelectScreen
{
    public const int Order = 100;
    public const float TileScale = 0.67f;

    /// <summary>Tile centres, one a stage: two rows of two, then one in the middle.</summary>
    public static readonly Vector2[] TilePlaces =
    {
        new(-1.2f, 2.15f), new(1.2f, 2.15f),
        new(-1.2f, -0.5f), new(1.2f, -0.5f),
        new(0f, -3.15f),
    };

    /// <summary>Every picture the selection shows, both levels' tiles included, as its template builds it.</summary>
    public static IReadOnlySet<string> Pictures(World w) => w.PicturesOf(Template);

    public static Template Template { get; } = new("SelectScreen", (w, parent) =>
    {
        var root = w.Create("SelectScreen", parent);
        var mng = root.AddComponent<SlctMng>();
        root.AddComponent<AppearGuard>();
        root.AddComponent<BackTarget>().Close = () =>
        {
            w.Destroy(root);
            return true;
        };

        SceneKit.Backdrop(w, root, "Background", Art.Select.Background, Order);
        SceneKit.Sprite(w, root, "Header", Art.Select.Header, 0f, 4.95f, Order + 1);

        var top = SceneKit.Button(w, root, "TopBtn", Art.Buttons.Title, 0f, -5.1f, Order + 2, new Vector2(2.2f, 0.8f));
        Wire(top.AddComponent<SlctMenu>(), root, mng);

        var easy = LevelGroup(w, root, mng, Levels.Easy, Art.Select.LevelEasy, "NextBtn", Art.Buttons.Next, 2.1f);
        var hard = LevelGroup(w, root, mng, Levels.Hard, Art.Select.LevelHard, "BackBtn", Art.Buttons.Back, -2.1f);
        // The Hard group's arrow to the player's own pictures, where the Easy group has its arrow to Hard.
        var own = SceneKit.Button(w, hard, "OwnBtn", Art.Buttons.Next, 2.1f, 3.92f, Order + 2, new Vector2(0.88f, 0.88f));
        Wire(own.AddComponent<SlctMenu>(), root, mng);
        var mine = OwnGroup.Build(w, root, mng);
        hard.SetActive(false);
        mine.SetActive(false);
        mng.SlctObj = new[] { easy, hard, mine };
        return root;
    });

    private static void Wire(SlctMenu menu, GameObject root, SlctMng mng)
    {
        menu.SelectScene = root;
        menu.slctMng = mng;
    }

    private static GameObject LevelGroup(World w, GameObject root, SlctMng mng, Level level, string label, string switchName, string switchSprite, float switchX)
    {
        var group = w.Create(level.Name, root);
        group.AddComponent<AppearGuard>();
        // The level pill switches the level too, as the arrow beside it does.
        var pill = SceneKit.Button(w, group, "LevelLabel", label, 0f, 3.92f, Order + 1, new Vector2(3.2f, 0.8f));
        Wire(pill.AddComponent<SlctMenu>(), root, mng);
        var sw = SceneKit.Button(w, group, switchName, switchSprite, switchX, 3.92f, Order + 2, new Vector2(0.88f, 0.88f));
        Wire(sw.AddComponent<SlctMenu>(), root, mng);
        for (var s = 0; s < Levels.StageCount; s++) Tile(w, group, root, level, s, TilePlaces[s]);
        return group;
    }

    /// <summary>
    /// One stage tile: the card, the stage's completed picture in the card's window ("ImgBtn"),
    /// the stage label, the best time, and the completion marker ("CompBtn") whose not-yet-cleared
    /// picture covers the cleared one until the stage is cleared.
    /// </summary>
    /// <summary>Where the "continue" mark lies on a tile: across the top of the picture, in the sky, where it hides no face.</summary>
    public const float ContinueY = 1.04f;

    private static void Tile(World w, GameObject group, GameObject root, Level level, int stage, Vector2 at)
    {
        const int o = Order + 4;
        var tile = w.Create("Tile" + stage, group);
        tile.LocalPosition = new Vector3(at, 0f);
        tile.LocalScale = new Vector3(TileScale, TileScale, 1f);
        var mng = tile.AddComponent<StageMng>();
        mng.StgLv = level;
        mng.StgNo = stage;

        SceneKit.Sprite(w, tile, "Card", Art.Select.Tile, 0f, 0f, o);

        // The whole picture (500 x 625) at 0.34, matted in the card's window with the best time
        // under it; the stage's banner lies across the card's top edge, clear of the picture.
        var img = SceneKit.Button(w, tile, "ImgBtn", Art.Completed(level.Name, stage), 0f, 0.46f, o + 1, PuzzleScreen.BoardSize, 0.34f);
        Menu(img, root, mng, PuzzleScreen.Build);

        SceneKit.Sprite(w, tile, "StageLabel", Art.Select.StageLabel(stage + 1), 0f, 1.76f, o + 2);

        const float bestY = -0.88f;
        SceneKit.Sprite(w, tile, "BestLabel", Art.Select.BestLabel, -0.52f, bestY, o + 2);
        mng.Digs = SceneKit.DigitRow(w, tile, "Dig", Art.Digits.Small, 0.88f, 0.27f, bestY, o + 2);

        // A stage with a puzzle in progress says so across the top of the picture.
        var resume = SceneKit.Sprite(w, tile, "ContinueMark", Art.Select.Continue, 0f, ContinueY, o + 2).GetComponent<SpriteRenderer>()!;
        resume.Enabled = false;
        mng.ContinueMark = resume;

        // The not-yet-cleared badge covers the cleared one until the stage is cleared; both sit on
        // the card under its window, covering nothing of the picture, and once the not-yet badge is
        // lifted the cleared one takes the presses there.
        const float badgeY = -1.43f;
        SceneKit.Sprite(w, tile, "CompOpen", Art.Select.CompOpen, 0f, badgeY, o + 2);
        var marker = SceneKit.Button(w, tile, "CompBtn", Art.Select.CompLocked, 0f, badgeY, o + 3, new Vector2(1.8f, 0.56f));
        marker.GetComponent<BoxCollider2D>()!.Enabled = false;
        Menu(marker, root, mng, CompScreen.Build);
        mng.StgCmp = marker;
    }

    private static void Menu(GameObject part, GameObject root, StageMng mng, StageScreen opens)
    {
        var m = part.AddComponent<StageMenu>();
        m.SelectScene = root;
        m.stgMng = mng;
        m.InstObj = opens;
    }
}
