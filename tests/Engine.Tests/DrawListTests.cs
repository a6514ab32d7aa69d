/*
 * Checks the draw list a world builds from a small scene: where items land in screen pixels, how
 * large they are and in which order they come. Each test gets a fresh scene from Make, adds
 * objects (Sprite is the shortcut for pictures), calls BuildDrawList and reads the items without
 * stepping a frame. The expected numbers rest on a 540 x 960 screen with world (0, 0) in its
 * middle and y growing downwards.
 */
using System.Numerics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Engine.Tests;

/// <summary>What a frame draws, where, and in which order.</summary>
public class DrawListTests
{
    // 100 x 60 px with its pivot 25 px from the left and 50 px from the top; camera at 100 px per unit.
    private static TestScene Make()
    {
        var s = new TestScene(dir =>
        {
            // Unequal sides and a pivot off the middle make swapped axes or a centred origin show
            // up as wrong numbers.
            PngFixture.Write(dir, "Pic/Odd", 100, 60);
            PngFixture.Write(dir, "Pic/Sq", 40, 40);
            PngFixture.WritePivots(dir, ("Pic/Odd", new Vector2(25f, 50f)));
        });
        // This is half the view height in units, so 960 / (2 x 4.8) = 100 px per unit.
        s.World.Camera.OrthographicSize = 4.8f;
        return s;
    }

