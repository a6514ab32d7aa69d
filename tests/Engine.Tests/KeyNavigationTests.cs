/*
 * Drives the focus ring with queued keys and gamepad input, one frame at a time, and checks which
 * object is focused, pressed or carried. Key queues one key and steps, so its effect can be read
 * as soon as it returns. Buttons carry a Recorder that writes pointer events to a shared list, and
 * Clicks reduces that list to the names that got a release. Guide and Follower stand in for a
 * game's drop places and draggable piece in the carrying test.
 */
using System.Numerics;
using PimboJigsaw.Engine.Input;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Engine.Tests;

/// <summary>The focus ring: reading order, arrows, presses through the pointer, carrying, and the gamepad standing in for keys.</summary>
public class KeyNavigationTests
{
    // 540 x 960 with orthographic size 4.8: 100 screen px per unit, world (0, 0) at screen (270, 480).
    private static TestScene Make()
    {
        var s = new TestScene();
        s.World.Camera.OrthographicSize = 4.8f;
        return s;
    }

    /// <summary>
    /// The Recorder is what makes a press visible to the test: it logs lines such as "A1.Up" under
    /// the button's own name.
    /// </summary>
    private static GameObject Button(TestScene s, string name, Vector2 at, List<string> log)
    {
        var o = s.Create(name);
        o.LocalPosition = new Vector3(at, 0f);
        var box = o.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(0.8f, 0.6f);
        o.AddComponent(new Recorder(log, name));
        return o;
    }

    /// <summary>
    /// Inside this class the simple name Key finds this method in an expression, so enum members
    /// need their namespace in front.
    /// </summary>
    private static void Key(TestScene s, Key k, KeyMods mods = KeyMods.None)
    {
        s.World.Keys.Queue(k, mods);
        s.Step();
    }

    /// <summary>
    /// Dropping the last three characters turns "A1.Up" into "A1". Lines ending in ".Update" do not
    /// match, so frame updates are not counted as clicks.
    /// </summary>
    private static List<string> Clicks(List<string> log) => log.Where(l => l.EndsWith(".Up")).Select(l => l[..^3]).ToList();

    /// <summary>A grid of buttons made in scrambled scene order: keys visit them row by row, left to right.</summary>
    private static (TestScene s, List<string> log) Grid()
    {
        // A1, A2 and B2 stand at heights 2.1, 1.95 and 2 and must still count as one row. Sorting
        // by exact height would give A1, B2, A2.
        var s = Make();
        var log = new List<string>();
        Button(s, "B2", new Vector2(1.5f, 2f), log);
        Button(s, "C1", new Vector2(-1.5f, -1f), log);
        Button(s, "A1", new Vector2(-1.5f, 2.1f), log);
        Button(s, "C2", new Vector2(1.5f, -1f), log);
        Button(s, "A2", new Vector2(0f, 1.95f), log);
        // A box over the whole screen only swallows presses: never focused.
        var back = s.Create("Backdrop");
        var backBox = back.AddComponent<BoxCollider2D>();
        // The view is 5.4 x 9.6 units, so 20 x 20 covers it, and the low tap order keeps the box
        // beneath the buttons.
        backBox.Size = new Vector2(20f, 20f);
        backBox.TapOrder = -10;
        s.Step();
        return (s, log);
    }

    [Fact]
    public void TabStepsInReadingOrderAndWrapsShiftTabGoesBack()
    {
        var (s, log) = Grid();
        using var _ = s;
        var f = s.World.Focus;
        Assert.False(f.Visible);
        Key(s, PimboJigsaw.Engine.Input.Key.Tab);
        Assert.True(f.Visible);
        Assert.Equal("A1", f.Focused?.Name);
        var seen = new List<string>();
        // The ring already stands on A1, so five steps pass the other four buttons and the fifth
        // wraps round to A1.
        for (var i = 0; i < 5; i++)
        {
            Key(s, PimboJigsaw.Engine.Input.Key.Tab);
            seen.Add(f.Focused!.Name);
        }
        Assert.Equal(new[] { "A2", "B2", "C1", "C2", "A1" }, seen);
        // Going back from the first button wraps the other way, to the last one.
        Key(s, PimboJigsaw.Engine.Input.Key.Tab, KeyMods.Shift);
        Assert.Equal("C2", f.Focused?.Name);
        // Nothing was pressed by moving the ring.
        Assert.Empty(Clicks(log));
        Assert.NotNull(s.World.Find(FocusNavigator.RingName));
    }

