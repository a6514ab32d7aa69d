/*
 * Pins down when a component's handlers run, by adding Recorders to objects and comparing their
 * shared log line by line. Awake and OnEnable come at once when a component is added to an active
 * object, while Start waits for the next frame and precedes the first Update. Switching an object
 * or component off and on gives OnDisable and OnEnable without a step. The tests therefore mix
 * direct calls with Step, and the order of both decides the expected log.
 */
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Engine.Tests;

/// <summary>The exact order of component life-cycle calls, and that one failing handler does not stop the frame.</summary>
public class LifecycleTests
{
    [Fact]
    public void FullLifeOfAComponentOnAnActiveObject()
    {
        using var s = new TestScene();
        var log = new List<string>();
        var o = s.Create("O");
        var r = o.AddComponent(new Recorder(log, "r"));
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, log);

        s.Step();
        s.Step();
        o.SetActive(false);
        s.Step(); // nothing while inactive
        o.SetActive(true);
        s.Step();
        r.Enabled = false;
        s.Step(); // nothing while disabled
        r.Enabled = true;
        s.Step();
        s.World.Destroy(o);
        s.Step();

        // Start appears once: neither switching the object nor the component off and on brings it
        // back. Destroying an enabled component ends with OnDisable before OnDestroy.
        Assert.Equal(new[]
        {
            "r.Awake", "r.OnEnable",
            "r.Start", "r.Update",
            "r.Update",
            "r.OnDisable",
            "r.OnEnable",
            "r.Update",
            "r.OnDisable",
            "r.OnEnable",
            "r.Update",
            "r.OnDisable", "r.OnDestroy",
        }, log);
    }

    [Fact]
    public void ComponentOnAnInactiveObjectWakesAtFirstActivationAndAwakesOnlyOnce()
    {
        using var s = new TestScene();
        var log = new List<string>();
        var parent = s.Create("Parent");
        var o = s.Create("O", parent);
        // The parent is off before the component is added, so even Awake is held back, for as many
        // frames as that lasts.
        parent.SetActive(false);
        o.AddComponent(new Recorder(log, "r"));
        s.Step(3);
        Assert.Empty(log);

        parent.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, log);
        s.Step();
        // Switching the parent or the object itself gives the same pair of calls, and no second
        // Awake or Start.
        parent.SetActive(false);
        parent.SetActive(true);
        o.SetActive(false);
        o.SetActive(true);
        s.Step();

        Assert.Equal(new[]
        {
            "r.Awake", "r.OnEnable",
            "r.Start", "r.Update",
            "r.OnDisable", "r.OnEnable",
            "r.OnDisable", "r.OnEnable",
            "r.Update",
        }, log);
    }

    [Fact]
    public void ComponentAddedDisabledAwakesButEnablesOnlyWhenEnabled()
    {
        using var s = new TestScene();
        var log = new List<string>();
        var o = s.Create("O");
        // Enabled is cleared in the initializer, before the component joins the object. Set
        // afterwards, it would come too late to hold back OnEnable.
        var r = new Recorder(log, "r") { Enabled = false };
        o.AddComponent(r);
        s.Step(2);
        Assert.Equal(new[] { "r.Awake" }, log);
        r.Enabled = true;
        s.Step();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update" }, log);
    }

    [Fact]
    public void DeactivatingAParentDisablesAndReenablesEveryComponentBelow()
    {
        using var s = new TestScene();
        var log = new List<string>();
        var root = s.Create("Root");
        root.AddComponent(new Recorder(log, "root"));
        var child = s.Create("Child", root);
        child.AddComponent(new Recorder(log, "child"));
        var off = s.Create("Off", root);
        off.AddComponent(new Recorder(log, "off"));
        off.SetActive(false);
        // Clearing the log drops the set-up calls, including those of "off", so the comparison
        // covers just the two switches below.
        log.Clear();

        root.SetActive(false);
        root.SetActive(true);

        // The object that was off on its own stays asleep throughout.
        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable", "root.OnEnable", "child.OnEnable" }, log);
    }

    [Fact]
    public void RemovingOneComponentCallsOnDisableAndOnDestroyOnceAndKeepsTheObject()
    {
        using var s = new TestScene();
        var log = new List<string>();
        var o = s.Create("O");
        var a = o.AddComponent(new Recorder(log, "a"));
        o.AddComponent(new Recorder(log, "b"));
        s.Step();
        log.Clear();
        s.World.Destroy(a);
        // A second Destroy of the same component must add no further calls.
        s.World.Destroy(a);
        s.Step();
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy", "b.Update" }, log);
        Assert.False(o.IsDestroyed);
        Assert.Single(o.GetComponents<Recorder>());
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrame()
    {
        using var s = new TestScene();
        var log = new List<string>();
        var o = s.Create("O");
        // OnUpdate runs every frame, so without this flag the second frame would add two more
        // components.
        var added = false;
        o.AddComponent(new Recorder(log, "a")
        {
            OnUpdate = self =>
            {
                if (added) return;
                added = true;
                self.GameObject.AddComponent(new Recorder(log, "late"));
                s.Create("Other").AddComponent(new Recorder(log, "other"));
            },
        });
        s.Step();
        // The new components wake inside a's Update but do not start in that frame, whether they
        // sit on the same object or on a new one.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "late.Awake", "late.OnEnable", "other.Awake", "other.OnEnable" }, log);
        log.Clear();
        s.Step();
        Assert.Equal(new[] { "a.Update", "late.Start", "late.Update", "other.Start", "other.Update" }, log);
    }

    [Theory]
    [InlineData("Update")]
    [InlineData("Start")]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    public void AnExceptionInOneHandlerIsLoggedAndTheFrameGoesOn(string failing)
    {
        using var s = new TestScene();
        // The error is declared ahead because the test provokes it on purpose.
        s.ExpectError($"Recorder on 'Bad' {failing} failed");
        var log = new List<string>();
        s.Create("Bad").AddComponent(new Recorder(log, "bad") { ThrowIn = failing });
        s.Create("Good").AddComponent(new Recorder(log, "good"));
        s.Step(3);

        // Good is created after Bad, so its three updates show that the failure did not cut the
        // frame short.
        Assert.Equal(3, log.Count(l => l == "good.Update"));
        // One log entry must hold both the component, object and handler that failed and the
        // exception's own text.
        Assert.Contains(s.Errors, e => e.Contains($"Recorder on 'Bad' {failing} failed", StringComparison.Ordinal)
                                    && e.Contains("fails in " + failing, StringComparison.Ordinal));
        // A failing Update fails every frame; the others fail once and the component carries on updating.
        Assert.Equal(3, log.Count(l => l == "bad.Update"));
        Assert.Equal(3, s.World.FrameCount);
    }

    [Fact]
    public void ComponentDestroyingAnotherDuringUpdateStopsItsUpdateThatFrame()
    {
        using var s = new TestScene();
        var log = new List<string>();
        GameObject? victim = null;
        // The lambda reads victim when it runs, not when it is made, so assigning the variable
        // afterwards works. The killer is created first and therefore updates first.
        s.Create("Killer").AddComponent(new Recorder(log, "killer") { OnUpdate = _ => s.World.Destroy(victim) });
        victim = s.Create("Victim");
        victim.AddComponent(new Recorder(log, "victim"));
        log.Clear();
        s.Step();
        // The victim had woken but not started, so neither Start nor Update may appear.
        Assert.Equal(new[] { "killer.Start", "killer.Update", "victim.OnDisable", "victim.OnDestroy" }, log);
    }
}
