using System.Collections;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Timing;

namespace PimboJigsaw.Engine.Scene;

/// <summary>
/// A piece of behaviour or data on a scene object. The life cycle, in order: Awake (once, the
/// first time the object is active), OnEnable (every activation), Start (once, just before the
/// first Update), Update (every frame while active and enabled), OnDisable (every deactivation),
/// OnDestroy (once). The engine calls these; an exception in one is logged and dropped.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; private set; } = null!;
    public World World => GameObject.World;
    public string Name => GameObject.Name;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledState; // OnEnable has run and OnDisable has not
    internal bool Destroyed;

    // Set by the base Update, which does nothing: a behaviour that does not override it leaves
    // the update walk once it has started.
    internal bool NoUpdate;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject != null) World.HierarchyChanged();
            OnEnabledChanged();
            if (GameObject != null && !Destroyed) World.RefreshLifecycle(GameObject, this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => GameObject != null && !Destroyed && _enabled && GameObject.ActiveInHierarchy;

    internal void Attach(GameObject obj) => GameObject = obj;

    /// <summary>Called right after the component is attached, before any life-cycle call.</summary>
    protected internal virtual void OnAdded() { }

    protected virtual void OnEnabledChanged() { }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() => NoUpdate = true;
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A press began on this object's box.</summary>
    protected internal virtual void OnPointerDown() { }

    /// <summary>The press that began on this object's box ended, wherever the pointer is now.</summary>
    protected internal virtual void OnPointerUp() { }

    protected internal virtual void OnTriggerEnter(BoxCollider2D other) { }
    protected internal virtual void OnTriggerExit(BoxCollider2D other) { }

    /// <summary>Starts a resumable routine owned by this component; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(routine, this);

}