    /// <summary>
    /// C1 and C2 are equally far from A2 (1.5 sideways, 2.95 down). The expected C1 comes first in
    /// reading order.
    /// </summary>
    [Theory]
    [InlineData("A1", PimboJigsaw.Engine.Input.Key.Right, "A2")]
    [InlineData("A2", PimboJigsaw.Engine.Input.Key.Down, "C1")]
    [InlineData("B2", PimboJigsaw.Engine.Input.Key.Down, "C2")]
    [InlineData("C2", PimboJigsaw.Engine.Input.Key.Up, "B2")]
    [InlineData("C2", PimboJigsaw.Engine.Input.Key.Left, "C1")]
    public void ArrowsGoToTheNearestButtonThatWay(string from, Key key, string to)
    {
        var (s, _) = Grid();
        using var __ = s;
        Key(s, PimboJigsaw.Engine.Input.Key.Tab);
        // The first Tab put the ring on A1, and this loop walks on to the starting button. Ten
        // steps are two full rounds of five, so a name that is never reached ends the loop instead
        // of hanging the test.
        for (var i = 0; i < 10 && s.World.Focus.Focused?.Name != from; i++) Key(s, PimboJigsaw.Engine.Input.Key.Tab);
        Key(s, key);
        Assert.Equal(to, s.World.Focus.Focused?.Name);
    }

    [Fact]
    public void EnterPressesTheRingedButtonOnceAFrameThroughThePointerAndTheMouseHidesTheRing()
    {
        var (s, log) = Grid();
        using var _ = s;
        // The first key only shows the ring.
        Key(s, PimboJigsaw.Engine.Input.Key.Enter);
        Assert.Empty(Clicks(log));
        // One frame is enough for a whole click: the release is already in the log when this step
        // returns.
        Key(s, PimboJigsaw.Engine.Input.Key.Space);
        Assert.Equal(new[] { "A1" }, Clicks(log));
        // Mashed: a hundred presses in one frame press once.
        for (var i = 0; i < 100; i++) s.World.Keys.Queue(PimboJigsaw.Engine.Input.Key.Enter);
        s.Step();
        // The Space press and the hundred Enters make two clicks in all.
        Assert.Equal(2, Clicks(log).Count);
        // Presses are held off after a screen change, for the keys as for the mouse.
        s.World.Pointer.HoldOffPresses(0.3f);
        // This frame falls within the held-off time, so the count stays at two.
        Key(s, PimboJigsaw.Engine.Input.Key.Enter);
        Assert.Equal(2, Clicks(log).Count);
        // A move without a press is enough to hide the ring.
        s.World.Pointer.QueueMove(new Vector2(10f, 10f));
        s.Step();
        Assert.False(s.World.Focus.Visible);
        // Either outcome counts as hidden: the ring object is gone, or it is there but inactive.
        Assert.False(s.World.Find(FocusNavigator.RingName)?.ActiveSelf ?? false);
    }

    [Fact]
    public void ButtonsUnderAPanelAreNotReachedAndAUiButtonIsPressedToo()
    {
        using var s = Make();
        var log = new List<string>();
        Button(s, "Under", new Vector2(0f, 0f), log);
        var canvasObj = s.Create("Canvas");
        canvasObj.AddComponent<Canvas>();
        // The stretched image covers the whole canvas and so lies over the Under button. Ok is
        // made after it and stays reachable.
        var cover = s.Create("Cover", canvasObj);
        cover.AddComponent<RectTransform>().Stretch();
        cover.AddComponent<UiImage>();
        var ok = s.Create("Ok", canvasObj);
        var rt = ok.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(200f, 80f);
        var clicks = 0;
        ok.AddComponent<UiButton>().OnClick = () => clicks++;
        s.Step();
        Key(s, PimboJigsaw.Engine.Input.Key.Tab);
        // With one reachable button, a further Tab must leave the ring on it.
        Key(s, PimboJigsaw.Engine.Input.Key.Tab);
        Assert.Equal("Ok", s.World.Focus.Focused?.Name);
        Key(s, PimboJigsaw.Engine.Input.Key.Enter);
        Assert.Equal(1, clicks);
        Assert.Empty(Clicks(log));
    }

