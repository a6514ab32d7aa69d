using PimboJigsaw.Engine.Audio;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Input;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.Storage;
using PimboJigsaw.Engine.Timing;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Engine;

/// <summary>
/// The scene and its frame loop. One thread. Each frame: input becomes pointer events, Start and
/// Update run, routines whose wait is over resume, tweens step, trigger overlaps are reported,
/// text layout settles, end-of-frame routines resume, and the preference store is written if a
/// value changed. Drawing is the renderer's business: it reads <see cref="BuildDrawList"/>.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> _roots = new();
    private int _building;
    private readonly List<GameObject> _pendingWake = new();

    public World(PlatformServices platform)
    {
        Platform = platform;
        Log = platform.Log;
        Prefs = platform.Prefs;
        Random = platform.Random;
        Resources = platform.Resources;
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Triggers = new TriggerSystem(this);
        Pointer = new PointerInput(this);
        Keys = new KeyInput();
        Drops = new FileDrops();
        Gamepad = new GamepadInput(Keys);
        Focus = new FocusNavigator(this);
        BackKey = new BackKey();
        Camera = new Camera(this);
        Lists = new SceneLists(this);
        _drawList = new DrawList();
    }

    internal SceneLists Lists { get; }
    private readonly DrawList _drawList;

    /// <summary>Called by objects and components whenever the hierarchy changes.</summary>
    internal void HierarchyChanged()
    {
        Lists.Version++;
        TransformEpoch++;
    }

    /// <summary>Changes whenever any local transform or parent changes; world transforms are kept until it does.</summary>
    internal int TransformEpoch;

    internal void TransformChanged() => TransformEpoch++;

    /// <summary>Changes every time the scene's hierarchy changes (objects, activity, components).</summary>
    public int HierarchyVersion => Lists.Version;

    public PlatformServices Platform { get; }
    public Log Log { get; }
    public PrefStore Prefs { get; }
    public SharedRandom Random { get; }
    public Resources Resources { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public TriggerSystem Triggers { get; }
    public PointerInput Pointer { get; }
    public KeyInput Keys { get; }

    /// <summary>Files dropped onto the window.</summary>
    public FileDrops Drops { get; }
    public GamepadInput Gamepad { get; }

    /// <summary>The keyboard's focus ring and what it carries.</summary>
    public FocusNavigator Focus { get; }
    public BackKey BackKey { get; }
    public Camera Camera { get; }
    public AppInfo App => Platform.App;

    /// <summary>Duration of the last frame, in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Game time since the world began, in seconds.</summary>
    public double Time { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>The frame phase running now (routine waits use it to resume in the right place).</summary>
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    public bool QuitRequested { get; private set; }

    /// <summary>Raised once when the program quits in an orderly way, before the store is written.</summary>
    public event Action? Quitting;

    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject o)
    {
        _roots.Add(o);
        HierarchyChanged();
    }

    internal void RemoveRoot(GameObject o)
    {
        _roots.Remove(o);
        HierarchyChanged();
    }

    /// <summary>The flat lists, up to date with the hierarchy.</summary>
    internal SceneLists CurrentLists()
    {
        Lists.Refresh();
        return Lists;
    }

    // ---- objects ---------------------------------------------------------------------------

    /// <summary>Creates an empty, active object (under parent, or at the top of the scene).</summary>
    public GameObject Create(string name, GameObject? parent = null)
    {
        var o = new GameObject(this, name);
        o.AttachOnCreate(parent);
        return o;
    }

    /// <summary>Builds a template; its components wake once the whole tree is built.</summary>
    public GameObject Instantiate(Template template, GameObject? parent = null)
    {
        _building++;
        GameObject root;
        try
        {
            root = template.Build(this, parent);
        }
        finally
        {
            _building--;
        }
        if (_building == 0)
        {
            var pending = _pendingWake.ToArray();
            _pendingWake.Clear();
            if (!root.IsDestroyed) WakeTree(root);
            foreach (var p in pending)
            {
                if (!p.IsDestroyed) WakeTree(p);
            }
        }
        return root;
    }

    /// <summary>
    /// The paths of every picture a template's tree shows or may be switched to, its inactive parts
    /// included: the tree is built in a scratch world that never wakes (no component runs, no
    /// picture is asked for ahead) and is then dropped. A screen's list of pictures to load ahead
    /// is this, so it cannot drift from the screen's own builder.
    /// </summary>
    public IReadOnlySet<string> PicturesOf(Template template)
    {
        var scratch = new World(Platform);
        // Held "building" for good: nothing built in the scratch world is ever woken.
        scratch._building++;
        var pictures = new HashSet<string>(StringComparer.Ordinal);
        Resources.Quietly(() =>
        {
            var root = template.Build(scratch, null);
            foreach (var o in root.SelfAndDescendants()) Resources.AddPicturesShownBy(o, pictures);
        });
        return pictures;
    }

    /// <summary>Destroys the object and everything below it, at once.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        var all = obj.SelfAndDescendants().ToList();
        foreach (var o in all)
        {
            foreach (var c in o.Components.ToArray())
            {
                if (c.EnabledState)
                {
                    c.EnabledState = false;
                    Call(c, "OnDisable", c.OnDisable);
                }
            }
        }
        foreach (var o in all)
        {
            foreach (var c in o.Components.ToArray())
            {
                if (c.Destroyed) continue;
                c.Destroyed = true;
                if (c.Awoken) Call(c, "OnDestroy", c.OnDestroy);
                Routines.StopOwnedBy(c);
            }
        }
        obj.Detach();
        foreach (var o in all) o.IsDestroyed = true;
        Tweens.KillFor(all);
        Pointer.Forget(all);
    }

    /// <summary>Removes one component from its object.</summary>
    public void Destroy(Component? c)
    {
        if (c == null || c.Destroyed) return;
        if (c.EnabledState)
        {
            c.EnabledState = false;
            Call(c, "OnDisable", c.OnDisable);
        }
        c.Destroyed = true;
        if (c.Awoken) Call(c, "OnDestroy", c.OnDestroy);
        Routines.StopOwnedBy(c);
        c.GameObject.RemoveComponentInternal(c);
    }

    /// <summary>Destroys every top-level object that does not survive scene loads, then builds the scene.</summary>
    public GameObject LoadScene(Template scene)
    {
        foreach (var r in _roots.ToArray())
        {
            if (!r.SurvivesSceneLoads) Destroy(r);
        }
        return Instantiate(scene);
    }

    /// <summary>All objects, in scene order (roots in creation order, children depth first).</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        Lists.RefreshObjects();
        var objects = Lists.Objects;
        foreach (var o in objects) yield return o;
    }

    /// <summary>The first active object of that name, in scene order.</summary>
    public GameObject? Find(string name) => AllObjects().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    public IEnumerable<GameObject> FindAll(string name, bool includeInactive = false) =>
        AllObjects().Where(o => o.Name == name && (includeInactive || o.ActiveInHierarchy));

    public T? FindComponent<T>(bool includeInactive = false) where T : class =>
        AllObjects().Where(o => includeInactive || o.ActiveInHierarchy).Select(o => o.GetComponent<T>()).FirstOrDefault(c => c != null);

    public IEnumerable<T> FindComponents<T>(bool includeInactive = false) where T : class =>
        AllObjects().Where(o => includeInactive || o.ActiveInHierarchy).SelectMany(o => o.GetComponents<T>());

    // ---- life cycle ------------------------------------------------------------------------

    internal void RefreshLifecycle(GameObject obj, Component? only = null)
    {
        if (_building > 0)
        {
            var top = obj;
            if (!_pendingWake.Contains(top)) _pendingWake.Add(top);
            return;
        }
        if (only != null) Wake(only);
        else WakeTree(obj);
    }

    private void WakeTree(GameObject root)
    {
        foreach (var o in root.SelfAndDescendants())
        {
            foreach (var c in o.Components.ToArray()) Wake(c);
        }
    }

    private void Wake(Component c)
    {
        if (c.Destroyed || c.GameObject.IsDestroyed) return;
        var active = c.GameObject.ActiveInHierarchy;
        if (active && !c.Awoken)
        {
            c.Awoken = true;
            Call(c, "Awake", c.Awake);
            if (c.Destroyed || c.GameObject.IsDestroyed) return;
        }
        var want = active && c.Enabled && c.Awoken;
        if (want && !c.EnabledState)
        {
            c.EnabledState = true;
            Call(c, "OnEnable", c.OnEnable);
        }
        else if (!want && c.EnabledState)
        {
            c.EnabledState = false;
            Call(c, "OnDisable", c.OnDisable);
            Routines.StopOwnedBy(c);
        }
    }

    /// <summary>Runs one piece of game code; an exception is logged and that event is dropped.</summary>
    public void Call(Component? owner, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            var who = owner == null ? "" : $"{owner.GetType().Name} on '{owner.Name}' ";
            Log.Error($"{who}{what} failed: {e}");
        }
    }

    // ---- the frame -------------------------------------------------------------------------

    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _posted = new();

    /// <summary>Hands work from another thread to the frame loop: it runs at the start of the next frame.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>Runs one frame of dt seconds.</summary>
    public void Step(float dt)
    {
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        FrameCount++;
        DeltaTime = dt;
        Time += dt;

        Phase = FramePhase.Input;
        while (_posted.TryDequeue(out var posted)) Call(null, "posted work", posted);
        Gamepad.BeginFrame(Time);
        Keys.BeginFrame();
        Drops.BeginFrame();
        Pointer.ProcessFrame();
        Focus.Step();
        // What the keys pressed through the pointer lands in this same frame.
        Pointer.ProcessEvents();
        Focus.AfterPointer();
        if (Keys.WentDown(Key.Q, KeyMods.Ctrl))
        {
            Log.Info("quit: Ctrl+Q");
            Quit();
        }

        Phase = FramePhase.Update;
        // A snapshot: what game code creates or destroys now changes the lists for the next walk.
        var active = CurrentLists().Active;
        for (var i = 0; i < active.Length; i++)
        {
            var c = active[i];
            if (!c.IsActiveAndEnabled || !c.EnabledState) continue;
            if (!c.Started)
            {
                c.Started = true;
                Call(c, "Start", c.Start);
                if (!c.IsActiveAndEnabled) continue;
            }
            try
            {
                c.Update();
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name} on '{c.Name}' Update failed: {e}");
            }
        }

        Phase = FramePhase.Routines;
        Routines.Resume(FramePhase.Routines);

        Phase = FramePhase.Tweens;
        Tweens.Step(dt);

        Phase = FramePhase.Triggers;
        Triggers.Step();

        Phase = FramePhase.EndOfFrame;
        // The layout settles first, so a routine waiting for the end of the frame reads the
        // heights that fitted texts take this frame.
        TextLayout.Settle(this);
        Routines.Resume(FramePhase.EndOfFrame);

        Phase = FramePhase.Store;
        if (Prefs.IsDirty) Prefs.Flush();

        Phase = FramePhase.Idle;
    }

    /// <summary>Orderly quit: the quit notice, then the store is written.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"quit handler failed: {e}");
        }
        // The last chance to save: tried even while a failed write's pause runs.
        Prefs.Flush(force: true);
    }

    /// <summary>What the renderer draws this frame: sprites under the camera, then canvases.</summary>
    public DrawList BuildDrawList()
    {
        var list = new DrawList();
        list.Fill(this);
        return list;
    }

    /// <summary>
    /// The draw list for the renderer: the same list every frame, filled afresh (no allocation in
    /// a steady frame). It is valid until the next call.
    /// </summary>
    public DrawList DrawFrame()
    {
        _drawList.Fill(this);
        return _drawList;
    }

    /// <summary>Audio sources on active objects (enabled or not), without allocating.</summary>
    public ReadOnlySpan<AudioSource> ActiveAudioSources => CurrentLists().Audio;
}

public enum FramePhase
{
    Idle,
    Input,
    Update,
    Routines,
    Tweens,
    Triggers,
    EndOfFrame,
    Store,
}
