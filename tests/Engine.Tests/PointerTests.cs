/*
 * Sends queued pointer moves, presses and releases through a scene and checks which box or UI
 * button receives them, then checks the camera's conversion between pixels and units. Press and
 * Release each queue a move with the button change and step one frame, so a click takes two
 * frames. Boxes report through Recorders, which Presses filters down to pointer lines, while UI
 * buttons count clicks in a Ui object. Most presses aim at Centre, the screen point of world (0,
 * 0).
 */
using System.Numerics;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Engine.Tests;

/// <summary>Where a press lands (boxes and UI), where its release goes, and the camera's conversions.</summary>
public class PointerTests
{
    // 540 x 960 with orthographic size 4.8: 100 screen px per unit, world (0, 0) at screen (270, 480).
    private static TestScene Make()
    {
        var s = new TestScene();
        s.World.Camera.OrthographicSize = 4.8f;
        return s;
    }

    /// <summary>
    /// The renderer is added just to carry a sorting order and has no picture. With both optional
    /// values left out, the box has nothing but scene order to rank it.
    /// </summary>
    private static GameObject Button(TestScene s, string name, Vector2 at, List<string> log, int? tapOrder = null, int? sorting = null)
    {
        var o = s.Create(name);
        o.LocalPosition = new Vector3(at, 0f);
        if (sorting is { } so) o.AddComponent<SpriteRenderer>().SortingOrder = so;
        var box = o.AddComponent<BoxCollider2D>();
        box.TapOrder = tapOrder;
        o.AddComponent(new Recorder(log, name));
        return o;
    }

    private static void Press(TestScene s, Vector2 screen)
    {
        // The move is queued before the press, so the pointer is already at the new place when the
        // button goes down.
        s.World.Pointer.QueueMove(screen);
        s.World.Pointer.QueueDown(screen);
        s.Step();
    }

    private static void Release(TestScene s, Vector2 screen)
    {
        s.World.Pointer.QueueMove(screen);
        s.World.Pointer.QueueUp(screen);
        s.Step();
    }

    /// <summary>
    /// Awake, Update and the other life-cycle lines in the same log are dropped.
    /// </summary>
    private static List<string> Presses(List<string> log) => log.Where(l => l.EndsWith(".Down") || l.EndsWith(".Up")).ToList();

    private static readonly Vector2 Centre = new(270f, 480f);

    /// <summary>
    /// Tap orders and sorting orders are compared on one scale: in the third row C's tap order 7
    /// beats B's sorting order 5. In the fourth, B's tap order -1 hides its sorting order 5, so A
    /// wins with 9 against 2.
    /// </summary>
    [Theory]
    // sorting order (renderer) of A, B, C; tap order of A, B, C (99 = none); who gets the press
    [InlineData(0, 0, 0, 99, 99, 99, "C")] // equal orders: last in scene order is on top
    [InlineData(0, 5, 0, 99, 99, 99, "B")] // the sprite's sorting order counts
    [InlineData(0, 5, 0, 99, 99, 7, "C")] // a tap order beats it
    [InlineData(3, 5, 0, 9, -1, 2, "A")]  // the tap order replaces the sorting order
    [InlineData(0, 0, 0, 1, 1, 0, "B")]   // equal tap orders: scene order again
    public void PressLandsOnTheTopmostBox(int sa, int sb, int sc, int ta, int tb, int tc, string winner)
    {
        using var s = Make();
        var log = new List<string>();
        // Attribute arguments cannot be nullable ints, so 99 stands for null.
        int? T(int v) => v == 99 ? null : v;
        Button(s, "A", Vector2.Zero, log, T(ta), sa);
        // The boxes are shifted by 0.2 units but all three still cover the centre, so order alone
        // decides.
        Button(s, "B", new Vector2(0.2f, 0f), log, T(tb), sb);
        Button(s, "C", new Vector2(-0.2f, 0f), log, T(tc), sc);
        Press(s, Centre);
        Release(s, Centre);
        Assert.Equal(new[] { winner + ".Down", winner + ".Up" }, Presses(log));
        // The direct query must name the same box as the press did. It takes world units, where
        // the press took pixels.
        Assert.Equal(winner, s.World.Pointer.TopmostBoxAt(Vector2.Zero)!.Name);
    }