    private static SpriteRenderer Sprite(TestScene s, string name, string path, Vector2 at, int order = 0, GameObject? parent = null)
    {
        var o = s.Create(name, parent);
        o.LocalPosition = new Vector3(at, 0f);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = s.World.Resources.LoadSprite(path);
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// At scale 1 the 100 x 60 picture measures 50 x 30 on screen, so its pivot (25, 50) halves to
    /// (12.5, 25). Second row: x = 270 + 1 x 100 = 370 and y = 480 - 2 x 100 = 280. Third row:
    /// scale 2 doubles size and origin but does not move the position.
    /// </summary>
    [Theory]
    // x, y, scale, rotation; expected screen x, y, width, height, origin x, y
    [InlineData(0f, 0f, 1f, 0f, 270f, 480f, 50f, 30f, 12.5f, 25f)]
    [InlineData(1f, 2f, 1f, 0f, 370f, 280f, 50f, 30f, 12.5f, 25f)]
    [InlineData(-1f, -1f, 2f, 30f, 170f, 580f, 100f, 60f, 25f, 50f)]
    public void SpriteIsPlacedAtItsPivotInScreenPixels(float x, float y, float scale, float rot, float sx, float sy, float w, float h, float ox, float oy)
    {
        using var s = Make();
        var r = Sprite(s, "Piece", "Pic/Odd", new Vector2(x, y));
        r.GameObject.LocalScale = new Vector3(scale, scale, 1f);
        r.GameObject.LocalRotation = rot;
        var item = Assert.Single(s.World.BuildDrawList().Sprites);
        Assert.Equal("Piece", item.ObjectName);
        Assert.Equal(sx, item.Position.X, 3);
        Assert.Equal(sy, item.Position.Y, 3);
        Assert.Equal(w, item.Size.X, 3);
        Assert.Equal(h, item.Size.Y, 3);
        Assert.Equal(ox, item.Origin.X, 3);
        Assert.Equal(oy, item.Origin.Y, 3);
        // The sign flips because y points up in the world and down on the screen.
        Assert.Equal(-rot, item.Rotation, 3);
    }

    [Fact]
    public void SpriteUnderAParentUsesItsWorldPositionAndScale()
    {
        using var s = Make();
        var board = s.Create("Board");
        board.LocalPosition = new Vector3(1f, 0f, 0f);
        board.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Sprite(s, "Piece", "Pic/Sq", new Vector2(2f, 2f), parent: board);
        var item = Assert.Single(s.World.BuildDrawList().Sprites);
        // The board scales the child's offset too: world x = 1 + 0.5 x 2 = 2 and y = 0.5 x 2 = 1,
        // which is 270 + 200 and 480 - 100 on screen. The 40 px picture would be 20 px wide
        // unscaled, and the board halves that to 10.
        Assert.Equal(new Vector2(470f, 380f), item.Position);
        Assert.Equal(10f, item.Size.X, 3);
        Assert.Equal(10f, item.Size.Y, 3);
    }

    [Fact]
    public void SpritesDrawBySortingOrderThenSceneOrderAndHiddenOnesAreLeftOut()
    {
        using var s = Make();
        Sprite(s, "Front", "Pic/Sq", Vector2.Zero, order: 5);
        Sprite(s, "Back1", "Pic/Sq", Vector2.Zero, order: -1);
        var group = s.Create("Group");
        Sprite(s, "Mid1", "Pic/Sq", Vector2.Zero, parent: group);
        Sprite(s, "Back2", "Pic/Sq", Vector2.Zero, order: -1);
        Sprite(s, "Mid2", "Pic/Sq", Vector2.Zero);
        // The sprites from here on must stay out of the list: a disabled renderer, an inactive
        // object, a child of an inactive object, a picture never written to the folder and a fully
        // transparent colour.
        Sprite(s, "Hidden", "Pic/Sq", Vector2.Zero).Enabled = false;
        Sprite(s, "Inactive", "Pic/Sq", Vector2.Zero).GameObject.SetActive(false);
        var under = s.Create("OffGroup");
        Sprite(s, "UnderInactive", "Pic/Sq", Vector2.Zero, parent: under);
        under.SetActive(false);
        Sprite(s, "Empty", "Pic/Missing", Vector2.Zero);
        Sprite(s, "Transparent", "Pic/Sq", Vector2.Zero).Color = Color.Clear;

        // Order -1 gives Back1 and Back2, order 0 gives Mid1 and Mid2, order 5 gives Front. Mid1
        // precedes Mid2 because its group was made earlier.
        var names = s.World.BuildDrawList().Sprites.Select(i => i.ObjectName);
        Assert.Equal(new[] { "Back1", "Back2", "Mid1", "Mid2", "Front" }, names);
    }

    [Fact]
    public void UiIsDrawnAfterTheSpritesCanvasByCanvas()
    {
        using var s = Make();
        // The canvas that must be drawn last is made first, so creation order alone would fail the
        // test.
        var top = s.Create("TopCanvas");
        top.AddComponent<Canvas>().SortOrder = 10;
        var topImg = s.Create("TopImg", top);
        topImg.AddComponent<RectTransform>().Stretch();
        topImg.AddComponent<UiImage>();
        var low = s.Create("LowCanvas");
        low.AddComponent<Canvas>().SortOrder = 0;
        var lowImg = s.Create("LowImg", low);
        var rt = lowImg.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(320f, 100f);
        lowImg.AddComponent<UiImage>().Color = new Color(1f, 0f, 0f, 0.5f);
        var label = s.Create("Label", lowImg);
        label.AddComponent<RectTransform>().Stretch();
        label.AddComponent<UiText>().Text = "Hi";
        // Order 1000 exceeds both canvas orders, yet the sprite still comes before the UI.
        Sprite(s, "Piece", "Pic/Sq", Vector2.Zero, order: 1000);

        var items = s.World.BuildDrawList().Items;
        Assert.Equal(new[] { "Piece", "LowImg", "Label", "TopImg" }, items.Select(Name));
        Assert.IsType<SpriteItem>(items[0]);
        // Canvas units scale by 540 / 640 = 0.84375, so 320 x 100 becomes 270 x 84.375. Centred on
        // (270, 480), its left edge is 270 - 135 and its top 480 - 42.19.
        var lowRect = ((ImageItem)items[1]).Rect;
        Assert.Equal(135f, lowRect.X, 2);
        Assert.Equal(437.81f, lowRect.Y, 2);
        Assert.Equal(270f, lowRect.Width, 2);
        Assert.Equal(84.375f, lowRect.Height, 2);
        var text = (TextItem)items[2];
        Assert.Equal("Hi", text.Text);
        // The test sets no font size, so 28 is the default, scaled by the same factor as the
        // rectangle.
        Assert.Equal(28f * 0.84375f, text.FontPixels, 3);

        low.SetActive(false);
        Assert.Equal(new[] { "Piece", "TopImg" }, s.World.BuildDrawList().Items.Select(Name));
    }

    /// <summary>
    /// An item of another type yields "?", which fails the name comparison instead of throwing.
    /// </summary>
    private static string Name(DrawItem i) => i switch
    {
        SpriteItem sp => sp.ObjectName,
        ImageItem im => im.ObjectName,
        TextItem t => t.ObjectName,
        _ => "?",
    };
}
