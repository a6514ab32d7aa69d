using System.Numerics;

namespace PimboJigsaw.Engine.Scene;

/// <summary>
/// A named object of the 2-D scene: active flag, parent and children, a local transform
/// (position, rotation about z in degrees, scale) and its components.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameObject(World world, string name)
    {
        World = world;
        Name = name;
    }

    public World World { get; }
    public string Name { get; set; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            _destroyed = value;
            World.HierarchyChanged();
        }
    }

    private bool _destroyed;

    /// <summary>Kept when a new scene is loaded.</summary>
    public bool SurvivesSceneLoads { get; set; }

    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            World.TransformChanged();
        }
    }

    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            World.TransformChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            World.TransformChanged();
        }
    }

    // The world transform, worked out once for every change anywhere in the scene (a move of a
    // parent moves its children), so a frame that reads many positions walks each chain once.
    private int _worldEpoch = -1;
    private Vector3 _worldPosition;
    private float _worldRotation;
    private Vector3 _worldScale;

    private void EnsureWorld()
    {
        var epoch = World.TransformEpoch;
        if (_worldEpoch == epoch) return;
        var parent = Parent;
        if (parent == null)
        {
            _worldRotation = _localRotation;
            _worldScale = _localScale;
            _worldPosition = _localPosition;
        }
        else
        {
            parent.EnsureWorld();
            _worldRotation = parent._worldRotation + _localRotation;
            _worldScale = parent._worldScale * _localScale;
            _worldPosition = parent.TransformPoint(_localPosition);
        }
        _worldEpoch = epoch;
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
            {
                if (!o._activeSelf || o.IsDestroyed) return false;
            }
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        _activeSelf = active;
        World.HierarchyChanged();
        World.RefreshLifecycle(this);
    }

    // ---- transform -------------------------------------------------------------------------

    public float Rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }
    }

    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            return _worldScale;
        }
    }

    /// <summary>World position. Setting it keeps the parent and changes the local position.</summary>
    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return _worldPosition;
        }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var s = LossyScale;
        var scaled = new Vector2(local.X * s.X, local.Y * s.Y);
        var r = Rotate(scaled, Rotation);
        var p = Position;
        return new Vector3(p.X + r.X, p.Y + r.Y, p.Z + local.Z * s.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Position;
        var s = LossyScale;
        var d = Rotate(new Vector2(world.X - p.X, world.Y - p.Y), -Rotation);
        return new Vector3(SafeDiv(d.X, s.X), SafeDiv(d.Y, s.Y), SafeDiv(world.Z - p.Z, s.Z));
    }

    /// <summary>
    /// Moves this object under a new parent (null: the scene root). With keepWorld the world
    /// position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(GameObject? parent, bool keepWorld = true)
    {
        if (parent == Parent || IsDestroyed) return;
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException("an object cannot become its own descendant");
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = ActiveInHierarchy;
        Detach();
        Parent = parent;
        if (parent != null) parent._children.Add(this);
        else World.AddRoot(this);
        World.HierarchyChanged();
        if (keepWorld)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            LocalRotation = worldRot - (parent?.Rotation ?? 0f);
            Position = worldPos;
        }
        if (wasActive != ActiveInHierarchy) World.RefreshLifecycle(this);
    }

    internal void Detach()
    {
        if (Parent != null) Parent._children.Remove(this);
        else World.RemoveRoot(this);
        Parent = null;
        World.HierarchyChanged();
    }

    internal void AttachOnCreate(GameObject? parent)
    {
        Parent = parent;
        if (parent != null) parent._children.Add(this);
        else World.AddRoot(this);
        World.HierarchyChanged();
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        var rad = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(rad);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    // ---- components ------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        if (component.GameObject != null) throw new InvalidOperationException("component already attached");
        component.Attach(this);
        _components.Add(component);
        World.HierarchyChanged();
        component.OnAdded();
        World.RefreshLifecycle(this, component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t) return t;
        }
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => _components.OfType<T>();

    /// <summary>This object and everything below it, in scene order.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
        {
            foreach (var d in c.SelfAndDescendants()) yield return d;
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.GetComponents<T>()) yield return c;
        }
    }

    /// <summary>First object with that name at or below this one (inactive included).</summary>
    public GameObject? FindChild(string name)
    {
        foreach (var o in SelfAndDescendants())
        {
            if (o != this && o.Name == name) return o;
        }
        return null;
    }

    internal void RemoveComponentInternal(Component c)
    {
        _components.Remove(c);
        World.HierarchyChanged();
    }

    /// <summary>Appends this object and everything below it, in scene order, without an iterator.</summary>
    internal void CollectSelfAndDescendants(List<GameObject> into)
    {
        into.Add(this);
        for (var i = 0; i < _children.Count; i++) _children[i].CollectSelfAndDescendants(into);
    }

    public override string ToString() => Name;
}
