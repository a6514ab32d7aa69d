/*
 * Runs iterator routines in a stepped test scene and checks the exact frame in which each one
 * resumes or ends. A test starts a routine on a component, advances the world with Step, and
 * compares what the iterator wrote into a captured list or counter with expected values. Step(n)
 * raises World.FrameCount by n and sixty frames make one second, so the expected frame numbers are
 * plain sums. Each test builds its own scene, so frame counts start from zero and nothing carries
 * over between tests.
 */
using System.Collections;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.Timing;

namespace PimboJigsaw.Engine.Tests;

/// <summary>Resumable routines: when each kind of wait resumes, nesting, and how routines end.</summary>
public class RoutineTests
{
    /// <summary>
    /// A routine needs a component as its owner; this one has no callbacks, so nothing but the
    /// routine itself affects the recorded frames.
    /// </summary>
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// The caller owns the returned scene and must dispose it. A deconstructed tuple cannot be
    /// declared with using, which is why the callers add a separate using line. No frame has run
    /// yet on return.
    /// </summary>
    private static (TestScene s, Host owner) Make()
    {
        var s = new TestScene();
        var owner = s.Create("Owner").AddComponent(new Host());
        return (s, owner);
    }

    /// <summary>
    /// The body runs up to its first yield inside StartRoutine, so frame 2 is recorded before any
    /// further step. Later entries come one per frame: 3, then 4.
    /// </summary>
    [Fact]
    public void FirstStepRunsAtOnceAndYieldNullResumesEachNextFrame()
    {
        var (s, owner) = Make();
        using var _ = s;
        var frames = new List<long>();
        IEnumerator Body()
        {
            for (var i = 0; i < 3; i++)
            {
                frames.Add(s.World.FrameCount);
                yield return null;
            }
        }
        s.Step(2);
        var r = owner.StartRoutine(Body());
        Assert.Equal(new long[] { 2 }, frames);
        s.Step();
        Assert.Equal(new long[] { 2, 3 }, frames);
        // Five steps are more than the loop needs: frame 4 gives the last entry, the resume in
        // frame 5 leaves the loop, and the remaining frames must add nothing.
        s.Step(5);
        Assert.Equal(new long[] { 2, 3, 4 }, frames);
        Assert.True(r.IsDone);
        Assert.False(r.WasStopped);
        Assert.Equal(0, s.World.Routines.Count);
    }

    /// <summary>
    /// Started at frame 7, one second is 60 frames, so the first wait ends at 67. The second counts
    /// from that resume, and 67 + 30 gives 97. An extra frame lost at either wait would shift these
    /// numbers.
    /// </summary>
    [Fact]
    public void WaitSecondsResumesAtExactlyTheFrameTheTimeIsUp()
    {
        var (s, owner) = Make();
        using var _ = s;
        var marks = new List<long>();
        IEnumerator Body()
        {
            marks.Add(s.World.FrameCount);
            yield return new WaitSeconds(1f);
            marks.Add(s.World.FrameCount);
            yield return new WaitSeconds(0.5f);
            marks.Add(s.World.FrameCount);
        }
        s.Step(7);
        owner.StartRoutine(Body());
        s.Step(200);
        Assert.Equal(new long[] { 7, 67, 97 }, marks);
    }

    /// <summary>
    /// Here the routine starts in the middle of a frame, not between two. The wait of 30 frames
    /// still counts from frame 10 and ends at 40, so the starting frame is neither skipped nor
    /// counted twice.
    /// </summary>
    [Fact]
    public void WaitSecondsStartedInsideUpdateCountsFromThatFrame()
    {
        using var s = new TestScene();
        var marks = new List<long>();
        IEnumerator Body()
        {
            yield return new WaitSeconds(0.5f);
            marks.Add(s.World.FrameCount);
        }
        var started = false;
        s.Create("O").AddComponent(new Recorder(new List<string>(), "r")
        {
            OnUpdate = self =>
            {
                // Without the flag and the frame check, a new routine would start on every update
                // and add more marks.
                if (started || s.World.FrameCount != 10) return;
                started = true;
                self.StartRoutine(Body());
            },
        });
        s.Step(100);
        Assert.Equal(new long[] { 40 }, marks);
    }

