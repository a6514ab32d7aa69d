using System.Numerics;
using PimboJigsaw.Engine.Audio;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Engine.Timing;

/// <summary>
/// A change over time, stepped by the frame loop after the routines. It waits its delay, then
/// runs for its duration and calls its end callback once, after the last value was applied.
/// A tween whose object is destroyed ends silently.
/// </summary>
public abstract class Tween
{
    // Game time since the tween was made. Kept in double and compared with a small tolerance, so
    // that n frames of dt end a tween of n * dt seconds on frame n (a float sum of 1/60 s falls
    // short of 1 s after 60 frames and would end it a frame late).
    private double _elapsed;
    private const double TimeTolerance = 1e-5;
    private bool _begun;
    private Action? _onComplete;

    protected Tween(GameObject? target, float duration)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
    }

    public GameObject? Target { get; }
    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public bool IsDone { get; private set; }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete = action;
        return this;
    }

    public void Kill() => IsDone = true;

    /// <summary>Called once, when the delay is over, before the first value.</summary>
    protected virtual void Begin() { }

    /// <summary>Applies the eased progress t in [0, 1].</summary>
    protected abstract void Apply(float t);

    internal void Step(World world, float dt)
    {
        if (IsDone) return;
        _elapsed += dt;
        if (_elapsed < Delay - TimeTolerance) return;
        if (!_begun)
        {
            _begun = true;
            world.Call(null, "tween start", Begin);
        }
        var run = _elapsed - Delay;
        var t = Duration <= 0f || run >= Duration - TimeTolerance ? 1f : (float)Math.Clamp(run / Duration, 0.0, 1.0);
        try
        {
            Apply(t);
        }
        catch (Exception e)
        {
            world.Log.Error($"tween step failed: {e}");
        }
        if (t >= 1f)
        {
            IsDone = true;
            if (_onComplete != null) world.Call(null, "tween end", _onComplete);
        }
    }
}

/// <summary>Moves an object's world x and y to a point at a constant speed; z stays.</summary>
public sealed class MoveTween : Tween
{
    private readonly Vector2 _to;
    private Vector2 _from;

    internal MoveTween(GameObject target, Vector2 to, float speed) : base(target, 0f)
    {
        _to = to;
        _from = new Vector2(target.Position.X, target.Position.Y);
        Duration = speed <= 0f ? 0f : Vector2.Distance(_from, _to) / speed;
    }

    protected override void Apply(float t)
    {
        var p = Vector2.Lerp(_from, _to, t);
        var z = Target!.Position.Z;
        Target.Position = new Vector3(p.X, p.Y, z);
    }
}

/// <summary>
/// Fades the alpha of an object and of everything below it (sprites, UI images and texts),
/// each from the alpha it had when the tween was made.
/// </summary>
public sealed class FadeTween : Tween
{
    private readonly float _to;
    private readonly List<(Func<float> get, Action<float> set, float from)> _parts = new();

    internal FadeTween(GameObject target, float to, float duration) : base(target, duration)
    {
        _to = to;
        foreach (var o in target.SelfAndDescendants())
        {
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case SpriteHolder sh:
                        _parts.Add((() => sh.Color.A, a => sh.Color = sh.Color.WithAlpha(a), sh.Color.A));
                        break;
                    case UiText txt:
                        _parts.Add((() => txt.Color.A, a => txt.Color = txt.Color.WithAlpha(a), txt.Color.A));
                        break;
                }
            }
        }
    }

    protected override void Apply(float t)
    {
        foreach (var (_, set, from) in _parts) set(from + (_to - from) * t);
    }

}

/// <summary>Fades an audio source's volume from its current value.</summary>
public sealed class VolumeTween : Tween
{
    private readonly AudioSource _source;
    private readonly float _to;
    private float _from;

    internal VolumeTween(AudioSource source, float to, float duration) : base(source.GameObject, duration)
    {
        _source = source;
        _to = to;
        _from = source.Volume;
    }

    protected override void Begin() => _from = _source.Volume;

    protected override void Apply(float t) => _source.Volume = _from + (_to - _from) * t;
}

/// <summary>Tweens a number and hands every step's value to a callback.</summary>
public sealed class ValueTween : Tween
{
    private readonly float _from;
    private readonly float _to;
    private readonly Action<float> _onStep;

    internal ValueTween(GameObject? owner, float from, float to, float duration, Action<float> onStep) : base(owner, duration)
    {
        _from = from;
        _to = to;
        _onStep = onStep;
    }

    protected override void Apply(float t) => _onStep(_from + (_to - _from) * t);
}

public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _stepping = new();

    internal TweenRunner(World world) => _world = world;

    public IReadOnlyList<Tween> Active => _tweens;

    /// <summary>Moves the object's world x and y to the point at speed units per second, linearly.</summary>
    public MoveTween MoveTo(GameObject target, Vector2 to, float speed) => Add(new MoveTween(target, to, speed));

    public FadeTween FadeAlpha(GameObject target, float to, float duration) => Add(new FadeTween(target, to, duration));

    public VolumeTween FadeVolume(AudioSource source, float to, float duration) => Add(new VolumeTween(source, to, duration));

    /// <summary>A value from→to over duration; ends with its owner (if any).</summary>
    public ValueTween Value(GameObject? owner, float from, float to, float duration, Action<float> onStep) =>
        Add(new ValueTween(owner, from, to, duration, onStep));

    private T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    internal void Step(float dt)
    {
        if (_tweens.Count == 0) return;
        // A copy, so tweens made by an end callback start stepping next frame.
        _stepping.AddRange(_tweens);
        foreach (var t in _stepping)
        {
            if (t.Target != null && t.Target.IsDestroyed) t.Kill();
            t.Step(_world, dt);
        }
        _stepping.Clear();
        _tweens.RemoveAll(IsDone);
    }

    private static readonly Predicate<Tween> IsDone = t => t.IsDone;

    internal void KillFor(IEnumerable<GameObject> objects)
    {
        var set = objects.ToHashSet();
        foreach (var t in _tweens)
        {
            if (t.Target != null && set.Contains(t.Target)) t.Kill();
        }
    }
}
