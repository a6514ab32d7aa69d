using System.Collections;
using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Engine.Timing;

/// <summary>Wait this many seconds of game time.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Wait until the end of the current frame (after overlaps are reported).</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Wait until a platform task has completed (successfully or not).</summary>
public sealed class WaitTask
{
    public WaitTask(Task task) => Task = task;
    public Task Task { get; }
}

/// <summary>
/// A resumable routine: an iterator that yields what it waits for (null: the next frame; a
/// <see cref="WaitSeconds"/>, <see cref="WaitEndOfFrame"/>, <see cref="WaitTask"/>, another
/// <see cref="Routine"/>, or a nested iterator that runs to its end first).
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal double WakeTime;
    internal long YieldFrame;
    internal FramePhase YieldPhase;

    internal Routine(IEnumerator body, Component? owner)
    {
        Stack.Push(body);
        Owner = owner;
    }

    public Component? Owner { get; }
    public bool IsDone { get; internal set; }
    public bool WasStopped { get; internal set; }
}

public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _resuming = new();

    internal RoutineRunner(World world) => _world = world;

    public int Count => _running.Count;

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine Start(IEnumerator body, Component? owner = null)
    {
        var r = new Routine(body, owner);
        if (owner != null && !owner.IsActiveAndEnabled)
        {
            _world.Log.Warn($"routine not started: {owner.GetType().Name} on '{owner.Name}' is not active");
            r.IsDone = true;
            r.WasStopped = true;
            return r;
        }
        _running.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.WasStopped = true;
        _running.Remove(r);
    }

    internal void StopOwnedBy(Component c)
    {
        foreach (var r in _running.ToArray())
        {
            if (r.Owner == c) Stop(r);
        }
    }

    internal void Resume(FramePhase phase)
    {
        if (_running.Count == 0) return;
        // A copy, so routines started by a step begin waiting from now; the copy list is reused
        // (a nested Resume cannot happen: routines resume only from the frame loop).
        _resuming.AddRange(_running);
        try
        {
            foreach (var r in _resuming)
            {
                if (r.IsDone) continue;
                if (r.Owner != null && !r.Owner.IsActiveAndEnabled)
                {
                    Stop(r);
                    continue;
                }
                if (Ready(r, phase)) Advance(r);
            }
        }
        finally
        {
            _resuming.Clear();
        }
    }

    private bool Ready(Routine r, FramePhase phase)
    {
        var sameFrame = r.YieldFrame == _world.FrameCount;
        switch (r.Waiting)
        {
            case WaitEndOfFrame:
                if (phase != FramePhase.EndOfFrame) return false;
                return !sameFrame || r.YieldPhase < FramePhase.EndOfFrame;
            case WaitSeconds:
                return phase == FramePhase.Routines && !sameFrame && _world.Time >= r.WakeTime - 1e-6;
            case WaitTask t:
                return phase == FramePhase.Routines && t.Task.IsCompleted;
            case Routine other:
                return phase == FramePhase.Routines && other.IsDone;
            default:
                return phase == FramePhase.Routines && !sameFrame;
        }
    }

    private void Advance(Routine r)
    {
        while (true)
        {
            if (r.Stack.Count == 0)
            {
                Finish(r);
                return;
            }
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                var who = r.Owner == null ? "" : $"{r.Owner.GetType().Name} on '{r.Owner.Name}' ";
                _world.Log.Error($"{who}routine failed: {e}");
                Finish(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                r.Stack.Push(nested);
                continue;
            }
            r.Waiting = y;
            r.YieldFrame = _world.FrameCount;
            r.YieldPhase = _world.Phase;
            if (y is WaitSeconds ws) r.WakeTime = _world.Time + ws.Seconds;
            return;
        }
    }

    private void Finish(Routine r)
    {
        r.IsDone = true;
        _running.Remove(r);
    }
}