    /// <summary>
    /// Pins the order inside one frame: Update, then trigger reports, then end-of-frame waits. The
    /// second wait is issued during the end of frame 2 and must resume in frame 3, not again in the
    /// same pass.
    /// </summary>
    [Fact]
    public void WaitEndOfFrameResumesAfterTheTriggerReportsOfTheSameFrame()
    {
        using var s = new TestScene();
        var order = new List<string>();
        var a = s.Create("A");
        a.AddComponent<BoxCollider2D>().IsTrigger = true;
        var b = s.Create("B");
        b.LocalPosition = new System.Numerics.Vector3(5f, 0f, 0f);
        b.AddComponent<BoxCollider2D>();
        b.AddComponent(new EnterProbe(order));
        IEnumerator Body()
        {
            order.Add($"start@{s.World.FrameCount}");
            yield return WaitEndOfFrame.Instance;
            order.Add($"end@{s.World.FrameCount}");
            yield return WaitEndOfFrame.Instance;
            order.Add($"end@{s.World.FrameCount}");
        }
        // One frame passes with the boxes five units apart, so the overlap in frame 2 is a new one
        // and produces an enter report.
        s.Step();
        var fired = false;
        a.AddComponent(new Recorder(new List<string>(), "r")
        {
            OnUpdate = self =>
            {
                if (fired) return;
                fired = true;
                // Moving the box during Update lets the same frame's trigger check see the
                // overlap.
                b.LocalPosition = System.Numerics.Vector3.Zero;
                self.StartRoutine(Body());
            },
        });
        s.Step(3);
        Assert.Equal(new[] { "start@2", "enter@2", "end@2", "end@3" }, order);
    }

    /// <summary>
    /// Sits on the box that is not the trigger, so the test also relies on the report reaching that
    /// side of the pair.
    /// </summary>
    private sealed class EnterProbe(List<string> order) : Component
    {
        protected internal override void OnTriggerEnter(BoxCollider2D other) => order.Add($"enter@{World.FrameCount}");
    }

    /// <summary>
    /// Started after frame 4 has ended, the wait must not resume at once; the next end of frame is
    /// that of frame 5.
    /// </summary>
    [Fact]
    public void WaitEndOfFrameStartedBetweenFramesResumesAtTheEndOfTheNextFrame()
    {
        var (s, owner) = Make();
        using var _ = s;
        var marks = new List<long>();
        IEnumerator Body()
        {
            yield return WaitEndOfFrame.Instance;
            marks.Add(s.World.FrameCount);
        }
        s.Step(4);
        owner.StartRoutine(Body());
        Assert.Empty(marks);
        s.Step();
        Assert.Equal(new long[] { 5 }, marks);
    }

    [Fact]
    public void WaitTaskResumesOnceTheTaskCompletesAlsoOnAnotherThread()
    {
        var (s, owner) = Make();
        using var _ = s;
        // With this option SetResult does not run the task's continuations inline on the worker
        // thread.
        var tcs = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var failing = new TaskCompletionSource<int>();
        var got = new List<string>();
        IEnumerator Body()
        {
            yield return new WaitTask(tcs.Task);
            got.Add($"value {tcs.Task.Result} @{s.World.FrameCount}");
            // A faulted task ends the wait like a successful one, and its exception is not thrown
            // into the routine. The body inspects IsFaulted, because reading Result would throw.
            yield return new WaitTask(failing.Task);
            got.Add($"faulted {failing.Task.IsFaulted} @{s.World.FrameCount}");
        }
        owner.StartRoutine(Body());
        s.Step(5);
        Assert.Empty(got);

        var worker = new Thread(() => tcs.SetResult(42));
        worker.Start();
        // Joining the worker before the step guarantees the task is complete when frame 6 runs, so
        // the expected frame does not depend on thread timing.
        worker.Join();
        s.Step();
        Assert.Equal(new[] { "value 42 @6" }, got);

        failing.SetException(new IOException("offline"));
        s.Step();
        Assert.Equal(new[] { "value 42 @6", "faulted True @7" }, got);
    }

