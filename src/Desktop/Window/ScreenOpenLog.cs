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
/// frame that shows it ("screen open: PuzzleScreen 12 ms"). After the hierarchy changed, the
/// textures that no object holds any more are released once they have not been drawn for a while.
/// Works only when the hierarchy changed, so steady frames cost nothing here.
/// </summary>
public sealed class ScreenOpenLog
{
    private readonly World _world;
    private readonly Log _log;
    private readonly Dictionary<GameObject, bool> _roots = new(ReferenceEqualityComparer.Instance);
    private readonly List<(string name, double since)> _opening = new();
    private int _seenVersion = -1;
    private bool _started;
    private double _releaseAt = double.PositiveInfinity;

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
        _releaseAt = frameStart + TextureCache.ReleaseAfterSeconds + 0.5;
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

    /// <summary>After a frame was shown: the screens it opened are logged with their time.</summary>
    public void AfterDraw(double now, double stepped, TextureCache textures)
    {
        if (_opening.Count == 0) return;
        foreach (var (name, since) in _opening)
        {
            _log.Info($"screen open: {name} {(now - since) * 1000.0:0} ms (input and game {(stepped - since) * 1000.0:0} ms, drawing {(now - stepped) * 1000.0:0} ms; " +
                      $"{textures.Count} textures, {textures.LoadedPixels * 4 / 1024} KiB)");
        }
        _opening.Clear();
        TextureCache.TrimNativeHeap();
    }

    /// <summary>A while after the hierarchy changed, releases the textures no object holds.</summary>
    public void ReleaseTextures(TextureCache textures, double now)
    {
        if (now < _releaseAt) return;
        _releaseAt = double.PositiveInfinity;
        var held = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in _world.AllObjects()) Resources.AddPicturesShownBy(o, held);
        _world.Resources.AddHeldAhead(held);
        var released = textures.ReleaseUnheld(held);
        if (released > 0) _log.Info($"texture: released {released} pictures no screen holds; {textures.Count} loaded ({textures.LoadedPixels * 4 / 1024} KiB)");
    }
}
