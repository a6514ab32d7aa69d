using System.Numerics;
using System.Text.Json;
using PimboJigsaw.Engine.Diagnostics;

namespace PimboJigsaw.Engine.Rendering;

/// <summary>
/// Pictures and sounds by resource path, from the asset folder. Sizes come from the PNG header
/// (the renderer loads the pixels); pivots from "sprites.json" beside them. A missing resource
/// gives null and is logged once.
/// </summary>
public sealed class Resources
{
    private readonly Dictionary<string, Sprite?> _sprites = new();
    private readonly Dictionary<string, Vector2> _pivots = new();
    private readonly HashSet<string> _reported = new();
    private readonly Log _log;

    public Resources(string root, Log log)
    {
        Root = root;
        _log = log;
        var pivots = System.IO.Path.Combine(root, "sprites.json");
        if (File.Exists(pivots))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(pivots));
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (p.Value.TryGetProperty("pivot", out var pv) && pv.GetArrayLength() == 2)
                    {
                        _pivots[p.Name] = new Vector2(pv[0].GetSingle(), pv[1].GetSingle());
                    }
                }
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                log.Error($"sprites.json unreadable, pivots at centre: {e.Message}");
            }
        }
    }

    public string Root { get; }

    /// <summary>
    /// Raised when a renderer or UI image is given a picture (a screen is being built), so a
    /// renderer can get the picture ready before the frame that draws it.
    /// </summary>
    public event Action<Sprite>? SpriteWanted;

    internal void Want(Sprite? s)
    {
        if (s != null && _quiet == 0) SpriteWanted?.Invoke(s);
    }

    // While a screen is built only to list its pictures, giving a renderer a picture asks for nothing.
    private int _quiet;

    internal void Quietly(Action build)
    {
        _quiet++;
        try
        {
            build();
        }
        finally
        {
            _quiet--;
        }
    }

    /// <summary>
    /// Asks for pictures a screen about to open will show (on a press whose release opens it), so
    /// the renderer can get them ready while the finger is still down.
    /// </summary>
    public void Prefetch(IEnumerable<string> paths)
    {
        foreach (var path in paths) Want(LoadSprite(path));
    }

    // Pictures asked for ahead by a screen for the next screen it may open, kept while that screen lives.
    private readonly List<(Scene.GameObject holder, string[] paths)> _ahead = new();

    /// <summary>
    /// Asks for the pictures the next screen will show while this screen (the holder) is up, and
    /// keeps them loaded as long as the holder is not destroyed, however long the player looks at it.
    /// </summary>
    public void PrefetchFor(Scene.GameObject holder, IEnumerable<string> paths)
    {
        var list = paths.ToArray();
        _ahead.RemoveAll(a => a.holder == holder);
        _ahead.Add((holder, list));
        Prefetch(list);
    }

    /// <summary>
    /// Adds the paths of the pictures that an object's sprite renderers and UI images show, and of
    /// those its renderer is switched between (<see cref="AlternatePictures"/>).
    /// </summary>
    public static void AddPicturesShownBy(Scene.GameObject o, ISet<string> into)
    {
        // By index: the texture release walks every object once a second and makes no garbage.
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is SpriteHolder { Sprite: { } s }) into.Add(s.Path);
            if (c is AlternatePictures alternates)
            {
                var sprites = alternates.Sprites;
                for (var k = 0; k < sprites.Count; k++)
                {
                    if (sprites[k] is { } a) into.Add(a.Path);
                }
            }
        }
    }

    /// <summary>
    /// Adds the paths asked for ahead by screens that still live to the set (and forgets the
    /// others); with holderCounts, only those of the holders it accepts (a screen hidden under
    /// another does not keep the next screen's pictures).
    /// </summary>
    public void AddHeldAhead(ISet<string> held, Func<Scene.GameObject, bool>? holderCounts = null)
    {
        _ahead.RemoveAll(a => a.holder.IsDestroyed);
        foreach (var (holder, paths) in _ahead)
        {
            if (holderCounts != null && !holderCounts(holder)) continue;
            foreach (var p in paths) held.Add(p);
        }
    }

    public string FileOf(string path, string extension) => System.IO.Path.Combine(Root, path + extension);

    private string? _pictureLanguage;
    private HashSet<string> _lettered = new(StringComparer.Ordinal);

    /// <summary>
    /// The language whose pictures are looked up first: a picture with words is drawn once a
    /// language, the base language's at its own path ("Buttons/Start"), another's under the
    /// language's folder ("en/Buttons/Start"). Null: the base pictures alone. Changing it lets
    /// every picture be looked up afresh.
    /// </summary>
    public string? PictureLanguage
    {
        get => _pictureLanguage;
        set
        {
            if (_pictureLanguage == value) return;
            _pictureLanguage = value;
            _sprites.Clear();
        }
    }

    /// <summary>The paths of the pictures that carry words; one of them missing in the picture language is logged once.</summary>
    public void SetLettered(IEnumerable<string> paths) => _lettered = new HashSet<string>(paths, StringComparer.Ordinal);

    /// <summary>
    /// The sprite at a resource path ("ComptImg/Easy0"), or null when it is missing: the picture
    /// language's own picture when there is one, else the base picture.
    /// </summary>
    public Sprite? LoadSprite(string path)
    {
        if (_sprites.TryGetValue(path, out var cached)) return cached;
        Sprite? s = null;
        if (_pictureLanguage != null)
        {
            var own = _pictureLanguage + "/" + path;
            s = Read(own, path);
            if (s == null && _lettered.Contains(path) && _reported.Add(own)) _log.Warn($"picture missing in {_pictureLanguage}: {path} (the base picture is shown)");
        }
        s ??= Read(path, path);
        if (s == null) ReportMissing(path);
        _sprites[path] = s;
        return s;
    }

    private Sprite? Read(string path, string asked)
    {
        var file = FileOf(path, ".png");
        return ReadPngSize(file) is { } wh ? new Sprite(path, file, wh.w, wh.h, _pivots.TryGetValue(asked, out var pv) ? pv : null, asked: asked) : null;
    }

    /// <summary>
    /// Looks every picture under an object up again (in the picture language now set), so a screen
    /// that stays shows its words in the new language at once.
    /// </summary>
    public void Reload(Scene.GameObject root)
    {
        foreach (var o in root.SelfAndDescendants())
        {
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case SpriteRenderer { Sprite: { } s } r:
                        r.Sprite = LoadSprite(s.Asked);
                        break;
                    case UI.UiImage { Sprite: { } s } i:
                        i.Sprite = LoadSprite(s.Asked);
                        break;
                }
            }
        }
    }

    /// <summary>
    /// A picture from a PNG file anywhere on disk (a screenshot), read afresh on every call: the
    /// file may have been rewritten since the last time. Null when it is not a readable PNG. The
    /// pivot is the picture's centre unless one is given (in pixels from its top-left corner).
    /// </summary>
    public Sprite? LoadSpriteFromFile(string file, Vector2? pivot = null)
    {
        var size = ReadPngSize(file);
        if (size is not { } wh)
        {
            _log.Warn($"picture file unreadable: {file}");
            return null;
        }
        var stamp = File.GetLastWriteTimeUtc(file).Ticks;
        return new Sprite($"file:{file}#{stamp}-{Interlocked.Increment(ref _fileLoads)}", file, wh.w, wh.h, pivot);
    }

    private static long _fileLoads;

    /// <summary>A sound file ("Sound/MainBgm"), .wav or .ogg, or null when it is missing.</summary>
    public AudioClip? LoadClip(string path)
    {
        foreach (var ext in new[] { ".wav", ".ogg", ".mp3" })
        {
            var f = FileOf(path, ext);
            if (File.Exists(f)) return new AudioClip(path, f);
        }
        ReportMissing(path);
        return null;
    }

    private void ReportMissing(string path)
    {
        if (_reported.Add(path)) _log.Warn($"resource missing: {path}");
    }

    /// <summary>Width and height from a PNG's header, or null if the file is not a readable PNG.</summary>
    public static (int w, int h)? ReadPngSize(string file)
    {
        try
        {
            if (!File.Exists(file)) return null;
            Span<byte> head = stackalloc byte[24];
            using var f = File.OpenRead(file);
            if (f.Read(head) < 24) return null;
            ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
            if (!head[..8].SequenceEqual(sig)) return null;
            int w = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
            int h = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
            return w > 0 && h > 0 ? (w, h) : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}

/// <summary>A sound by resource path, with its file.</summary>
public sealed record AudioClip(string Path, string File);
