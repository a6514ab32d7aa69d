/*
 * Checks two guards on player input in a test scene: the back key, which goes to one shown
 * BackTarget, and AppearGuard, which holds pointer presses off for a moment. The back key tests
 * give each target a Close callback that logs its name, so the log's order shows whom the key
 * reached. The AppearGuard test counts the presses that arrive at a button while a guarded panel
 * is shown and hidden.
 */
using System.Numerics;
using PimboJigsaw.Engine.Input;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Engine.Tests;

public class BackKeyTests
{
    /// <summary>
    /// Close logs the name even when takes is false, so a refusal still shows up in closed. It does
    /// not hide the object; the tests do that themselves.
    /// </summary>
    private static (GameObject o, List<string> closed) Target(World w, string name, List<string> closed, bool takes = true)
    {
        var o = w.Create(name);
        o.AddComponent<BackTarget>().Close = () =>
        {
            closed.Add(name);
            return takes;
        };
        return (o, closed);
    }

    [Fact]
    public void TheKeyClosesTheLastShownOfTheTargetsStillShownAndOnlyThatOne()
    {
        using var s = new TestScene();
        var w = s.Host.World;
        var closed = new List<string>();
        var (a, _) = Target(w, "a", closed);
        var (b, _) = Target(w, "b", closed);
        var (c, _) = Target(w, "c", closed);
        s.Host.Step();
        Assert.True(w.BackKey.Press());
        Assert.Equal(new[] { "c" }, closed);

        // Hidden, c no longer counts; shown again later than b, a comes back on top.
        c.SetActive(false);
        // Hiding and showing a again moves it above b, though b was created later.
        a.SetActive(false);
        a.SetActive(true);
        w.BackKey.Press();
        Assert.Equal("a", closed[^1]);
        // No step runs between the destroy and the press, so a destroyed target must stop counting
        // at once.
        w.Destroy(a);
        w.BackKey.Press();
        Assert.Equal("b", closed[^1]);

        // A target that refuses stops the key there: what lies below is not closed instead.
        var (_, _) = Target(w, "stays", closed, takes: false);
        s.Host.Step();
        Assert.False(w.BackKey.Press());
        Assert.Equal("stays", closed[^1]);
        // The four closes are c, a, b and stays. A fifth would mean the refused key had gone on to
        // b.
        Assert.Equal(4, closed.Count(n => n is "a" or "b" or "c" or "stays"));
    }

    [Fact]
    public void ATargetWhoseCloseFailsIsLoggedAndTheGameGoesOn()
    {
        using var s = new TestScene();
        var w = s.Host.World;
        var o = w.Create("broken");
        o.AddComponent<BackTarget>().Close = () => throw new InvalidOperationException("boom");
        s.Host.Step();
        // The error is announced before the press that raises it.
        s.Host.ExpectError("boom");
        // A Close that throws counts as not taken, and it must not turn into a request to quit
        // either.
        Assert.False(w.BackKey.Press());
        Assert.False(w.QuitRequested);
    }
}

public class AppearGuardTests
{
    private sealed class Counter : Component
    {
        public int Downs;
        protected internal override void OnPointerDown() => Downs++;
    }

    [Fact]
    public void PressesAreHeldOffForAMomentAfterAGuardedPanelAppearsOrGoes()
    {
        using var s = new TestScene();
        var w = s.Host.World;
        var button = w.Create("Button");
        var box = button.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2f, 2f);
        var counter = button.AddComponent<Counter>();
        var panel = w.Create("Panel");
        panel.AddComponent<AppearGuard>();
        panel.SetActive(false);
        // The panel was just made and hidden, so a second passes to let any hold-off from that run
        // out before the first press.
        s.Host.StepSeconds(1f);

        void Press()
        {
            // The pointer takes screen points, so the world's origin, which lies in the button's 2
            // x 2 box, is converted first. Down and up go into one frame, leaving no press open
            // for the next call.
            var p = w.Camera.WorldToScreen(Vector2.Zero);
            w.Pointer.QueueDown(p);
            w.Pointer.QueueUp(p);
            s.Host.Step();
        }

        Press();
        Assert.Equal(1, counter.Downs);
        panel.SetActive(true);
        Press();
        Assert.Equal(1, counter.Downs);
        Assert.True(w.Pointer.HoldingOff);
        // The press above already used one frame, so a little more than the full hold-off has
        // passed when HoldingOff is read.
        s.Host.StepSeconds(AppearGuard.HoldOffSeconds);
        Assert.False(w.Pointer.HoldingOff);
        Press();
        Assert.Equal(2, counter.Downs);
        // Going away holds presses off too: the screen seen again is as new to the player.
        panel.SetActive(false);
        Press();
        Assert.Equal(2, counter.Downs);
    }
}
