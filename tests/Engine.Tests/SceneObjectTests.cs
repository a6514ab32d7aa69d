/*
 * Checks the object tree of a scene: activity, parenting, transform arithmetic, lookup, and the
 * order of lifecycle callbacks. Most tests act on objects and read the result straight away,
 * because these operations take effect without a frame passing; the destroy test also steps the
 * world to show that nothing continues afterwards. Callback order is observed through Recorder
 * components that append "name.Callback" to a shared list, which a test clears when earlier
 * entries would get in the way. Every test creates and disposes its own scene.
 */
using System.Numerics;
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Engine.Tests;

/// <summary>Scene objects: activity, the tree, transforms, re-parenting, templates, destruction and scene loads.</summary>
public class SceneObjectTests
{
    /// <summary>
    /// Compares by distance, because rotation goes through floating-point trigonometry and rarely
    /// gives exact values. The message shows both vectors, which a bare Assert.True would hide.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// ActiveSelf is the object's own switch, while ActiveInHierarchy also depends on its
    /// ancestors. Switching A off leaves B's own switch on, so B and C come back when A does.
    /// </summary>
    [Fact]
    public void ActiveInHierarchyNeedsEveryAncestorActive()
    {
        using var s = new TestScene();
        var a = s.Create("A");
        var b = s.Create("B", a);
        var c = s.Create("C", b);

        a.SetActive(false);
        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
        Assert.False(b.ActiveInHierarchy);
        Assert.False(c.ActiveInHierarchy);

        a.SetActive(true);
        b.SetActive(false);
        Assert.True(a.ActiveInHierarchy);
        Assert.False(c.ActiveInHierarchy);
        Assert.True(c.ActiveSelf);
    }

    /// <summary>
    /// Both sides of the link must change together: the child's Parent and the old and new parents'
    /// Children. An object without a parent is listed in World.Roots.
    /// </summary>
    [Fact]
    public void ParentAndChildrenFollowSetParent()
    {
        using var s = new TestScene();
        var a = s.Create("A");
        var b = s.Create("B");
        var c = s.Create("C", a);
        Assert.Same(a, c.Parent);
        Assert.Equal(new[] { c }, a.Children);

        c.SetParent(b);
        Assert.Same(b, c.Parent);
        Assert.Empty(a.Children);
        Assert.Equal(new[] { c }, b.Children);

        c.SetParent(null);
        Assert.Null(c.Parent);
        Assert.Contains(c, s.World.Roots);
        // An object cannot be its own parent. Once B hangs below C, putting C below B would close
        // a loop, so that is refused too.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        b.SetParent(c);
        Assert.Throws<InvalidOperationException>(() => c.SetParent(b));
    }