    /// <summary>
    /// Offers the same stops whatever is carried and always allows lifting. Stops is handed out as
    /// the live list, so a test can fill it after adding the component.
    /// </summary>
    private sealed class Guide : Component, ICarryGuide
    {
        public List<Vector2> Stops { get; } = new();
        public IReadOnlyList<Vector2> CarryStops(GameObject carried) => Stops;
        public bool MayLift => true;
    }

    /// <summary>
    /// Follows the pointer from press to release, as a dragged piece would. It moves in its own
    /// Update, so the carrying test steps once more before checking a place reached by arrow key.
    /// </summary>
    private sealed class Follower : Component
    {
        public bool Held;
        protected internal override void OnPointerDown() => Held = true;
        protected internal override void OnPointerUp() => Held = false;

        protected internal override void Update()
        {
            if (!Held) return;
            var p = World.Pointer.WorldPosition;
            GameObject.Position = new Vector3(p, 0f);
        }
    }

    /// <summary>
    /// Compares x and y with a tolerance, since the position has been through screen pixels and
    /// back, and names the object and both places on failure.
    /// </summary>
    private static void Near(Vector2 want, GameObject o) =>
        Assert.True(Vector2.Distance(want, new Vector2(o.Position.X, o.Position.Y)) < 1e-3f, $"{o.Name} at {o.Position}, not {want}");

    [Fact]
    public void ACarriedObjectGoesFromStopToStopAndEscapePutsItBack()
    {
        using var s = Make();
        var guide = s.Create("Guide").AddComponent<Guide>();
        guide.Stops.AddRange(new[] { new Vector2(-1f, 2f), new Vector2(1f, 2f), new Vector2(1f, 0f) });
        var piece = s.Create("Piece");
        piece.LocalPosition = new Vector3(0f, -2f, 0f);
        piece.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        piece.AddComponent<Focusable>().Carry = true;
        var follow = piece.AddComponent<Follower>();
        s.Step();
        Key(s, PimboJigsaw.Engine.Input.Key.Tab);
        Key(s, PimboJigsaw.Engine.Input.Key.Enter);
        Assert.True(follow.Held);
        Assert.Same(piece, s.World.Focus.Carrying);
        // From (0, -2) the nearest stop above is (1, 0), about 2.2 units away; the other two are
        // over 4 away.
        Key(s, PimboJigsaw.Engine.Input.Key.Up);
        s.Step();
        Near(new Vector2(1f, 0f), piece);
        // Up leads from (1, 0) to (1, 2), then Left to (-1, 2).
        Key(s, PimboJigsaw.Engine.Input.Key.Up);
        Key(s, PimboJigsaw.Engine.Input.Key.Left);
        s.Step();
        Near(new Vector2(-1f, 2f), piece);
        // Escape puts it back where it was lifted, and is not the back key this frame.
        var backs = 0;
        // The expression counts the call and returns true. A count of zero below shows that the
        // carry used up the Escape.
        s.Create("Back").AddComponent<BackTarget>().Close = () => ++backs > 0;
        Key(s, PimboJigsaw.Engine.Input.Key.Escape);
        s.Step();
        Assert.Equal(0, backs);
        Assert.False(follow.Held);
        Assert.Null(s.World.Focus.Carrying);
        Near(new Vector2(0f, -2f), piece);
        // Lifted again and put down with Enter where it is carried to.
        Key(s, PimboJigsaw.Engine.Input.Key.Enter);
        Key(s, PimboJigsaw.Engine.Input.Key.Up);
        Key(s, PimboJigsaw.Engine.Input.Key.Enter);
        Assert.False(follow.Held);
        Near(new Vector2(1f, 0f), piece);
    }

