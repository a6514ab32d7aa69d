/*
 * Checks the timing and results of the world's tweens by starting them in a headless scene and
 * stepping it a counted number of frames at 60 a second. World.Tweens starts a move, a fade or a
 * plain run of values and returns a tween on which a delay and an end callback can be set. Tests
 * look partway, at the end or beyond it, because a tween must arrive on its target, call back once
 * and then leave the Active list.
 */
using System.Numerics;
using PimboJigsaw.Engine.Audio;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Engine.Tests;

/// <summary>Tweens: timing, linear progress, what they touch, end callbacks, and ending with their object.</summary>
public class TweenTests
{
    [Fact]
    public void MoveToAtSpeedTakesDistanceOverSpeedLinearlyAndKeepsZ()
    {
        using var s = new TestScene();
        var o = s.Create("Piece");
        o.LocalPosition = new Vector3(-2f, 1f, -3f);
        var ends = 0;
        // The distance from -2 to 6 is 8 units; at speed 16 that takes 0.5 s, or 30 frames.
        var t = s.World.Tweens.MoveTo(o, new Vector2(6f, 1f), 16f).OnComplete(() => ends++);
        Assert.Equal(0.5f, t.Duration, 5);

        s.Step(15); // 0.25 s: halfway
        Assert.Equal(2f, o.Position.X, 3);
        Assert.Equal(1f, o.Position.Y, 5);
        Assert.Equal(-3f, o.Position.Z);
        Assert.Equal(0, ends);

        s.Step(14);
        Assert.Equal(0, ends);
        s.Step(1); // 0.5 s: there, called back once
        // Compared with the exact target: the last frame must land on it with no error left from
        // many small steps, and z stays as it was.
        Assert.Equal(new Vector3(6f, 1f, -3f), o.Position);
        Assert.Equal(1, ends);
        s.Step(30);
        Assert.Equal(1, ends);
        Assert.Empty(s.World.Tweens.Active);
    }

