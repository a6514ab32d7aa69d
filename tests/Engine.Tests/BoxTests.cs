/*
 * Covers how BoxCollider2D takes its size from a sprite and how the world reports trigger
 * overlaps. The fitting tests load small generated pictures and compare the box with sizes worked
 * out from pixels and pivot. The overlap tests place objects built by Boxed, step the scene and
 * read the shared log that their Recorders write to. Reports come out of a step, so a change to a
 * box or its object shows in the log only after the next Step.
 */
using System.Numerics;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Engine.Tests;

/// <summary>Boxes fitted to sprites, and trigger overlap reports.</summary>
public class BoxTests
{
    /// <summary>
    /// Odd has a pivot away from its centre and Plain has none on record, so the two cover both
    /// ways of placing a box.
    /// </summary>
    private static TestScene WithPicture() => new(dir =>
    {
        PngFixture.Write(dir, "Pieces/Odd", 100, 60);
        PngFixture.Write(dir, "Pieces/Plain", 80, 40);
        PngFixture.WritePivots(dir, ("Pieces/Odd", new Vector2(25f, 50f)));
    });

    [Fact]
    public void BoxAddedToAnObjectWithASpriteFitsThePictureAroundItsPivot()
    {
        using var s = WithPicture();
        var sprite = s.World.Resources.LoadSprite("Pieces/Odd");
        Assert.NotNull(sprite);
        var o = s.Create("Piece");
        o.LocalPosition = new Vector3(1f, 2f, 0f);
        // The sprite must be set before the box is added, because the box is fitted as it joins
        // the object.
        o.AddComponent<SpriteRenderer>().Sprite = sprite;
        var box = o.AddComponent<BoxCollider2D>();

        // 100 x 60 px at 200 px per unit; the pivot sits 25 px from the left and 50 px from the top,
        // so the picture's centre is 25 px right of and 20 px above the object's position.
        Assert.Equal(0.5f, box.Size.X, 5);
        Assert.Equal(0.3f, box.Size.Y, 5);
        Assert.Equal(0.125f, box.Offset.X, 5);
        Assert.Equal(0.1f, box.Offset.Y, 5);
        // The centre is (1 + 0.125, 2 + 0.1) and the half size (0.25, 0.15), which gives x from
        // 0.875 to 1.375 and y from 1.95 to 2.25.
        var (min, max) = box.WorldBounds();
        Assert.Equal(0.875f, min.X, 5);
        Assert.Equal(1.95f, min.Y, 5);
        Assert.Equal(1.375f, max.X, 5);
        Assert.Equal(2.25f, max.Y, 5);

        // Scale stretches the offset as well as the size: the centre moves to (1.25, 2.2) and the
        // half size becomes (0.5, 0.3). The bounds must follow without a new fit.
        o.LocalScale = new Vector3(2f, 2f, 1f);
        (min, max) = box.WorldBounds();
        Assert.Equal(0.75f, min.X, 5);
        Assert.Equal(1.75f, max.X, 5);
        Assert.Equal(1.9f, min.Y, 5);
        Assert.Equal(2.5f, max.Y, 5);
    }

    [Fact]
    public void PictureWithoutAPivotIsCentredAndABoxAddedBeforeThePictureCanBeFittedLater()
    {
        using var s = WithPicture();
        var o = s.Create("Piece");
        var box = o.AddComponent<BoxCollider2D>();
        // With no sprite to fit, a box starts as 1 x 1. The overlap tests below rely on this size.
        Assert.Equal(Vector2.One, box.Size);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = s.World.Resources.LoadSprite("Pieces/Plain");
        box.FitToSprite();
        // 80 x 40 px at 200 px per unit is 0.4 x 0.2, and without a pivot the box is centred on
        // the object.
        Assert.Equal(new Vector2(0.4f, 0.2f), box.Size);
        Assert.Equal(Vector2.Zero, box.Offset);
    }

