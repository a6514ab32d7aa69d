/*
 * Steps small headless worlds frame by frame and checks that what the engine keeps between frames
 * still matches the scene as it stands now. A typical test builds objects in a TestScene, lets a
 * step or a first read fill what is kept, changes one thing, then compares positions, logged
 * events or draw lists. Overlap and life-cycle tests read a shared log written by Recorder
 * components. The last test turns to cost: after a warm-up it measures the bytes that a run of
 * frames allocates on the test thread.
 */
using System.Numerics;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Engine.Tests;

/// <summary>
/// What the frame keeps from one frame to the next (world transforms, flat lists, overlaps of
/// boxes that stayed put, text lines) must never be stale, and a steady frame makes no garbage.
/// </summary>
public class SteadyFrameTests
{
    /// <summary>
    /// The names pick a case in the test's switch. "grandparent moved" has no label of its own and
    /// lands in the default case, so a new name added only here would also run the grandparent
    /// move.
    /// </summary>
    public static TheoryData<string> TransformChanges => new() { "parent moved", "parent scaled", "parent turned", "reparented", "grandparent moved" };

    [Theory]
    [MemberData(nameof(TransformChanges))]
    public void AChildsWorldPlaceFollowsEveryChangeAboveIt(string change)
    {
        using var s = new TestScene();
        var top = s.Create("Top");
        var mid = s.Create("Mid", top);
        var other = s.Create("Other");
        other.LocalPosition = new Vector3(-4f, 2f, 0f);
        var leaf = s.Create("Leaf", mid);
        leaf.LocalPosition = new Vector3(1f, 0f, 0f);
        s.Step();
        Assert.Equal(new Vector3(1f, 0f, 0f), leaf.Position); // read once, so it is kept

        Vector3 expected;
        switch (change)
        {
            case "parent moved":
                mid.LocalPosition = new Vector3(0f, 2f, 0f);
                expected = new Vector3(1f, 2f, 0f);
                break;
            case "parent scaled":
                mid.LocalScale = new Vector3(3f, 3f, 1f);
                expected = new Vector3(3f, 0f, 0f);
                break;
            case "parent turned":
                mid.LocalRotation = 90f;
                expected = new Vector3(0f, 1f, 0f);
                break;
            case "reparented":
                // With keepWorld false the leaf keeps its local (1, 0) and takes its place from
                // the new parent: (-4, 2) + (1, 0) = (-3, 2).
                leaf.SetParent(other, keepWorld: false);
                expected = new Vector3(-3f, 2f, 0f);
                break;
            default:
                top.LocalPosition = new Vector3(5f, 0f, 0f);
                expected = new Vector3(6f, 0f, 0f);
                break;
        }
        Assert.True(Vector3.Distance(expected, leaf.Position) < 1e-5f, $"{change}: {leaf.Position}");
        var box = leaf.AddComponent<BoxCollider2D>();
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), box.WorldCentre) < 1e-5f);
    }

    [Fact]
    public void ABoxCarriedByItsParentIntoATriggerIsReported()
    {
        using var s = new TestScene();
        var log = new List<string>();
        var slot = s.Create("Slot");
        slot.AddComponent<BoxCollider2D>().IsTrigger = true;
        slot.AddComponent(new Recorder(log, "Slot"));
        var tray = s.Create("Tray");
        tray.LocalPosition = new Vector3(4f, 0f, 0f);
        var piece = s.Create("Piece", tray);
        piece.AddComponent<BoxCollider2D>();
        // Quiet frames come first, so the piece is a box that stayed put before its parent carries
        // it; its own LocalPosition never changes here.
        s.Step(3);
        Assert.DoesNotContain("Slot.Enter:Piece", log);

        tray.LocalPosition = Vector3.Zero; // only the parent moves
        s.Step();
        Assert.Contains("Slot.Enter:Piece", log);

        slot.GetComponent<BoxCollider2D>()!.IsTrigger = false; // nothing moves; no trigger is left
        s.Step();
        Assert.Contains("Slot.Exit:Piece", log);
    }

    /// <summary>
    /// Many boxes, a few moving each frame in a fixed pseudo-random walk: the overlaps the system
    /// holds are exactly those a check of every pair finds, and each begin and end is told once.
    /// </summary>
    [Fact]
    public void OverlapsOfManyBoxesMatchACheckOfEveryPair()
    {
        using var s = new TestScene();
        var log = new List<string>();
        // The fixed seed makes each run take the same walk. Adding, dropping or reordering a call
        // to rng changes everything drawn after it.
        var rng = new Random(5);
        var boxes = new List<BoxCollider2D>();
        for (var i = 0; i < 60; i++)
        {
            var o = s.Create("B" + i);
            o.LocalPosition = new Vector3(rng.NextSingle() * 8f - 4f, rng.NextSingle() * 8f - 4f, 0f);
            var b = o.AddComponent<BoxCollider2D>();
            b.Size = new Vector2(0.3f + rng.NextSingle(), 0.3f + rng.NextSingle());
            b.IsTrigger = i % 3 == 0;
            o.AddComponent(new Recorder(log, "B" + i));
            boxes.Add(b);
        }
        // Holds the pairs reported as begun and not yet ended, built from log lines alone and
        // carried from frame to frame. A pair appears in both directions, as B0>B4 and B4>B0,
        // because both objects are told.
        var open = new HashSet<string>();
        for (var frame = 0; frame < 120; frame++)
        {
            for (var k = 0; k < 4; k++)
            {
                var o = boxes[rng.Next(boxes.Count)].GameObject;
                o.LocalPosition += new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, 0f);
            }
            // Flips one box on or off in frames 5, 22, 39 and so on up to 107. Switching a box off
            // must end its overlaps even if it did not move.
            if (frame % 17 == 5) boxes[rng.Next(boxes.Count)].Enabled ^= true;
            log.Clear();
            s.Step();
            foreach (var line in log)
            {
                // Splits at the first dot: "B3.Enter:B7" gives who "B3" and rest "Enter:B7", and
                // rest[6..] leaves "B7". Life-cycle lines such as "B3.Update" match neither prefix
                // and are passed over.
                var (who, rest) = (line[..line.IndexOf('.')], line[(line.IndexOf('.') + 1)..]);
                if (rest.StartsWith("Enter:", StringComparison.Ordinal)) Assert.True(open.Add(who + ">" + rest[6..]), $"frame {frame}: {line} twice");
                if (rest.StartsWith("Exit:", StringComparison.Ordinal)) Assert.True(open.Remove(who + ">" + rest[5..]), $"frame {frame}: {line} without an enter");
            }
            var expected = new HashSet<string>();
            foreach (var a in boxes)
            {
                foreach (var b in boxes)
                {
                    // The slow reference answer: two different, active boxes, at least one a
                    // trigger, that overlap now. It walks ordered pairs, so it yields both
                    // directions just as the log does.
                    if (a == b || !a.IsActiveAndEnabled || !b.IsActiveAndEnabled || (!a.IsTrigger && !b.IsTrigger) || !a.Overlaps(b)) continue;
                    expected.Add(a.Name + ">" + b.Name);
                }
            }
            Assert.True(expected.SetEquals(open), $"frame {frame}: {string.Join(" ", expected.Except(open))} missing, {string.Join(" ", open.Except(expected))} extra");
        }
    }

    [Fact]
    public void AnObjectMadeDuringUpdateStartsNextFrameAndABehaviourWithoutUpdateStillStarts()
    {
        using var s = new TestScene();
        var log = new List<string>();
        var maker = s.Create("Maker").AddComponent(new Recorder(log, "Maker"));
        maker.OnUpdate = r =>
        {
            if (r.World.Find("Made") != null) return;
            r.World.Create("Made").AddComponent(new Recorder(log, "Made"));
        };
        var still = s.Create("Still").AddComponent(new StartOnly(log));
        s.Step();
        // The filter drops Awake and OnEnable entries. Maker updates before Still starts, and
        // Made, created in that update, has neither started nor updated yet.
        Assert.Equal(new[] { "Maker.Start", "Maker.Update", "Still.Start" }, log.Where(l => l.EndsWith("Start") || l.EndsWith("Update")));
        log.Clear();
        s.Step(2);
        Assert.Equal(new[] { "Maker.Update", "Made.Start", "Made.Update", "Maker.Update", "Made.Update" }, log.Where(l => l.EndsWith("Start") || l.EndsWith("Update")));
        _ = still;
    }

    private sealed class StartOnly(List<string> log) : Component
    {
        protected internal override void Start() => log.Add("Still.Start");
    }

    [Fact]
    public void ATextIsLaidOutAgainWhenItsWordsOrItsWidthChange()
    {
        using var s = new TestScene();
        var canvas = s.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var label = s.Create("Label", canvas);
        var rt = label.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(400f, 100f);
        var text = label.AddComponent<UiText>();
        text.FontSize = 20f;
        text.Text = "one two three";
        s.Step();
        Assert.Equal(new[] { "one two three" }, Lines(s));

        // No step runs between this change and the next reading, so building the draw list must
        // itself notice new words, a new width or a new font size.
        text.Text = "one two three four five six seven eight nine ten eleven";
        Assert.True(Lines(s).Length > 1);
        rt.SizeDelta = new Vector2(2000f, 100f);
        Assert.Single(Lines(s));
        text.FontSize = 80f;
        Assert.True(Lines(s).Length > 1);
    }

    private static string[] Lines(TestScene s) =>
        s.World.BuildDrawList().Texts.Where(t => t.ObjectName == "Label").Select(t => t.Text).ToArray();

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var s = new TestScene(dir => PngFixture.Write(dir, "Pics/P", 40, 40));
        var sprite = s.World.Resources.LoadSprite("Pics/P");
        var counter = new int[2];
        for (var i = 0; i < 50; i++)
        {
            var o = s.Create("P" + i);
            // Ten columns and five rows, half a unit apart. i / 10 is whole-number division, so
            // box 23 sits in column 3, row 2, at (-1, 1).
            o.LocalPosition = new Vector3(i % 10 * 0.5f - 2.5f, i / 10 * 0.5f, 0f);
            o.AddComponent<SpriteRenderer>().Sprite = sprite;
            o.AddComponent<BoxCollider2D>().IsTrigger = i % 2 == 0;
            o.AddComponent(new Counter(counter));
        }
        var canvas = s.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var label = s.Create("Label", canvas);
        label.AddComponent<RectTransform>();
        label.AddComponent<UiText>().Text = "1234";
        label.AddComponent<UiImage>();
        var mover = s.World.Find("P3")!;
        var frame = 0;
        // A local function that is only called, never turned into a delegate, captures its
        // variables without a heap object, so the measuring itself adds no garbage.
        void Frame()
        {
            // One box moves across the others every frame, as a dragged piece does.
            frame++;
            // x swings between -3 and 3 in about 63 frames, at the height of the second row, so
            // the box meets others over and over.
            mover.LocalPosition = new Vector3(MathF.Sin(frame * 0.1f) * 3f, 0.5f, 0f);
            s.World.Step(TestScene.Dt);
            s.World.DrawFrame();
        }
        // Warm-up, nearly five full swings: lists can grow to size and one-time work is paid for
        // before counting starts.
        for (var i = 0; i < 300; i++) Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var overlapsBefore = counter[1];
        for (var i = 0; i < 200; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: without overlap events, the zero above would say nothing
        // about the path that reports them.
        Assert.True(counter[1] > overlapsBefore, "the moving box never crossed another");
    }

    /// <summary>Counts updates and overlap reports, allocating nothing.</summary>
    private sealed class Counter(int[] counts) : Component
    {
        protected internal override void Update() => counts[0]++;
        protected internal override void OnTriggerEnter(BoxCollider2D other) => counts[1]++;
        protected internal override void OnTriggerExit(BoxCollider2D other) => counts[1]++;
    }
}