    [Fact]
    public void ReleaseReachesThePressedObjectWhereverThePointerIsThen()
    {
        using var s = Make();
        var log = new List<string>();
        var piece = Button(s, "Piece", Vector2.Zero, log);
        Button(s, "Far", new Vector2(2f, 0f), log);
        Press(s, Centre);
        Assert.Same(piece, s.World.Pointer.PressedObject);
        Assert.True(s.World.Pointer.IsDown);
        s.World.Pointer.QueueMove(new Vector2(370f, 480f));
        s.Step();
        // World x = (370 - 270) / 100 = 1.
        Assert.Equal(1f, s.World.Pointer.WorldPosition.X, 4);
        Release(s, new Vector2(470f, 480f)); // over "Far"
        // Far gets neither line although the release was over it.
        Assert.Equal(new[] { "Piece.Down", "Piece.Up" }, Presses(log));
        Assert.Null(s.World.Pointer.PressedObject);
        Assert.False(s.World.Pointer.IsDown);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("not tappable")]
    [InlineData("inactive")]
    public void ABoxThatCannotTakeAPressLetsItFallToTheBoxBelow(string how)
    {
        using var s = Make();
        var log = new List<string>();
        Button(s, "Below", Vector2.Zero, log);
        // Tap order 10 puts Top above Below, so the press can reach Below only if Top is passed
        // over.
        var top = Button(s, "Top", Vector2.Zero, log, tapOrder: 10);
        var box = top.GetComponent<BoxCollider2D>()!;
        if (how == "disabled") box.Enabled = false;
        if (how == "not tappable") box.Tappable = false;
        if (how == "inactive") top.SetActive(false);
        Press(s, Centre);
        Release(s, Centre);
        Assert.Equal(new[] { "Below.Down", "Below.Up" }, Presses(log));
    }

    [Fact]
    public void PressOnNothingReachesNobodyAndAPressedObjectDestroyedBeforeTheReleaseIsForgotten()
    {
        using var s = Make();
        var log = new List<string>();
        var o = Button(s, "O", Vector2.Zero, log);
        // The point (10, 10) is world (-2.6, 4.7), well away from the box. The release over the
        // box must not count, because the press did not begin there.
        Press(s, new Vector2(10f, 10f));
        Release(s, Centre);
        Assert.Empty(Presses(log));

        Press(s, Centre);
        // The object goes between press and release. The release must then reach nobody and log no
        // error.
        s.World.Destroy(o);
        Release(s, Centre);
        Assert.Equal(new[] { "O.Down" }, Presses(log));
        Assert.Empty(s.Errors);
    }

    /// <summary>
    /// Bundles the parts a test needs to reach after set-up. Clicks is a plain field that the
    /// button's handler increases.
    /// </summary>
    private sealed class Ui
    {
        public required Canvas Canvas { get; init; }
        public required GameObject Btn { get; init; }
        public required UiButton Button { get; init; }
        public int Clicks;
    }