    [Fact]
    public void MoveToWorksInWorldSpaceUnderAScaledParent()
    {
        using var s = new TestScene();
        var parent = s.Create("Board");
        // With the parent at (1, 1) and scaled by 2, the child starts at world (1, 1). Reaching
        // world y 5 means local y (5 - 1) / 2 = 2.
        parent.LocalPosition = new Vector3(1f, 1f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        var o = s.Create("Piece", parent);
        s.World.Tweens.MoveTo(o, new Vector2(1f, 5f), 8f); // 4 units of world distance
        s.Step(15);
        Assert.Equal(3f, o.Position.Y, 3);
        s.Step(15);
        Assert.Equal(new Vector3(1f, 5f, 0f), o.Position);
        Assert.Equal(new Vector3(0f, 2f, 0f), o.LocalPosition);
    }

    [Fact]
    public void FadeAlphaFadesTheObjectAndEverythingBelowFromEachOnesOwnAlpha()
    {
        using var s = new TestScene();
        var root = s.Create("Root");
        var sr = root.AddComponent<SpriteRenderer>();
        sr.Color = new Color(1f, 0f, 0f, 1f);
        var child = s.Create("Child", root);
        var img = child.AddComponent<UiImage>();
        img.Color = new Color(0f, 1f, 0f, 0.5f);
        var deep = s.Create("Deep", child);
        var txt = deep.AddComponent<UiText>();
        txt.Color = new Color(0f, 0f, 1f, 0f);
        var outside = s.Create("Outside").AddComponent<SpriteRenderer>();

        var ended = 0;
        // Three different alphas run to the same target in one second, so halfway each stands in
        // the middle of its own range: 1 gives 0.6, 0.5 gives 0.35, and 0 rises to 0.1. One tween
        // covers them, so ended counts a single call.
        s.World.Tweens.FadeAlpha(root, 0.2f, 1f).OnComplete(() => ended++);
        s.Step(30);
        Assert.Equal(0.6f, sr.Color.A, 3);
        Assert.Equal(0.35f, img.Color.A, 3);
        Assert.Equal(0.1f, txt.Color.A, 3);
        Assert.Equal(1f, sr.Color.R); // only the alpha moves
        s.Step(30);
        Assert.Equal(0.2f, sr.Color.A, 5);
        Assert.Equal(0.2f, img.Color.A, 5);
        Assert.Equal(0.2f, txt.Color.A, 5);
        Assert.Equal(1f, outside.Color.A);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void FadeVolumeFadesFromTheCurrentVolume()
    {
        using var s = new TestScene();
        var src = s.Create("Music").AddComponent<AudioSource>();
        src.Volume = 0.8f;
        src.Play();
        var done = false;
        s.World.Tweens.FadeVolume(src, 0f, 1f).OnComplete(() => done = true);
        s.Step(15);
        // A quarter of the way from 0.8 to 0: 0.8 * 0.75 = 0.6.
        Assert.Equal(0.6f, src.Volume, 3);
        s.Step(45);
        Assert.Equal(0f, src.Volume);
        Assert.True(done);
        Assert.True(src.IsPlaying); // a fade to 0 does not stop the music
    }

    [Fact]
    public void ValueTweenWaitsItsDelayThenHandsEveryStepToItsCallback()
    {
        using var s = new TestScene();
        var owner = s.Create("Panel");
        var values = new List<float>();
        var endedAfter = -1;
        // endedAfter notes how many values had come when the tween ended; -1 would mean it never
        // did.
        s.World.Tweens.Value(owner, -100f, 0f, 0.2f, values.Add).SetDelay(0.5f).OnComplete(() => endedAfter = values.Count);

        s.Step(29);
        Assert.Empty(values);
        s.Step(1); // the delay is over: the start value
        Assert.Equal(-100f, Assert.Single(values), 3);
        s.Step(20);
        Assert.Equal(13, values.Count); // 0.2 s more: 12 steps to the end value
        Assert.Equal(0f, values[^1]);
        Assert.True(values.Zip(values.Skip(1)).All(p => p.First < p.Second), "values rise step by step");
        // values[0] is the start value, so index 6 is six of twelve steps: halfway from -100 to 0.
        Assert.Equal(-50f, values[6], 3);
        Assert.Equal(values.Count, endedAfter); // the end callback comes after the last value
    }

    [Fact]
    public void TweenOnADestroyedObjectEndsSilently()
    {
        using var s = new TestScene();
        var moving = s.Create("Moving");
        var panel = s.Create("Panel");
        var fading = s.Create("Fading", panel);
        fading.AddComponent<SpriteRenderer>();
        var called = new List<string>();
        var steps = 0;
        s.World.Tweens.MoveTo(moving, new Vector2(10f, 0f), 1f).OnComplete(() => called.Add("move"));
        s.World.Tweens.FadeAlpha(fading, 0f, 0.5f).OnComplete(() => called.Add("fade"));
        s.World.Tweens.Value(fading, 0f, 1f, 0.5f, _ => steps++).OnComplete(() => called.Add("value"));
        // Five frames leave all three tweens running; the shortest needs 30.
        s.Step(5);
        var stepsBefore = steps;

        s.World.Destroy(moving);
        // Only the parent is destroyed by name, yet the tweens on its child must end too.
        s.World.Destroy(panel);
        // Two seconds, past the end of the longest tween, so a late callback would show.
        s.Step(120);

        Assert.Empty(called);
        Assert.Equal(stepsBefore, steps);
        Assert.Empty(s.World.Tweens.Active);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void ATweenStartedFromAnEndCallbackRunsOnItsOwn()
    {
        using var s = new TestScene();
        var o = s.Create("O");
        var trail = new List<string>();
        s.World.Tweens.MoveTo(o, new Vector2(1f, 0f), 10f).OnComplete(() =>
        {
            trail.Add("first");
            s.World.Tweens.MoveTo(o, new Vector2(1f, 1f), 10f).OnComplete(() => trail.Add("second"));
        });
        s.Step(6);
        Assert.Equal(new[] { "first" }, trail);
        // Each move covers 1 unit at speed 10, which is 0.1 s or 6 frames. The second begins
        // inside the first one's callback, and seven frames leave it one to spare.
        s.Step(7);
        Assert.Equal(new[] { "first", "second" }, trail);
        Assert.Equal(new Vector3(1f, 1f, 0f), o.Position);
    }
}