    [Fact]
    public void TheGamepadStandsInForTheKeysAndLetsGoWhenUnplugged()
    {
        using var s = Make();
        var pad = s.World.Gamepad;
        var keys = s.World.Keys;
        pad.SetConnected(true);
        var seen = new List<Key>();
        // Presses are gathered after every step, so a test can look at several frames together.
        void Frame()
        {
            s.Step();
            seen.AddRange(keys.Presses.Select(p => p.Key));
        }
        // Each button is down for one frame and up in the next. Exactly one key over both frames
        // shows that the release adds no press.
        foreach (var (b, k) in new[] { (PadButton.A, Input.Key.Enter), (PadButton.B, Input.Key.Escape), (PadButton.Start, Input.Key.P), (PadButton.LeftShoulder, Input.Key.PageUp), (PadButton.RightShoulder, Input.Key.PageDown), (PadButton.Down, Input.Key.Down) })
        {
            seen.Clear();
            pad.QueueButton(b, true);
            Frame();
            pad.QueueButton(b, false);
            Frame();
            Assert.Equal(new[] { k }, seen);
        }
        // Y held is H held (peek), not a press.
        seen.Clear();
        pad.QueueButton(PadButton.Y, true);
        Frame();
        Assert.Empty(seen);
        Assert.True(keys.IsHeld(Input.Key.H));
        // The stick leans: one press, then the held key's repeat.
        pad.SetStick(new Vector2(0.9f, 0.1f));
        Frame();
        Assert.Equal(new[] { Input.Key.Right }, seen);
        for (var i = 0; i < 30; i++) Frame();
        // The count includes the first press, so two means at least one repeat within the 30
        // frames.
        Assert.True(seen.Count(k => k == Input.Key.Right) >= 2);
        // Unplugged: everything it held is let go, and no more repeats.
        pad.SetConnected(false);
        Frame();
        Assert.False(keys.IsHeld(Input.Key.H));
        seen.Clear();
        // Sixty frames are twice the span that brought a repeat above, so a key still held would
        // show.
        for (var i = 0; i < 60; i++) Frame();
        Assert.Empty(seen);
    }

    [Fact]
    public void CtrlQQuitsInAnOrderlyWay()
    {
        using var s = Make();
        var quit = 0;
        s.World.Quitting += () => quit++;
        // Q without Ctrl must not quit.
        Key(s, PimboJigsaw.Engine.Input.Key.Q);
        Assert.Equal(0, quit);
        Key(s, PimboJigsaw.Engine.Input.Key.Q, KeyMods.Ctrl);
        Assert.Equal(1, quit);
        Assert.True(s.World.QuitRequested);
    }

    [Fact]
    public void WhenItsButtonGoesTheRingGoesToTheNearestOnTheSameScreenAndToTheFirstOnANewOne()
    {
        using var s = Make();
        var log = new List<string>();
        var first = s.Create("First");
        foreach (var (name, at) in new[] { ("F1", new Vector2(-1.5f, 2f)), ("F2", new Vector2(1.5f, 2f)), ("F3", new Vector2(1.5f, -2f)) })
            Button(s, name, at, log).SetParent(first, keepWorld: true);
        var second = s.Create("Second");
        foreach (var (name, at) in new[] { ("S1", new Vector2(-1.5f, 3f)), ("S2", new Vector2(1.5f, -3f)) })
            Button(s, name, at, log).SetParent(second, keepWorld: true);
        // S1 stands higher than F1 and would come first in reading order, so the second screen has
        // to be inactive before the first Tab.
        second.SetActive(false);
        s.Step();
        Key(s, PimboJigsaw.Engine.Input.Key.Tab);
        Key(s, PimboJigsaw.Engine.Input.Key.Tab);
        Assert.Equal("F2", s.World.Focus.Focused?.Name);
        // Out of reach on the same screen: the nearest one there.
        s.World.Find("F2")!.GetComponent<BoxCollider2D>()!.Enabled = false;
        s.Step();
        Assert.Equal("F1", s.World.Focus.Focused?.Name);
        // The screen goes and another comes: its first button, wherever the old one was.
        first.SetActive(false);
        second.SetActive(true);
        s.Step();
        Assert.Equal("S1", s.World.Focus.Focused?.Name);
    }
}
