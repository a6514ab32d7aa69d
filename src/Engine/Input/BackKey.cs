using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Engine.Input;

/// <summary>
/// What the back key closes: each closable screen or panel carries a <see cref="BackTarget"/>,
/// and <see cref="Press"/> closes the one that appeared last among those still shown.
/// </summary>
public sealed class BackKey
{
    private readonly List<BackTarget> _shown = new();

    internal void Shown(BackTarget t)
    {
        _shown.Remove(t);
        _shown.Add(t);
    }

    internal void Hidden(BackTarget t) => _shown.Remove(t);

    /// <summary>The target the back key would close now, if any.</summary>
    public BackTarget? Topmost
    {
        get
        {
            _shown.RemoveAll(t => t.Destroyed || t.GameObject.IsDestroyed);
            for (var i = _shown.Count - 1; i >= 0; i--)
            {
                if (_shown[i].IsActiveAndEnabled) return _shown[i];
            }
            return null;
        }
    }

    /// <summary>Closes the topmost target; false when nothing took the key.</summary>
    public bool Press()
    {
        var t = Topmost;
        if (t?.Close == null) return false;
        var world = t.World;
        var name = t.GameObject.Name;
        var took = false;
        world.Call(t, "back key", () => took = t.Close());
        world.Log.Info(took ? $"back key: {name} closed" : $"back key: {name} stays");
        return took;
    }
}

/// <summary>A screen or panel the back key closes; <see cref="Close"/> says whether it did.</summary>
public sealed class BackTarget : Component
{
    /// <summary>Closes (or steps back in) the screen; returns false when it is not to be closed now.</summary>
    public Func<bool>? Close;

    protected internal override void OnEnable() => World.BackKey.Shown(this);

    protected internal override void OnDisable() => World.BackKey.Hidden(this);
}