    [Fact]
    public void MissingPictureLoadsAsNullAndIsLoggedOnce()
    {
        using var s = WithPicture();
        Assert.Null(s.World.Resources.LoadSprite("Pieces/Nope"));
        // The second load must return null again without adding a second line to the log.
        Assert.Null(s.World.Resources.LoadSprite("Pieces/Nope"));
        Assert.Single(s.World.Log.Lines, l => l.Contains("resource missing: Pieces/Nope", StringComparison.Ordinal));
    }

    /// <summary>
    /// Objects made here have no sprite, so their boxes are 1 x 1 and two of them overlap when
    /// their centres are less than 1 apart on both axes. All Recorders of a test share one log,
    /// each under its object's name.
    /// </summary>
    private static GameObject Boxed(TestScene s, string name, float x, bool trigger, List<string> log)
    {
        var o = s.Create(name);
        o.LocalPosition = new Vector3(x, 0f, 0f);
        var b = o.AddComponent<BoxCollider2D>();
        b.IsTrigger = trigger;
        o.AddComponent(new Recorder(log, name));
        return o;
    }

    /// <summary>
    /// Keeps the enter and exit lines only, so whatever else a Recorder logs cannot upset the
    /// counts.
    /// </summary>
    private static List<string> Overlaps(List<string> log) => log.Where(l => l.Contains(".Enter:") || l.Contains(".Exit:")).ToList();

    [Fact]
    public void EnterAndExitAreReportedOnceEachToBothSidesWithTheOtherObject()
    {
        using var s = new TestScene();
        var log = new List<string>();
        var slot = Boxed(s, "Slot", 0f, trigger: true, log);
        var piece = Boxed(s, "Piece", 3f, trigger: false, log);
        s.Step();
        Assert.Empty(Overlaps(log));

        piece.LocalPosition = new Vector3(0.5f, 0.5f, 0f);
        // Several frames pass with the boxes together, which shows that an enter is not repeated.
        // Both sides of the comparison are put in order, as which object hears first is not part
        // of the rule.
        s.Step(5);
        Assert.Equal(new[] { "Piece.Enter:Slot", "Slot.Enter:Piece" }, Overlaps(log).Order());

        // At 0.9 the boxes still share a strip 0.1 wide.
        piece.LocalPosition = new Vector3(0.9f, 0f, 0f); // still overlapping: nothing new
        s.Step(3);
        Assert.Equal(2, Overlaps(log).Count);

        piece.LocalPosition = new Vector3(3f, 0f, 0f);
        s.Step(5);
        // The log was not cleared, so the two enters from before stand beside the two exits.
        Assert.Equal(new[] { "Slot.Enter:Piece", "Piece.Enter:Slot", "Slot.Exit:Piece", "Piece.Exit:Slot" }.Order(), Overlaps(log).Order());
        Assert.Equal(0, s.World.Triggers.OverlapCount);
        _ = slot;
    }

