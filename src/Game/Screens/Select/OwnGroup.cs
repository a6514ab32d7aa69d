using System.Numerics;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Input;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.OwnPictures;
using PimboJigsaw.Game.Screens.Puzzle;

namespace PimboJigsaw.Game.Screens.Select;

/// <summary>
/// The third group of the select screen, "My pictures": a tile for each of the player's own
/// pictures (up to 10, four to a row), the choice of level they are played on, the hint that
/// pictures are added by dropping them onto the window, and how many there are. The lettering
/// lies on a canvas of the group's own, hidden while a completed picture is viewed over it.
/// "OwnBackBtn" goes back to the Hard group.
/// </summary>
public static class OwnGroup
{
    public const float TileScale = 0.5f;
    private const int Order = SelectScreen.Order + 4;
    public static readonly Color Ink = Color.FromHex("#5A3A22");

    /// <summary>Where tile i lies: four columns, three rows, from the top left.</summary>
    public static Vector2 TilePlace(int i) => new(-2.25f + 1.5f * (i % 4), 2.0f - 1.72f * (i / 4));

    public static GameObject Build(World w, GameObject root, SlctMng mng)
    {
        var t = PictureTexts.For(w);
        var group = w.Create("Own", root);
        group.AddComponent<AppearGuard>();
        var tiles = group.AddComponent<OwnTiles>();
        tiles.SelectScene = root;

        var back = SceneKit.Button(w, group, "OwnBackBtn", Art.Buttons.Back, -2.1f, 3.92f, SelectScreen.Order + 2, new Vector2(0.88f, 0.88f));
        var menu = back.AddComponent<SlctMenu>();
        menu.SelectScene = root;
        menu.slctMng = mng;
        // The orange pill of the level groups' labels, lettered on the canvas.
        SceneKit.Sprite(w, group, "OwnLabel", Art.Alert.Button, 0.35f, 3.92f, SelectScreen.Order + 1, 1.3f);

        // The level the pictures are played on: the one chosen is full, the other faded.
        tiles.EasyToggle = Toggle(w, group, tiles, "OwnEasyBtn", -1.05f);
        tiles.HardToggle = Toggle(w, group, tiles, "OwnHardBtn", 1.05f);

        tiles.TileHolder = w.Create("OwnTiles", group);

        var labels = w.Create("OwnLabels", group);
        tiles.Labels = labels.AddComponent<Canvas>();
        tiles.Labels.SortOrder = 10;
        Label(w, labels, "OwnTitle", PictureTexts.Text(t, "Title"), new Vector2(0.35f, 3.92f), new Vector2(300f, 60f), 32f, Color.White);
        Label(w, labels, "OwnEasyLabel", PictureTexts.Text(t, "Easy"), new Vector2(-1.05f, 3.12f), new Vector2(190f, 50f), 24f, Color.White);
        Label(w, labels, "OwnHardLabel", PictureTexts.Text(t, "Hard"), new Vector2(1.05f, 3.12f), new Vector2(190f, 50f), 24f, Color.White);
        // Under the tiles: the hint and the count, with the turning mark while a picture is being added.
        tiles.Hint = Label(w, labels, "OwnHint", PictureTexts.Text(t, "DropHint"), new Vector2(0f, -2.75f), new Vector2(560f, 80f), 22f, Ink);
        tiles.Count = Label(w, labels, "OwnCount", "", new Vector2(0f, -3.35f), new Vector2(300f, 40f), 22f, Ink);
        tiles.Busy = SceneKit.Sprite(w, group, "OwnBusy", Art.Web.Spinner, 1.3f, -3.35f, SelectScreen.Order + 3, 0.5f);
        tiles.Busy.SetActive(false);
        return group;
    }

    private static SpriteRenderer Toggle(World w, GameObject group, OwnTiles tiles, string name, float x)
    {
        var b = SceneKit.Button(w, group, name, Art.Ui.Button, x, 3.12f, SelectScreen.Order + 1, new Vector2(1.9f, 0.55f), 0.8f);
        b.AddComponent<OwnLevelMenu>().Tiles = tiles;
        return b.GetComponent<SpriteRenderer>()!;
    }

