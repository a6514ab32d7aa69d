using PimboJigsaw.Desktop.Rendering;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Desktop.Window;

/// <summary>
/// Watches the scene's top-level objects (the screens) between frames: a screen that appears or
/// becomes active is timed from the start of the frame that opened it to the end of the first
/// frame that shows it ("screen open: PuzzleScreen 12 ms"). Works only when the hierarchy
/// changed, so steady frames cost nothing here.
///
/// On a clock of its own, every <see cref="ReleaseCheckSeconds"/> whatever the screens do, the
/// textures no shown screen holds are released once they have not been drawn for
/// <see cref="TextureCache.ReleaseAfterSeconds"/> (so a picture goes 3 to 4 s after it was last
/// shown, not up to 6): a screen holds the pictures of all its objects (shown or not yet) while something of
/// it is on the screen; a screen hidden under another (the selection under the puzzle, the title
/// under both) holds nothing and gives its pictures back. The screens ask for them again ahead of
/// the way back (see the result screen and the puzzle's menu).
/// </summary>
public sealed class ScreenOpenLog
{
    private readonly World _world;
    private readonly Log _log;
    private readonly Dictionary<GameObject, bool> _roots = new(ReferenceEqualityComparer.Instance);
    private readonly List<(string name, double since)> _opening = new();
    private double _longestTurn;
    private int _heldTurns;
    private int _seenVersion = -1;
    private bool _started;
    private double _releaseAt = ReleaseCheckSeconds;

    /// <summary>How often the textures no shown screen holds are looked for.</summary>
    public const double ReleaseCheckSeconds = 1.0;
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private readonly List<GameObject> _walk = new();
    private IReadOnlySet<GameObject>? _shown;
    private Func<GameObject, bool>? _holderShown;

    public ScreenOpenLog(World world, Log log)
    {
        _world = world;
        _log = log;
    }

    /// <summary>After the frame's steps: notes the screens that appeared or became active.</summary>
    public void AfterStep(double frameStart)
    {
        if (_world.HierarchyVersion == _seenVersion) return;
        _seenVersion = _world.HierarchyVersion;
        foreach (var root in _world.Roots)
        {
            var active = root.ActiveSelf;
            var known = _roots.TryGetValue(root, out var wasActive);
            if (_started && active && (!known || !wasActive)) _opening.Add((root.Name, frameStart));
            _roots[root] = active;
        }
        foreach (var gone in _roots.Keys.Where(r => r.IsDestroyed).ToList()) _roots.Remove(gone);
        _started = true;
    }

    /// <summary>A turn that drew nothing, its frame held back until its pictures are uploaded.</summary>
    public void Held(double turnStart, double now)
    {
        if (_opening.Count == 0) return;
        _heldTurns++;
        _longestTurn = Math.Max(_longestTurn, now - turnStart);
    }

    /// <summary>
    /// After a frame was shown: the screens it opened are logged with their time, the turns held
    /// back for their pictures and the longest turn since the press that opened them.
    /// </summary>
    public void AfterDraw(double turnStart, double now, double stepped, TextureCache textures)
    {
        if (_opening.Count == 0) return;
        var longest = Math.Max(_longestTurn, now - turnStart);
        foreach (var (name, since) in _opening)
        {
            _log.Info($"screen open: {name} {(now - since) * 1000.0:0} ms (input and game {(stepped - since) * 1000.0:0} ms, drawing {(now - stepped) * 1000.0:0} ms; " +
                      $"{_heldTurns} turns held for pictures, the longest turn {longest * 1000.0:0} ms; {textures.Count} textures, {textures.LoadedPixels * 4 / 1024} KiB)");
        }
        _opening.Clear();
        (_longestTurn, _heldTurns) = (0.0, 0);
        var took = FreedMemory.GiveBack();
        _log.Info($"memory: given back in {took.TotalMilliseconds:0.0} ms; managed heap {FreedMemory.ManagedKiB} KiB");
    }

    private static bool IsShown(GameObject o, IReadOnlySet<GameObject> shownRoots)
    {
        if (!o.ActiveInHierarchy) return false;
        while (o.Parent is { } parent) o = parent;
        return shownRoots.Contains(o);
    }

    /// <summary>
    /// On its own clock, releases the textures that no shown screen holds. shownRoots: the screens
    /// (top-level objects) something of which the last drawn frame showed.
    /// </summary>
    public void ReleaseTextures(TextureCache textures, double now, IReadOnlySet<GameObject> shownRoots)
    {
        if (now < _releaseAt) return;
        _releaseAt = now + ReleaseCheckSeconds;
        Release(textures, shownRoots);
    }

    /// <summary>
    /// Runs every second: it walks the shown screens with a kept stack and a delegate made once,
    /// so a check that releases nothing makes no garbage (nothing else would ever collect it in
    /// steady play).
    /// </summary>
    private void Release(TextureCache textures, IReadOnlySet<GameObject> shownRoots)
    {
        _held.Clear();
        _shown = shownRoots;
        var roots = _world.Roots;
        for (var r = 0; r < roots.Count; r++)
        {
            var root = roots[r];
            if (!root.ActiveSelf || !shownRoots.Contains(root)) continue;
            _walk.Add(root);
            while (_walk.Count > 0)
            {
                var o = _walk[^1];
                _walk.RemoveAt(_walk.Count - 1);
                Resources.AddPicturesShownBy(o, _held);
                var children = o.Children;
                for (var i = children.Count - 1; i >= 0; i--) _walk.Add(children[i]);
            }
        }
        // What the shown screens hold and have not drawn for a while is put away; what is held
        // only for a screen about to open stays ready for it.
        var putAway = textures.PutAwayHidden(_held);
        _world.Resources.AddHeldAhead(_held, _holderShown ??= holder => IsShown(holder, _shown!));
        _shown = null;
        var released = textures.ReleaseUnheld(_held);
        if (released == 0 && putAway == 0) return;
        var took = FreedMemory.GiveBack();
        _log.Info($"texture: released {released} pictures no shown screen holds; {textures.Count} loaded ({textures.LoadedPixels * 4 / 1024} KiB); " +
                  $"put away {putAway} a shown screen holds but does not show ({textures.PutAwayCount} put away in {textures.PutAwayBytesNow / 1024} KiB); " +
                  $"memory given back in {took.TotalMilliseconds:0.0} ms, managed heap {FreedMemory.ManagedKiB} KiB");
    }
}