    /// <summary>
    /// The child's local position is scaled, then rotated counterclockwise in degrees, then moved
    /// by the parent's position. In the fifth row (1, 0) becomes (2, 0) by scale, (0, 2) by the
    /// quarter turn, and (10, 2) after the move. Another order would give a different point.
    /// </summary>
    [Theory]
    // parent x, y, rotation, uniform scale; child local x, y; expected world x, y
    [InlineData(0f, 0f, 0f, 1f, 3f, 4f, 3f, 4f)]
    [InlineData(1f, 2f, 0f, 1f, 3f, 4f, 4f, 6f)]
    [InlineData(1f, 2f, 0f, 2f, 3f, 4f, 7f, 10f)]
    [InlineData(0f, 0f, 90f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(10f, 0f, 90f, 2f, 1f, 0f, 10f, 2f)]
    [InlineData(0f, 0f, 180f, 0.5f, 2f, 2f, -1f, -1f)]
    public void WorldPositionUsesParentPositionRotationAndScale(float px, float py, float rot, float scale, float lx, float ly, float wx, float wy)
    {
        using var s = new TestScene();
        var parent = s.Create("P");
        parent.LocalPosition = new Vector3(px, py, 5f);
        parent.LocalRotation = rot;
        parent.LocalScale = new Vector3(scale, scale, 1f);
        var child = s.Create("C", parent);
        child.LocalPosition = new Vector3(lx, ly, 1f);

        // Depth follows the same path with a Z scale of 1 and no turn, so 5 + 1 gives 6 in each
        // row.
        Near(new Vector3(wx, wy, 6f), child.Position);

        // Setting the world position writes the local position back through the same transform.
        child.Position = new Vector3(wx, wy, 6f);
        Near(new Vector3(lx, ly, 1f), child.LocalPosition);
    }

    /// <summary>
    /// Axes are handled separately. The position becomes (1·2, 1·3), and the world scale is the
    /// product per axis: 2·0.5 = 1 and 3·2 = 6.
    /// </summary>
    [Fact]
    public void NonUniformScaleOfTheParentScalesEachAxis()
    {
        using var s = new TestScene();
        var p = s.Create("P");
        p.LocalScale = new Vector3(2f, 3f, 1f);
        var c = s.Create("C", p);
        c.LocalPosition = new Vector3(1f, 1f, 0f);
        c.LocalScale = new Vector3(0.5f, 2f, 1f);
        Near(new Vector3(2f, 3f, 0f), c.Position);
        Near(new Vector3(1f, 6f, 1f), c.LossyScale);
    }

    /// <summary>
    /// Keeping the world pose means new local values. The world rotation is 30 + 10 = 40 degrees,
    /// so under a parent turned by -45 the local one must be 85; the world scale of 3 needs a local
    /// 6 under a parent scaled by 0.5.
    /// </summary>
    [Fact]
    public void SetParentKeepingWorldKeepsWorldPositionRotationAndScale()
    {
        using var s = new TestScene();
        var from = s.Create("From");
        from.LocalPosition = new Vector3(1f, 1f, 0f);
        from.LocalRotation = 30f;
        from.LocalScale = new Vector3(2f, 2f, 1f);
        var to = s.Create("To");
        to.LocalPosition = new Vector3(-3f, 2f, 1f);
        to.LocalRotation = -45f;
        to.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var c = s.Create("C", from);
        c.LocalPosition = new Vector3(1f, 2f, 3f);
        c.LocalRotation = 10f;
        c.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        // Read before the move, since these are computed from the current parent and would
        // otherwise describe the new one.
        var pos = c.Position;
        var rot = c.Rotation;
        var scale = c.LossyScale;

        c.SetParent(to, keepWorld: true);

        Near(pos, c.Position);
        Assert.Equal(rot, c.Rotation, 3);
        Near(scale, c.LossyScale);
        // Guards against a SetParent that changes nothing: the local position has to differ under
        // the new parent.
        Assert.NotEqual(new Vector3(1f, 2f, 3f), c.LocalPosition);

        // And back to the scene root: the world values are now the local ones.
        c.SetParent(null, keepWorld: true);
        Near(pos, c.LocalPosition);
        Assert.Equal(rot, c.LocalRotation, 3);
        Near(scale, c.LocalScale);
    }

    /// <summary>
    /// The opposite choice: local values stay bit for bit, hence the exact comparisons, and the
    /// object jumps in the world. (1, 0) doubles to (2, 0), turns to (0, 2), and lands at (5, 7).
    /// </summary>
    [Fact]
    public void SetParentWithoutKeepingWorldKeepsTheLocalValues()
    {
        using var s = new TestScene();
        var to = s.Create("To");
        to.LocalPosition = new Vector3(5f, 5f, 0f);
        to.LocalScale = new Vector3(2f, 2f, 1f);
        to.LocalRotation = 90f;
        var c = s.Create("C");
        c.LocalPosition = new Vector3(1f, 0f, 0f);
        c.LocalRotation = 15f;
        c.LocalScale = new Vector3(3f, 3f, 1f);

        c.SetParent(to, keepWorld: false);

        Assert.Equal(new Vector3(1f, 0f, 0f), c.LocalPosition);
        Assert.Equal(15f, c.LocalRotation);
        Assert.Equal(new Vector3(3f, 3f, 1f), c.LocalScale);
        Near(new Vector3(5f, 7f, 0f), c.Position);
    }

    /// <summary>
    /// Two objects are skipped for different reasons: one is switched off itself, the other only
    /// sits below an inactive parent. With includeInactive both count, which makes four.
    /// </summary>
    [Fact]
    public void FindSkipsInactiveObjectsAndTakesTheFirstInSceneOrder()
    {
        using var s = new TestScene();
        var hidden = s.Create("Btn");
        hidden.SetActive(false);
        var parent = s.Create("Panel");
        var underInactive = s.Create("Btn", parent);
        parent.SetActive(false);
        var visible = s.Create("Btn");
        var second = s.Create("Btn");

        Assert.Same(visible, s.World.Find("Btn"));
        Assert.Equal(new[] { visible, second }, s.World.FindAll("Btn"));
        Assert.Equal(4, s.World.FindAll("Btn", includeInactive: true).Count());
        Assert.Null(s.World.Find("Nobody"));
        _ = underInactive;
    }

    /// <summary>
    /// Components added inside the template's build function get no Awake until that function has
    /// returned, which is why "built" comes first. Afterwards each object gets Awake and OnEnable
    /// as a pair, parents before children and siblings in creation order.
    /// </summary>
    [Fact]
    public void TemplateBuildsTheWholeTreeBeforeAnyAwakeThenWakesInSceneOrder()
    {
        using var s = new TestScene();
        var log = new List<string>();
        var seenAtAwake = new List<string>();
        var template = new Template("Screen", (w, parent) =>
        {
            var root = w.Create("Root", parent);
            root.AddComponent(new Recorder(log, "root"));
            var a = w.Create("A", root);
            a.AddComponent(new Recorder(log, "a"));
            var a1 = w.Create("A1", a);
            // Placed on the deepest object, which is created before B, so seeing B from its Awake
            // proves that waking did not start during the build.
            a1.AddComponent(new TreeProbe(seenAtAwake));
            a1.AddComponent(new Recorder(log, "a1"));
            var b = w.Create("B", root);
            b.AddComponent(new Recorder(log, "b"));
            log.Add("built");
            return root;
        });

        var screen = s.World.Instantiate(template);

        Assert.Equal(new[]
        {
            "built",
            "root.Awake", "root.OnEnable",
            "a.Awake", "a.OnEnable",
            "a1.Awake", "a1.OnEnable",
            "b.Awake", "b.OnEnable",
        }, log);
        // Awake of a deep object already sees its later siblings: the tree was complete.
        Assert.Equal(new[] { "Root", "A", "A1", "B" }, seenAtAwake);
        Assert.Equal("Root", screen.Name);
    }

    /// <summary>
    /// Works only two levels below the root, as it climbs exactly two parents and then lists the
    /// whole tree from there.
    /// </summary>
    private sealed class TreeProbe(List<string> seen) : Component
    {
        protected internal override void Awake()
        {
            var root = GameObject.Parent!.Parent!;
            seen.AddRange(root.SelfAndDescendants().Select(o => o.Name));
        }
    }

    /// <summary>
    /// Switching the child off inside the build function happens before waking starts, so not even
    /// Awake runs. The first activation then delivers both callbacks, in order.
    /// </summary>
    [Fact]
    public void TemplateChildrenBuiltInactiveWakeOnlyWhenActivated()
    {
        using var s = new TestScene();
        var log = new List<string>();
        GameObject? hidden = null;
        s.World.Instantiate(new Template("T", (w, p) =>
        {
            var root = w.Create("Root", p);
            hidden = w.Create("Hidden", root);
            hidden.AddComponent(new Recorder(log, "h"));
            hidden.SetActive(false);
            return root;
        }));
        Assert.Empty(log);
        hidden!.SetActive(true);
        Assert.Equal(new[] { "h.Awake", "h.OnEnable" }, log);
    }

    /// <summary>
    /// The whole subtree is disabled before any part of it is destroyed, so an OnDestroy handler
    /// runs when its relatives are already disabled. The log order shows this as two passes, each
    /// parent first.
    /// </summary>
    [Fact]
    public void DestroyRemovesTheSubtreeWithOnDisableThenOnDestroyAndStopsItsRoutinesAndTweens()
    {
        using var s = new TestScene();
        var log = new List<string>();
        var root = s.Create("Root");
        var rootRec = root.AddComponent(new Recorder(log, "root"));
        var child = s.Create("Child", root);
        var childRec = child.AddComponent(new Recorder(log, "child"));
        var other = s.Create("Other");
        other.AddComponent(new Recorder(log, "other"));
        s.Step();
        var steps = 0;
        // The routine ticks once right here, so the later comparison uses a stored count instead
        // of zero.
        var routine = childRec.StartRoutine(Forever(() => steps++));
        var tweenEnded = false;
        // The tween has had no frame to run before the destroy, so the child must still be at the
        // origin at the end, and the completion callback must not fire.
        var tween = s.World.Tweens.MoveTo(child, new Vector2(10f, 0f), 1f).OnComplete(() => tweenEnded = true);
        // Drops the entries from waking and from the first frame, leaving only what Destroy
        // causes.
        log.Clear();

        s.World.Destroy(root);

        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable", "root.OnDestroy", "child.OnDestroy" }, log);
        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(root, s.World.Roots);
        Assert.Null(s.World.Find("Child"));
        Assert.Equal(new[] { "Other" }, s.World.AllObjects().Select(o => o.Name));
        Assert.True(routine.IsDone);
        Assert.True(tween.IsDone);

        var stepsBefore = steps;
        log.Clear();
        // Thirty frames give a leftover routine time to show itself, while the unrelated object
        // keeps updating.
        s.Step(30);
        Assert.Equal(stepsBefore, steps);
        Assert.False(tweenEnded);
        Assert.All(log, l => Assert.StartsWith("other.", l));
        Assert.Equal(Vector3.Zero, child.LocalPosition);

        // A second destroy of the same object does nothing.
        log.Clear();
        s.World.Destroy(root);
        Assert.Empty(log);
        _ = rootRec;
    }

    /// <summary>
    /// Has no end of its own; it stops only when the engine stops it, which is what the destroy
    /// test relies on.
    /// </summary>
    private static System.Collections.IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    /// <summary>
    /// The flag is set on the root alone, yet its child survives as well. Objects without it are
    /// destroyed with their callbacks, and the new screen is listed after the kept root.
    /// </summary>
    [Fact]
    public void LoadSceneKeepsObjectsThatSurviveSceneLoads()
    {
        using var s = new TestScene();
        var log = new List<string>();
        var keep = s.Create("Module");
        keep.SurvivesSceneLoads = true;
        var keptChild = s.Create("ModuleChild", keep);
        var old = s.Create("OldScreen");
        old.AddComponent(new Recorder(log, "old"));

        var root = s.World.LoadScene(new Template("Next", (w, p) => w.Create("NextScreen", p)));

        Assert.True(old.IsDestroyed);
        Assert.Contains("old.OnDestroy", log);
        Assert.False(keep.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.Equal(new[] { "Module", "NextScreen" }, s.World.Roots.Select(r => r.Name));
        Assert.Same(root, s.World.Find("NextScreen"));
    }
}