    /// <summary>A 640-wide canvas with a 200 x 100 button in its middle (screen 270, 480).</summary>
    private static Ui MakeUi(TestScene s, int sortOrder = 0)
    {
        var canvasObj = s.Create("Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        // On the 540 px wide screen the scale is 540 / 640 = 0.84375, so the button measures
        // 168.75 x 84.375 px.
        canvas.ReferenceResolution = new Vector2(640f, 960f);
        canvas.SortOrder = sortOrder;
        var btn = s.Create("Btn", canvasObj);
        var rt = btn.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(200f, 100f);
        // The Ui object is made before the handler is set, because the handler counts on that
        // object.
        var ui = new Ui { Canvas = canvas, Btn = btn, Button = btn.AddComponent<UiButton>() };
        ui.Button.OnClick = () => ui.Clicks++;
        return ui;
    }

    [Fact]
    public void UiButtonAboveASpriteBoxTakesThePressAndClicksOnRelease()
    {
        using var s = Make();
        var log = new List<string>();
        // Even tap order 1000 must not lift a box above the UI.
        Button(s, "Piece", Vector2.Zero, log, tapOrder: 1000);
        var ui = MakeUi(s);
        Press(s, Centre);
        // The press alone does not click; the click comes with the release.
        Assert.Equal(0, ui.Clicks);
        Release(s, Centre + new Vector2(60f, 30f)); // still on the button (it spans ±84 x ±42 px)
        Assert.Equal(1, ui.Clicks);
        Assert.Empty(Presses(log));

        // Beside the button the box takes the press.
        Press(s, Centre + new Vector2(0f, 46f));
        Release(s, Centre + new Vector2(0f, 46f));
        Assert.Equal(new[] { "Piece.Down", "Piece.Up" }, Presses(log));
        Assert.Equal(1, ui.Clicks);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void UiImageBlocksBoxesBelowOnlyAsARaycastTarget(bool raycastTarget, bool boxPressed)
    {
        using var s = Make();
        var log = new List<string>();
        Button(s, "Piece", Vector2.Zero, log);
        var canvasObj = s.Create("Canvas");
        canvasObj.AddComponent<Canvas>();
        var dim = s.Create("Dim", canvasObj);
        dim.AddComponent<RectTransform>().Stretch();
        dim.AddComponent<UiImage>().RaycastTarget = raycastTarget;
        Press(s, Centre);
        Release(s, Centre);
        // Two lines, down and up, mean the box took the press. When the image blocks it, the log
        // holds none.
        Assert.Equal(boxPressed, Presses(log).Count == 2);
    }

    /// <summary>
    /// The button reaches 84.375 px to each side, so 90 px in the fourth row is just outside.
    /// </summary>
    [Theory]
    // where the press begins and where it ends, relative to the button centre; clicks
    [InlineData(0f, 0f, 0f, 0f, 1)]
    [InlineData(0f, 0f, 0f, 200f, 0)]   // dragged off before the release
    [InlineData(0f, 200f, 0f, 0f, 0)]   // began elsewhere
    [InlineData(0f, 0f, 90f, 0f, 0)]    // released just beyond the right edge
    public void UiButtonClicksOnlyWhenAPressOnItIsReleasedOverIt(float dx0, float dy0, float dx1, float dy1, int clicks)
    {
        using var s = Make();
        var ui = MakeUi(s);
        Press(s, Centre + new Vector2(dx0, dy0));
        Release(s, Centre + new Vector2(dx1, dy1));
        Assert.Equal(clicks, ui.Clicks);
    }

    [Fact]
    public void ButtonClicksThroughItsChildImageButNotWhenNotInteractable()
    {
        using var s = Make();
        var ui = MakeUi(s);
        var label = s.Create("Label", ui.Btn);
        // The stretched image covers the button and is hit first, but it has no click handler, so
        // the click has to reach the button above it in the tree.
        label.AddComponent<RectTransform>().Stretch();
        label.AddComponent<UiImage>();
        Press(s, Centre);
        Release(s, Centre);
        Assert.Equal(1, ui.Clicks);

        ui.Button.Interactable = false;
        Press(s, Centre);
        Release(s, Centre);
        // The count stays at one, so the second press did not click.
        Assert.Equal(1, ui.Clicks);
    }

    [Fact]
    public void HigherCanvasTakesThePressAndAnInactiveCanvasTakesNone()
    {
        using var s = Make();
        var low = MakeUi(s, sortOrder: 1);
        var high = MakeUi(s, sortOrder: 5);
        // The canvas with the lowest order is made last, so creation order cannot explain the
        // result.
        var lowest = MakeUi(s, sortOrder: 0);
        Press(s, Centre);
        Release(s, Centre);
        Assert.Equal((0, 1, 0), (low.Clicks, high.Clicks, lowest.Clicks));

        high.Canvas.GameObject.SetActive(false);
        Press(s, Centre);
        Release(s, Centre);
        // With the highest canvas off, order 1 wins over order 0.
        Assert.Equal((1, 1, 0), (low.Clicks, high.Clicks, lowest.Clicks));
    }

    /// <summary>
    /// World x is camera x + (screen x - 270) / pixels per unit, and y is camera y + (480 - screen
    /// y) / pixels per unit. Fourth row: 1 + 100 / 100 = 2 and -2 + 200 / 100 = 0. In the last row
    /// size 5.69 gives 84.36 px per unit, so 270 px is 3.2 units.
    /// </summary>
    [Theory]
    // camera x, y, size; screen x, y; world x, y
    [InlineData(0f, 0f, 4.8f, 270f, 480f, 0f, 0f)]
    [InlineData(0f, 0f, 4.8f, 0f, 0f, -2.7f, 4.8f)]
    [InlineData(0f, 0f, 4.8f, 540f, 960f, 2.7f, -4.8f)]
    [InlineData(1f, -2f, 4.8f, 370f, 280f, 2f, 0f)]
    [InlineData(0f, 0f, 5.69f, 540f, 0f, 3.2f, 5.69f)]
    public void CameraConvertsBetweenScreenPixelsAndWorldUnits(float cx, float cy, float size, float sx, float sy, float wx, float wy)
    {
        using var s = Make();
        var cam = s.World.Camera;
        cam.Position = new Vector2(cx, cy);
        cam.OrthographicSize = size;
        var w = cam.ScreenToWorld(new Vector2(sx, sy));
        Assert.Equal(wx, w.X, 2);
        Assert.Equal(wy, w.Y, 2);
        // Converting the computed point back must return the starting pixel, so the two methods
        // are checked as inverses.
        var back = cam.WorldToScreen(w);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void DefaultGameCameraShowsSixPointFourUnitsAcross()
    {
        using var s = Make();
        s.World.Camera.OrthographicSize = 5.69f;
        // Half the width is 5.69 x 540 / 960 = 3.2, so the full view is 6.4 units wide.
        Assert.Equal(3.2f, s.World.Camera.HalfWidth, 2);
    }
}