    /// <summary>A line of text over the world point given (100 canvas units a world unit, 0 at the screen's middle).</summary>
    public static UiText Label(World w, GameObject canvas, string name, string text, Vector2 at, Vector2 size, float fontSize, Color colour)
    {
        var label = UiKit.Text(w, canvas, name, text, fontSize, colour);
        label.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), at * 100f, size);
        return label;
    }

    /// <summary>
    /// One tile: the card, the picture ("ImgBtn", plays it on the level chosen), the best time on
    /// that level, the completion marker ("CompBtn", opens the completed picture once cleared) and
    /// the remove button ("RemoveBtn") on the card's corner.
    /// </summary>
    public static GameObject Tile(World w, GameObject holder, OwnTiles tiles, OwnPicture picture, Sprite? whole, int index)
    {
        var tile = w.Create("OwnTile" + index, holder);
        tile.LocalPosition = new Vector3(TilePlace(index), 0f);
        tile.LocalScale = new Vector3(TileScale, TileScale, 1f);
        var mng = tile.AddComponent<OwnTileMng>();
        mng.Picture = picture;

        SceneKit.Sprite(w, tile, "Card", Art.Select.Tile, 0f, 0f, Order);
        var img = SceneKit.Sprite(w, tile, "ImgBtn", null, 0f, 0.46f, Order + 1, 0.34f);
        img.GetComponent<SpriteRenderer>()!.Sprite = whole;
        var box = img.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = PuzzleScreen.BoardSize;
        Menu(img, tiles, mng);

        // Laid out as the built-in stages' tiles are: the picture in the card's window, the best
        // time under it and the cleared badge at the card's foot.
        const float bestY = -0.88f;
        SceneKit.Sprite(w, tile, "BestLabel", Art.Select.BestLabel, -0.52f, bestY, Order + 2);
        mng.Digs = SceneKit.DigitRow(w, tile, "Dig", Art.Digits.Small, 0.88f, 0.27f, bestY, Order + 2);

        // A picture with a puzzle in progress on the level chosen says so, as a stage's tile does.
        var resume = SceneKit.Sprite(w, tile, "ContinueMark", Art.Select.Continue, 0f, SelectScreen.ContinueY, Order + 2).GetComponent<SpriteRenderer>()!;
        resume.Enabled = false;
        mng.ContinueMark = resume;

        const float badgeY = -1.43f;
        SceneKit.Sprite(w, tile, "CompOpen", Art.Select.CompOpen, 0f, badgeY, Order + 2);
        var marker = SceneKit.Button(w, tile, "CompBtn", Art.Select.CompLocked, 0f, badgeY, Order + 3, new Vector2(1.8f, 0.56f));
        marker.GetComponent<BoxCollider2D>()!.Enabled = false;
        Menu(marker, tiles, mng);
        mng.StgCmp = marker;

        var remove = SceneKit.Button(w, tile, "RemoveBtn", Art.Web.Close, 1.22f, 1.42f, Order + 4, new Vector2(0.72f, 0.72f), 0.9f);
        Menu(remove, tiles, mng);
        mng.Refresh();
        return tile;
    }

    private static void Menu(GameObject part, OwnTiles tiles, OwnTileMng mng)
    {
        var m = part.AddComponent<OwnTileMenu>();
        m.Tiles = tiles;
        m.Tile = mng;
    }
}

/// <summary>One own picture's tile: every time it becomes active it shows the best time, cleared mark and puzzle in progress of the level chosen.</summary>
public sealed class OwnTileMng : Component
{
    public OwnPicture? Picture;
    public SpriteRenderer?[] Digs = new SpriteRenderer?[4];
    public GameObject? StgCmp;
    public SpriteRenderer? ContinueMark;

    protected override void OnEnable() => Refresh();

    /// <summary>Shows the records of the level chosen (also once the tile is built: it wakes before its parts are wired).</summary>
    public void Refresh()
    {
        if (Picture == null) return;
        var level = OwnTiles.OwnLevel;
        var cleared = OwnRecords.Cleared(World.Prefs, level.Name, Picture.Id);
        if (StgCmp != null)
        {
            if (StgCmp.GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = !cleared;
            if (StgCmp.GetComponent<BoxCollider2D>() is { } box) box.Enabled = cleared;
        }
        Functions.DispNumberZero((int)OwnRecords.Best(World.Prefs, level.Name, Picture.Id), 4, Digs, Shell.UiMng.smlNums);
        if (ContinueMark != null) ContinueMark.Enabled = KeptPuzzle.Exists(World, level, 0, Picture.Id);
    }
}

/// <summary>The level buttons of the "My pictures" group.</summary>
public sealed class OwnLevelMenu : Component
{
    public OwnTiles? Tiles;

    protected override void OnPointerUp()
    {
        OwnTiles.OwnLevel = GameObject.Name == "OwnHardBtn" ? Levels.Hard : Levels.Easy;
        Tiles?.Rebuild();
    }
}

/// <summary>The parts of an own picture's tile: play it, view it, remove it.</summary>
public sealed class OwnTileMenu : Component
{
    public OwnTiles? Tiles;
    public OwnTileMng? Tile;

    /// <summary>A press on the picture: its pieces start being cut for the level before the release opens it.</summary>
    protected override void OnPointerDown()
    {
        if (Tile?.Picture is { } p && GameObject.Name == "ImgBtn") OwnPictureLibrary.Of(World).Cut(p, OwnTiles.OwnLevel);
    }

    protected override void OnPointerUp()
    {
        if (Tiles == null || Tile?.Picture is not { } picture) return;
        switch (GameObject.Name)
        {
            case "ImgBtn":
                Tiles.Play(picture);
                break;
            case "CompBtn":
                Tiles.View(picture);
                break;
            case "RemoveBtn":
                Tiles.AskRemove(picture);
                break;
        }
    }
}