    /// <summary>
    /// The names must match the case labels in the test below. "trigger and box overlapping" has no
    /// label there, because it is the starting layout unchanged.
    /// </summary>
    public static TheoryData<string, bool> Pairs => new()
    {
        // case, reported
        { "trigger and box overlapping", true },
        { "two triggers overlapping", true },
        { "two plain boxes overlapping", false },
        { "edges touching", false },
        { "corners touching", false },
        { "one box disabled", false },
        { "one object inactive", false },
        { "one object under an inactive parent", false },
        { "two boxes on the same object", false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void OnlyEnabledBoxesOnActiveObjectsThatTrulyOverlapWithATriggerAreReported(string @case, bool reported)
    {
        using var s = new TestScene();
        var log = new List<string>();
        // A spans -0.5 to 0.5 and B spans 0 to 1 in x, so they overlap by half a unit until a case
        // changes something.
        var a = Boxed(s, "A", 0f, trigger: true, log);
        var b = Boxed(s, "B", 0.5f, trigger: false, log);
        switch (@case)
        {
            case "two triggers overlapping":
                b.GetComponent<BoxCollider2D>()!.IsTrigger = true;
                break;
            case "two plain boxes overlapping":
                a.GetComponent<BoxCollider2D>()!.IsTrigger = false;
                break;
            case "edges touching":
                // B now begins at x = 0.5, just where A ends. The 0.3 in y keeps them side by
                // side, so they share part of an edge but no area.
                b.LocalPosition = new Vector3(1f, 0.3f, 0f);
                break;
            case "corners touching":
                // The boxes meet only in the point (0.5, 0.5).
                b.LocalPosition = new Vector3(1f, 1f, 0f);
                break;
            case "one box disabled":
                b.GetComponent<BoxCollider2D>()!.Enabled = false;
                break;
            case "one object inactive":
                b.SetActive(false);
                break;
            case "one object under an inactive parent":
                var parent = s.Create("Parent");
                // B itself stays active here; only its parent is switched off, so the check must
                // look up the tree.
                b.SetParent(parent);
                parent.SetActive(false);
                break;
            case "two boxes on the same object":
                // B goes away so that the only possible pair is A's trigger and the second, plain
                // box on A.
                s.World.Destroy(b);
                a.AddComponent<BoxCollider2D>();
                break;
        }
        s.Step(3);
        Assert.Equal(reported, Overlaps(log).Count == 2);
        // The line above would also pass an unreported case with one or three lines, so silence is
        // checked on its own.
        if (!reported) Assert.Empty(Overlaps(log));
    }

    [Fact]
    public void DisablingOrDeactivatingABoxEndsItsOverlapsAndBringingItBackBeginsThemAgain()
    {
        using var s = new TestScene();
        var log = new List<string>();
        var slot = Boxed(s, "Slot", 0f, trigger: true, log);
        var piece = Boxed(s, "Piece", 0.5f, trigger: false, log);
        var box = piece.GetComponent<BoxCollider2D>()!;
        s.Step();
        Assert.Equal(2, Overlaps(log).Count);
        log.Clear();

        // Only the box is off and its object is still active, so both sides hear the exit.
        box.Enabled = false;
        s.Step();
        Assert.Equal(new[] { "Piece.Exit:Slot", "Slot.Exit:Piece" }, Overlaps(log).Order());
        log.Clear();
        box.Enabled = true;
        s.Step();
        Assert.Equal(new[] { "Piece.Enter:Slot", "Slot.Enter:Piece" }, Overlaps(log).Order());
        log.Clear();

        // A deactivated object hears nothing; the other side learns the overlap ended.
        piece.SetActive(false);
        s.Step();
        Assert.Equal(new[] { "Slot.Exit:Piece" }, Overlaps(log));
        log.Clear();
        piece.SetActive(true);
        s.Step();
        Assert.Equal(new[] { "Piece.Enter:Slot", "Slot.Enter:Piece" }, Overlaps(log).Order());
        log.Clear();

        // Destroying works like deactivating: only the slot hears the exit, and no overlap may
        // stay on the books for the lost object.
        s.World.Destroy(piece);
        s.Step();
        Assert.Equal(new[] { "Slot.Exit:Piece" }, Overlaps(log));
        Assert.Equal(0, s.World.Triggers.OverlapCount);
        _ = slot;
    }

    [Fact]
    public void OverlapIsReportedInTheFrameATweenBringsTheBoxesTogether()
    {
        using var s = new TestScene();
        var log = new List<string>();
        Boxed(s, "Slot", 0f, trigger: true, log);
        var piece = Boxed(s, "Piece", 2f, trigger: false, log);
        s.World.Tweens.MoveTo(piece, new Vector2(0f, 0f), 60f); // 2 units in 2 frames
        s.Step();
        // After one frame the piece is at x = 1, where the edges only touch, so nothing is due
        // yet.
        Assert.Empty(Overlaps(log));
        s.Step();
        // The second frame brings it to x = 0. The enters are there after that same step, so
        // overlaps have to be checked after the tweens have moved things.
        Assert.Equal(2, Overlaps(log).Count);
    }
}
