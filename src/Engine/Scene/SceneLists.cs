using PimboJigsaw.Engine.Audio;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Engine.Scene;

/// <summary>
/// Flat lists of what each phase of the frame walks, built from the scene tree only when its
/// hierarchy changed (an object created, destroyed, moved or (de)activated, a component added,
/// removed, enabled or disabled). A steady frame walks these arrays and allocates nothing.
/// Every rebuild makes new arrays, so a phase that is walking the old ones (while game code
/// changes the scene under it) keeps a consistent snapshot.
/// </summary>
internal sealed class SceneLists
{
    private readonly World _world;
    private readonly List<GameObject> _scratch = new();
    private int _builtVersion = -1;
    private int _objectsVersion = -1;

    internal SceneLists(World world) => _world = world;

    /// <summary>Bumped on every change of the hierarchy.</summary>
    public int Version;

    /// <summary>Every object, in scene order (roots in creation order, children depth first).</summary>
    public GameObject[] Objects = [];

    /// <summary>
    /// Components of objects active in the hierarchy, in scene order (the update walk), less
    /// those that have started and have no Update of their own.
    /// </summary>
    public Component[] Active = [];

    /// <summary>Enabled boxes on active objects, in scene order.</summary>
    public BoxCollider2D[] Boxes = [];

    /// <summary>Enabled sprite renderers on active objects, with their object's scene index.</summary>
    public (SpriteRenderer r, int index)[] Renderers = [];

    /// <summary>Enabled canvases on active objects, each with the active objects it draws, in order.</summary>
    public (Canvas canvas, int index, GameObject[] elements)[] Canvases = [];

    /// <summary>Texts on active objects.</summary>
    public UiText[] Texts = [];

    public AudioSource[] Audio = [];

    /// <summary>Only the object list (what finding by name needs), while a scene is being built.</summary>
    public void RefreshObjects()
    {
        if (_objectsVersion == Version) return;
        _objectsVersion = Version;
        _scratch.Clear();
        var roots = _world.Roots;
        for (var i = 0; i < roots.Count; i++) roots[i].CollectSelfAndDescendants(_scratch);
        Objects = _scratch.ToArray();
        _scratch.Clear();
    }

    public void Refresh()
    {
        if (_builtVersion == Version) return;
        _builtVersion = Version;
        RefreshObjects();

        var active = new List<Component>();
        var boxes = new List<BoxCollider2D>();
        var renderers = new List<(SpriteRenderer, int)>();
        var canvases = new List<(Canvas, int)>();
        var texts = new List<UiText>();
        var audio = new List<AudioSource>();
        for (var i = 0; i < Objects.Length; i++)
        {
            var o = Objects[i];
            if (!o.ActiveInHierarchy) continue;
            var cs = o.Components;
            for (var j = 0; j < cs.Count; j++)
            {
                var c = cs[j];
                if (!c.Started || !c.NoUpdate) active.Add(c);
                switch (c)
                {
                    case BoxCollider2D b when b.Enabled:
                        boxes.Add(b);
                        break;
                    case SpriteRenderer r when r.Enabled:
                        renderers.Add((r, i + 1));
                        break;
                    case Canvas cv when cv.Enabled:
                        canvases.Add((cv, i + 1));
                        break;
                    case UiText t:
                        texts.Add(t);
                        break;
                    case AudioSource a:
                        audio.Add(a);
                        break;
                }
            }
        }
        Active = active.ToArray();
        Boxes = boxes.ToArray();
        Renderers = renderers.ToArray();
        Texts = texts.ToArray();
        Audio = audio.ToArray();
        var withElements = new (Canvas, int, GameObject[])[canvases.Count];
        for (var k = 0; k < canvases.Count; k++)
        {
            var (cv, index) = canvases[k];
            _scratch.Clear();
            cv.GameObject.CollectSelfAndDescendants(_scratch);
            var elements = new List<GameObject>();
            foreach (var o in _scratch)
            {
                if (o.ActiveInHierarchy && Canvas.Of(o) == cv && o.GetComponent<RectTransform>() != null) elements.Add(o);
            }
            withElements[k] = (cv, index, elements.ToArray());
        }
        Canvases = withElements;
        _scratch.Clear();
    }
}
