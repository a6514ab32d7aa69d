using System.Numerics;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Engine.Hosting;

/// <summary>A named thing the script or test asked for is not there.</summary>
public sealed class DriveException : Exception
{
    public DriveException(string message) : base(message) { }
}

/// <summary>
/// Plays the game as a player would, through the real input path: presses, moves and releases
/// of the pointer on objects found by name. Each step of a returned sequence is one frame.
/// </summary>
public sealed class Driver
{
    public Driver(World world) => World = world;

    public World World { get; }

    /// <summary>Active objects that take taps (an enabled box, or a UI button on a shown canvas), in scene order.</summary>
    public IEnumerable<GameObject> Tappables(string name) =>
        World.AllObjects().Where(o => o.Name == name && o.ActiveInHierarchy && IsTappable(o));

    public static bool IsTappable(GameObject o)
    {
        if (o.GetComponents<BoxCollider2D>().Any(b => b.Enabled && b.Tappable)) return true;
        var button = o.GetComponent<UiButton>();
        return button != null && button.Enabled && o.GetComponent<RectTransform>() != null && Canvas.Of(o) is { Enabled: true };
    }

    /// <summary>Whether a press at the object's point would reach it now (nothing on top takes it).</summary>
    public bool TakesPressNow(GameObject o)
    {
        var p = ScreenPointOf(o);
        var ui = UiHit.At(World, p);
        var button = o.GetComponent<UiButton>();
        if (button != null) return ui.button == button;
        if (ui.hit) return false;
        return World.Pointer.TopmostBoxAt(World.Camera.ScreenToWorld(p))?.GameObject == o;
    }

    /// <summary>
    /// Frames until an object of that name is shown and takes a press, at most the given seconds
    /// of real time (headless game time runs far ahead of the clock, so this is what can wait for
    /// a request); then a <see cref="DriveException"/> that names it.
    /// </summary>
    public IEnumerable<object?> WaitUntilTappable(string name, double realSeconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Tappables(name).Any(TakesPressNow))
        {
            if (clock.Elapsed.TotalSeconds >= realSeconds) throw new DriveException($"waited {realSeconds:0.##} s for '{name}' to be shown and tappable");
            // Headless frames cost almost nothing; a short pause keeps the wait from spinning.
            Thread.Sleep(1);
            yield return null;
        }
    }

    /// <summary>The n-th active tappable object of that name.</summary>
    public GameObject Tappable(string name, int n = 0) =>
        Tappables(name).Skip(n).FirstOrDefault() ?? throw new DriveException($"no active tappable object '{name}'" + (n > 0 ? $" #{n}" : ""));

    /// <summary>The n-th active object of that name (tappable or not).</summary>
    public GameObject Object(string name, int n = 0) =>
        World.FindAll(name).Skip(n).FirstOrDefault() ?? throw new DriveException($"no active object '{name}'" + (n > 0 ? $" #{n}" : ""));

    /// <summary>Where on the screen a player would touch the object: its box or rectangle centre.</summary>
    public Vector2 ScreenPointOf(GameObject o)
    {
        var button = o.GetComponent<UiButton>();
        var rt = o.GetComponent<RectTransform>();
        var canvas = Canvas.Of(o);
        if (button != null && rt != null && canvas != null)
        {
            var r = canvas.ToScreen(rt.Rect);
            return r.Centre;
        }
        var box = o.GetComponents<BoxCollider2D>().FirstOrDefault(b => b.Enabled) ?? o.GetComponent<BoxCollider2D>();
        var world = box != null ? box.WorldCentre : new Vector2(o.Position.X, o.Position.Y);
        return World.Camera.WorldToScreen(world);
    }

    /// <summary>
    /// Frames pass while presses are held off after a screen change: a player's next click comes
    /// later than that, and a press sooner would be dropped.
    /// </summary>
    public IEnumerable<object?> WaitForPresses()
    {
        for (var i = 0; i < 600 && World.Pointer.HoldingOff; i++) yield return null;
    }

    /// <summary>Press on the object, release a frame later.</summary>
    public IEnumerable<object?> Tap(GameObject o)
    {
        foreach (var f in WaitForPresses()) yield return f;
        var p = ScreenPointOf(o);
        World.Pointer.QueueMove(p);
        World.Pointer.QueueDown(p);
        yield return null;
        World.Pointer.QueueUp(p);
        yield return null;
    }

    /// <summary>Press on the object, move over several frames to the screen point, release there.</summary>
    public IEnumerable<object?> Drag(GameObject from, Vector2 toScreen, int moveFrames = 12)
    {
        foreach (var f in WaitForPresses()) yield return f;
        var start = ScreenPointOf(from);
        World.Pointer.QueueMove(start);
        World.Pointer.QueueDown(start);
        yield return null;
        moveFrames = Math.Max(1, moveFrames);
        for (var i = 1; i <= moveFrames; i++)
        {
            World.Pointer.QueueMove(Vector2.Lerp(start, toScreen, i / (float)moveFrames));
            yield return null;
        }
        // One more frame at the end point, so overlaps with what lies there are reported.
        yield return null;
        World.Pointer.QueueUp(toScreen);
        yield return null;
    }

    /// <summary>Drag onto another object's centre.</summary>
    public IEnumerable<object?> Drag(GameObject from, GameObject to, int moveFrames = 12) =>
        Drag(from, ScreenPointOf(to), moveFrames);

    /// <summary>Drag to a point of the world.</summary>
    public IEnumerable<object?> DragToWorld(GameObject from, Vector2 world, int moveFrames = 12) =>
        Drag(from, World.Camera.WorldToScreen(world), moveFrames);
}