    /// <summary>
    /// Covers three ways to wait for other work: an iterator yielded directly, an iterator inside
    /// another one, and a separately started routine.
    /// </summary>
    [Fact]
    public void NestedIteratorsAndRoutinesRunToTheirEndBeforeTheOuterGoesOn()
    {
        var (s, owner) = Make();
        using var _ = s;
        var trace = new List<string>();
        IEnumerator Inner(string tag)
        {
            trace.Add($"{tag}1@{s.World.FrameCount}");
            yield return null;
            trace.Add($"{tag}2@{s.World.FrameCount}");
        }
        IEnumerator Deep()
        {
            yield return Inner("deep");
        }
        IEnumerator Outer()
        {
            trace.Add($"outer@{s.World.FrameCount}");
            yield return Inner("a");
            yield return Deep();
            var other = owner.StartRoutine(Inner("r"));
            yield return other;
            trace.Add($"done@{s.World.FrameCount}");
        }
        owner.StartRoutine(Outer());
        s.Step(10);
        // Nested iterators go on in the same frame they end; a waited-for routine lets the outer go on
        // once it has ended (the frame after, since the outer is resumed before it).
        Assert.Equal(new[] { "outer@0", "a1@0", "a2@1", "deep1@1", "deep2@2", "r1@2", "r2@3" }, trace.Take(7));
        Assert.Equal(8, trace.Count);
        // Either frame is accepted, since it depends on whether the outer routine is resumed
        // before or after the one it waits for.
        Assert.Matches("^done@[34]$", trace[7]);
    }

    /// <summary>
    /// The three ways of losing an owner have the same effect: the routine is stopped for good, and
    /// switching the owner on again does not revive it.
    /// </summary>
    [Fact]
    public void RoutineStopsWhenItsOwnerIsDeactivatedDisabledOrDestroyed()
    {
        using var s = new TestScene();
        var counts = new int[3];
        IEnumerator Tick(int i)
        {
            while (true)
            {
                counts[i]++;
                yield return null;
            }
        }
        var o0 = s.Create("Deactivated");
        var c0 = o0.AddComponent(new Host());
        var c1 = s.Create("Disabled").AddComponent(new Host());
        var o2 = s.Create("Destroyed");
        var c2 = o2.AddComponent(new Host());
        var r = new[] { c0.StartRoutine(Tick(0)), c1.StartRoutine(Tick(1)), c2.StartRoutine(Tick(2)) };
        s.Step(2);
        // One tick comes from StartRoutine itself and two from the two steps, giving 3 each.
        Assert.Equal(new[] { 3, 3, 3 }, counts);

        o0.SetActive(false);
        c1.Enabled = false;
        s.World.Destroy(o2);
        s.Step(5);
        o0.SetActive(true);
        c1.Enabled = true;
        s.Step(5);

        Assert.Equal(new[] { 3, 3, 3 }, counts);
        Assert.All(r, x => Assert.True(x.IsDone && x.WasStopped));
        Assert.Equal(0, s.World.Routines.Count);
    }

    /// <summary>
    /// The failing routine throws in frame 1, while the other one keeps its rhythm: one run at the
    /// start plus four steps makes 5. Component updates also go on, once per frame.
    /// </summary>
    [Fact]
    public void AnExceptionInARoutineIsLoggedAndEndsOnlyThatRoutine()
    {
        var (s, owner) = Make();
        using var _ = s;
        s.ExpectError("routine failed: System.InvalidOperationException: routine boom");
        var good = 0;
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("routine boom");
        }
        IEnumerator Good()
        {
            while (true)
            {
                good++;
                yield return null;
            }
        }
        var bad = owner.StartRoutine(Bad());
        owner.StartRoutine(Good());
        var log = new List<string>();
        s.Create("Other").AddComponent(new Recorder(log, "other"));
        s.Step(4);
        Assert.True(bad.IsDone);
        Assert.Equal(5, good);
        Assert.Equal(4, log.Count(l => l == "other.Update"));
        Assert.Single(s.Errors, e => e.Contains("routine failed", StringComparison.Ordinal) && e.Contains("routine boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// The call still returns a routine object, already done, so callers need no null check; the
    /// body's first step is not run.
    /// </summary>
    [Fact]
    public void RoutineOnAnInactiveOwnerDoesNotStart()
    {
        using var s = new TestScene();
        var o = s.Create("O");
        var c = o.AddComponent(new Host());
        o.SetActive(false);
        var ran = false;
        IEnumerator Body()
        {
            ran = true;
            yield break;
        }
        var r = c.StartRoutine(Body());
        Assert.False(ran);
        Assert.True(r.IsDone);
        Assert.True(s.LogHas("routine not started"));
    }
}
