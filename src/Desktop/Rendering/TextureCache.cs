using System.Diagnostics;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Rendering;
using Raylib_cs;

namespace PimboJigsaw.Desktop.Rendering;

/// <summary>
/// Textures by sprite, at the size they are drawn. A picture is decoded and scaled down to its
/// size on the game's screen on a worker thread as soon as a sprite renderer or UI image is given
/// it (a screen being built), so by the time the frame draws it only the upload is left; no
/// mipmaps are made (nothing is drawn far below the size it was loaded at). The size is the
/// window's pixels, not the game's: when the window's scale changes (a resize, F11) every loaded
/// picture is decoded again at its new size on the workers while the old texture goes on being
/// drawn, and the new one takes its place once it is ready. A picture later drawn noticeably
/// larger than it was loaded is loaded again the same way. What no object of the scene holds and
/// was not drawn for a while is released. A large picture a shown screen holds but has not drawn
/// for a while (a panel that opens on a tap) is put away: its pixels are kept compressed and its
/// texture released, and the frame that shows it again unpacks and uploads it before drawing, so
/// it still opens in that frame. A file that cannot be loaded is logged once and drawn as nothing.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>How long a picture nothing holds stays loaded after it was last drawn.</summary>
    public const double ReleaseAfterSeconds = 3.0;

    /// <summary>Drawn this much larger than loaded, a picture is loaded again at the drawn size.</summary>
    public const float ReloadAbove = 1.1f;

    /// <summary>After the window shrank, a picture this much larger than needed is loaded again smaller.</summary>
    public const float ShrinkBelow = 1.5f;

    /// <summary>A held picture not drawn for a while is put away compressed when its texture takes at least this many bytes.</summary>
    public const int PutAwayBytes = 192 * 1024;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly Func<float> _screenPixelsPerUnit;
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    // Pictures read afresh from a rewritten file (screenshots) come under a new key every time;
    // only the newest of each file is kept, so sharing again and again does not pile up textures.
    private readonly Dictionary<string, string> _latestKeyOfFile = new(StringComparer.Ordinal);

    private sealed class Entry
    {
        public required string File;
        public int FileWidth, FileHeight;
        public Task<(Image image, bool opaque)?>? Decoding;
        public DecodeJob? Job;
        public Texture2D? Texture;
        public bool Opaque;
        public bool Failed;
        public (int w, int h) Wanted;
        public float PixelsPerUnit;
        public RenderTexture2D? Softened;
        public double LastDrawn;
        // Put away: the texture's pixels, compressed (kept while it is loaded again, until it is replaced).
        public byte[]? Stored;
        public int StoredWidth, StoredHeight;
        // Being compressed on a worker, from the texture with this id.
        public Task<byte[]>? Storing;
        public uint StoringFrom;
    }

    /// <param name="screenPixelsPerUnit">window pixels per world unit now (the camera's scale times the window's)</param>
    public TextureCache(Log log, Func<float>? screenPixelsPerUnit = null)
    {
        _log = log;
        _screenPixelsPerUnit = screenPixelsPerUnit ?? (() => Sprite.DefaultPixelsPerUnit);
    }

    public int Count => _entries.Count(e => e.Value.Texture != null);

    /// <summary>Pixels of every texture loaded now.</summary>
    public long LoadedPixels => _entries.Values.Sum(e => e.Texture is { } t ? (long)t.Width * t.Height : 0L);

    /// <summary>Pictures put away (compressed, no texture) now.</summary>
    public int PutAwayCount => _entries.Values.Count(e => e.Texture == null && e.Stored != null);

    /// <summary>Bytes the pictures put away take, compressed.</summary>
    public long PutAwayBytesNow => _entries.Values.Sum(e => e.Texture == null && e.Stored is { } b ? (long)b.Length : 0L);

    /// <summary>Pictures unpacked and uploaded again for a frame that showed them.</summary>
    public int Restores { get; private set; }

    /// <summary>Goes up whenever a drawn picture's texture was replaced by a copy of another size.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// <see cref="Version"/> as it stood when no picture was waiting for its copy of another size:
    /// a window rescaled loads dozens again over a few turns, and what keeps the screen's still
    /// picture needs drawing it again once for them all, not once for each.
    /// </summary>
    public int SettledVersion
    {
        get
        {
            if (_settledVersion != Version && !_entries.Values.Any(e => e.Texture != null && e.Decoding != null)) _settledVersion = Version;
            return _settledVersion;
        }
    }

    private int _settledVersion;

    /// <summary>Decodes and uploads took this long in total on the drawing thread.</summary>
    public TimeSpan UploadTime { get; private set; }

    /// <summary>Of <see cref="UploadTime"/>, the part spent waiting for a decode to finish.</summary>
    public TimeSpan DecodeWaitTime { get; private set; }

    /// <summary>Textures uploaded so far.</summary>
    public int Uploads { get; private set; }

    /// <summary>The size a sprite takes on the screen at scale 1, in pixels (never above the file's).</summary>
    public (int w, int h) DrawnSize(Sprite s) => DrawnSize(s.Width, s.Height, s.PixelsPerUnit);

    private (int w, int h) DrawnSize(int width, int height, float pixelsPerUnit)
    {
        var k = Math.Min(1f, _screenPixelsPerUnit() / pixelsPerUnit);
        return (Math.Max(1, (int)MathF.Ceiling(width * k)), Math.Max(1, (int)MathF.Ceiling(height * k)));
    }

    /// <summary>Starts decoding the sprite's picture at the size it will be drawn, on a worker thread.</summary>
    public void Prefetch(Sprite s)
    {
        if (_entries.ContainsKey(s.Path)) return;
        var e = NewEntry(s);
        e.Wanted = DrawnSize(s);
        // Counts as just drawn, so it outlives the release rule's grace until the screen that needs it is up.
        e.LastDrawn = _clock.Elapsed.TotalSeconds;
        StartDecode(e, s.Width, s.Height);
    }


    private int _pending;

    /// <summary>
    /// Uploads pictures whose decode has finished, for up to the given time, so the frame that
    /// first draws them finds them ready instead of uploading a whole screen at once. Never waits
    /// for a decode. Returns how many were uploaded.
    /// </summary>
    public int UploadReady(double budgetSeconds)
    {
        if (_pending == 0 || budgetSeconds <= 0) return 0;
        var from = _clock.Elapsed.TotalSeconds;
        var done = 0;
        foreach (var e in _entries.Values)
        {
            if (e.Decoding is not { IsCompleted: true }) continue;
            Upload(e);
            done++;
            if (_clock.Elapsed.TotalSeconds - from >= budgetSeconds) break;
        }
        return done;
    }

    /// <summary>
    /// Whether the sprite's picture can be drawn without waiting: its texture is uploaded, or it
    /// cannot be loaded and is left out (a picture put away is taken out again now). A picture
    /// nobody asked for yet starts decoding.
    /// </summary>
    public bool IsUploaded(Sprite s)
    {
        Entry? e;
        if (!_entries.TryGetValue(s.Path, out e))
        {
            Prefetch(s);
            e = _entries[s.Path];
        }
        // Asked for by a frame that shows it (maybe from the still layer, which is not drawn again): shown now.
        e.LastDrawn = _clock.Elapsed.TotalSeconds;
        if (e.Texture != null || e.Failed) return true;
        if (e.Stored != null && e.Decoding == null)
        {
            // Put away: back in this turn, so the frame that shows it is not held.
            Restore(e);
            return true;
        }
        // A frame waits for it: its decode goes before those asked for ahead.
        Hurry(e);
        return false;
    }

    /// <summary>
    /// Whether the sprite's picture is decoded (or uploaded, or cannot be loaded), so the processor
    /// can paint it without waiting. A picture nobody asked for starts decoding; one not decoded
    /// yet goes before those asked for ahead.
    /// </summary>
    public bool IsDecoded(Sprite s)
    {
        if (!_entries.TryGetValue(s.Path, out var e))
        {
            Prefetch(s);
            e = _entries[s.Path];
        }
        if (e.Texture != null || e.Failed || e.Decoding is not { IsCompleted: false }) return true;
        Hurry(e);
        return false;
    }

    /// <summary>Waits up to the given time for the sprite's decode to finish (none running: at once).</summary>
    public void AwaitDecode(Sprite s, TimeSpan within)
    {
        if (_entries.TryGetValue(s.Path, out var e) && e.Decoding is { IsCompleted: false } d) d.Wait(within);
    }

    /// <summary>
    /// Uploads those of the given pictures whose decode has finished, in order, for up to the given
    /// time (at least one), then the other pictures decoded ahead with what is left. Never waits
    /// for a decode. Returns how many were uploaded.
    /// </summary>
    public int UploadFirst(IReadOnlyList<Sprite> first, double budgetSeconds)
    {
        var from = _clock.Elapsed.TotalSeconds;
        var done = 0;
        foreach (var s in first)
        {
            if (!_entries.TryGetValue(s.Path, out var e) || e.Texture != null || e.Decoding is not { IsCompleted: true }) continue;
            Upload(e);
            done++;
            if (_clock.Elapsed.TotalSeconds - from >= budgetSeconds) return done;
        }
        return done + UploadReady(budgetSeconds - (_clock.Elapsed.TotalSeconds - from));
    }

    /// <summary>The texture to draw the sprite with at the given size on the screen, loading it now if need be.</summary>
    public Texture2D? Get(Sprite s, float drawnWidth, float drawnHeight)
    {
        if (!_entries.TryGetValue(s.Path, out var e))
        {
            e = NewEntry(s);
            e.Wanted = DrawnSize(s);
            StartDecode(e, s.Width, s.Height);
        }
        e.LastDrawn = _clock.Elapsed.TotalSeconds;
        if (e.Failed) return null;
        if (e.Texture is { } t && e.Decoding == null && (drawnWidth > t.Width * ReloadAbove || drawnHeight > t.Height * ReloadAbove) && t.Width < s.Width)
        {
            // Drawn larger than the screen's scale said: loaded again at the drawn size, while
            // the smaller copy goes on being drawn.
            _log.Info($"texture: {s.Path} drawn at {drawnWidth:0}x{drawnHeight:0}, loaded at {t.Width}x{t.Height}; loading it again");
            e.Wanted = (Math.Min(s.Width, (int)MathF.Ceiling(drawnWidth)), Math.Min(s.Height, (int)MathF.Ceiling(drawnHeight)));
            StartDecode(e, s.Width, s.Height);
            // A screenshot waits for the larger copy rather than showing a soft one.
            if (LoadLargerNow) Upload(e);
        }
        if (e.Texture == null)
        {
            if (e.Stored != null && e.Decoding == null) Restore(e);
            else Upload(e);
        }
        return e.Texture;
    }

    /// <summary>While set (a screenshot is drawn), a picture drawn larger than loaded is loaded again at once.</summary>
    public bool LoadLargerNow { get; set; }

    /// <summary>
    /// The window's scale changed: every loaded picture whose size on the screen is now noticeably
    /// larger or much smaller than its texture is decoded again at the new size on the workers.
    /// Returns how many were started.
    /// </summary>
    public int Rescale()
    {
        var started = 0;
        foreach (var e in _entries.Values)
        {
            if (e.Failed || e.Decoding != null || e.FileWidth <= 0) continue;
            // A picture put away is decoded again too: its kept pixels are of the old size.
            int width;
            if (e.Texture is { } t) width = t.Width;
            else if (e.Stored != null) width = e.StoredWidth;
            else continue;
            var (w, h) = DrawnSize(e.FileWidth, e.FileHeight, e.PixelsPerUnit);
            var larger = w > width * ReloadAbove && width < e.FileWidth;
            var smaller = w * ShrinkBelow < width;
            if (!larger && !smaller) continue;
            e.Wanted = (w, h);
            StartDecode(e, e.FileWidth, e.FileHeight);
            started++;
        }
        return started;
    }

    private Entry NewEntry(Sprite s)
    {
        var (file, key) = (s.File, s.Path);
        var e = new Entry { File = file, FileWidth = s.Width, FileHeight = s.Height, PixelsPerUnit = s.PixelsPerUnit };
        if (key != file)
        {
            if (_latestKeyOfFile.TryGetValue(file, out var older) && older != key) Release(older);
            _latestKeyOfFile[file] = key;
        }
        _entries[key] = e;
        return e;
    }

    private void StartDecode(Entry e, int fileWidth, int fileHeight)
    {
        var (w, h) = e.Wanted;
        _pending++;
        var job = new DecodeJob(e.File, w, h);
        e.Job = job;
        e.Decoding = job.Done.Task;
        var start = false;
        lock (_queue)
        {
            job.Node = _queue.AddLast(job);
            if (_workers < DecodeThreads)
            {
                _workers++;
                start = true;
            }
        }
        if (start) Task.Run(DecodeQueued);
    }

    /// <summary>
    /// At most three decoding threads: more raised the peak of memory far more than they
    /// shortened a screen's loading. <see cref="TrimNativeHeap"/> hands the freed pixels back once
    /// a screen has loaded.
    /// </summary>
    public static readonly int DecodeThreads = Math.Clamp(Environment.ProcessorCount - 1, 1, 3);

    /// <summary>A picture waiting for a decoding thread, in the order they are taken.</summary>
    private sealed class DecodeJob(string file, int width, int height)
    {
        public readonly string File = file;
        public readonly int Width = width, Height = height;
        public readonly TaskCompletionSource<(Image image, bool opaque)?> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public LinkedListNode<DecodeJob>? Node;
    }

    // Pictures to decode, first come first served, except that one a frame waits for goes first.
    private readonly LinkedList<DecodeJob> _queue = new();
    private int _workers;

    /// <summary>Moves a picture still waiting for a decoding thread to the front of the queue.</summary>
    private void Hurry(Entry e)
    {
        lock (_queue)
        {
            if (e.Job?.Node is not { } node || node == _queue.First) return;
            _queue.Remove(node);
            _queue.AddFirst(node);
        }
    }

    /// <summary>A decoding thread: takes pictures from the queue until it is empty.</summary>
    private void DecodeQueued()
    {
        while (true)
        {
            DecodeJob job;
            lock (_queue)
            {
                if (_queue.First is not { } first)
                {
                    _workers--;
                    return;
                }
                job = first.Value;
                _queue.RemoveFirst();
                job.Node = null;
            }
            try
            {
                job.Done.SetResult(Decode(job.File, job.Width, job.Height));
            }
            catch (Exception ex)
            {
                job.Done.SetException(ex);
            }
        }
    }

    /// <summary>Hands the C heap's free memory back to the system (after a screen's pictures are in).</summary>
    public static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            NativeHeap.malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>
    /// Reads the picture and scales it to w x h, and tells whether every pixel is opaque (on a
    /// worker thread: no GL calls here).
    /// </summary>
    private static unsafe (Image image, bool opaque)? Decode(string file, int w, int h)
    {
        if (!File.Exists(file)) return null;
        var image = Raylib.LoadImage(file);
        if (!Raylib.IsImageValid(image)) return null;
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        if ((w < image.Width || h < image.Height) && w > 0 && h > 0) Raylib.ImageResize(ref image, w, h);
        var pixels = new ReadOnlySpan<uint>(image.Data, image.Width * image.Height);
        var opaque = true;
        foreach (var p in pixels)
        {
            if (p >> 24 != 0xFF)
            {
                opaque = false;
                break;
            }
        }
        return (image, opaque);
    }

    /// <summary>
    /// The decoded pixels of a picture asked for and not uploaded yet (waiting for its decode, which
    /// goes to the front of the queue), for the first frame painted by the processor; they stay
    /// valid until the picture is uploaded. Null when it was not asked for, is uploaded already or
    /// could not be read.
    /// </summary>
    public unsafe FirstFramePainter.Picture? Decoded(Sprite s)
    {
        if (!_entries.TryGetValue(s.Path, out var e) || e.Decoding == null || e.Texture != null) return null;
        if (!e.Decoding.IsCompleted) Hurry(e);
        if (e.Decoding.GetAwaiter().GetResult() is not var (image, _)) return null;
        return new FirstFramePainter.Picture((nint)image.Data, image.Width, image.Height);
    }

    /// <summary>Whether the sprite's picture is loaded and has no transparent pixel.</summary>
    public bool IsOpaque(Sprite s) => _entries.TryGetValue(s.Path, out var e) && e.Texture != null && e.Opaque;

    private void Upload(Entry e)
    {
        if (e.Decoding == null) return;
        var sw = Stopwatch.StartNew();
        // Waited for now: it is decoded next, if no thread has taken it yet.
        if (!e.Decoding.IsCompleted) Hurry(e);
        var decoded = e.Decoding.GetAwaiter().GetResult();
        DecodeWaitTime += sw.Elapsed;
        e.Decoding = null;
        e.Job = null;
        _pending--;
        if (decoded is not var (img, opaque))
        {
            if (e.Texture != null) return; // the file went away: the copy loaded before stays
            e.Failed = true;
            _log.Warn($"texture: cannot load {e.File}");
            return;
        }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        if (!Raylib.IsTextureValid(tex))
        {
            if (e.Texture != null) return;
            e.Failed = true;
            _log.Warn($"texture: cannot load {e.File}");
            return;
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        // Pixels kept of an older copy are of another size.
        (e.Stored, e.Storing) = (null, null);
        if (e.Texture is { } old)
        {
            // Whatever was queued with the old copy is drawn before it goes; the screen shows the
            // new copy from the next drawn frame on.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(old);
            Version++;
        }
        e.Opaque = opaque;
        e.Texture = tex;
        Uploads++;
        UploadTime += sw.Elapsed;
    }

    /// <summary>
    /// Puts away the large pictures that a shown screen holds (shownHeld: the paths its objects
    /// have, shown or not) but that were not drawn for a while: the texture's pixels are read back
    /// and compressed on a worker, and once they are, the texture is released (on a later check).
    /// Pictures held only for a screen about to open stay uploaded. Returns how many textures were
    /// released. Makes no garbage when it puts nothing away.
    /// </summary>
    public int PutAwayHidden(IReadOnlySet<string> shownHeld)
    {
        var now = _clock.Elapsed.TotalSeconds;
        var released = 0;
        foreach (var (key, e) in _entries)
        {
            // (A softened copy for the bars stays: it is made from the texture once, and is tiny.)
            if (e.Texture is not { } t || e.Decoding != null) continue;
            if (now - e.LastDrawn <= ReleaseAfterSeconds || (long)t.Width * t.Height * 4 < PutAwayBytes || !shownHeld.Contains(key)) continue;
            if (e.Storing is { } storing)
            {
                if (!storing.IsCompleted) continue;
                e.Storing = null;
                if (!storing.IsCompletedSuccessfully || e.StoringFrom != t.Id) continue;
                (e.Stored, e.StoredWidth, e.StoredHeight) = (storing.Result, t.Width, t.Height);
            }
            if (e.Stored != null)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.UnloadTexture(t);
                e.Texture = null;
                released++;
                continue;
            }
            var image = Raylib.LoadImageFromTexture(t);
            if (!Raylib.IsImageValid(image)) continue;
            e.StoringFrom = t.Id;
            e.Storing = Task.Run(() => StoredPixels.Compress(image));
        }
        return released;
    }

    private void Restore(Entry e)
    {
        var sw = Stopwatch.StartNew();
        var tex = StoredPixels.Upload(e.Stored!, e.StoredWidth, e.StoredHeight);
        if (!Raylib.IsTextureValid(tex))
        {
            e.Stored = null;
            e.Failed = true;
            _log.Warn($"texture: cannot load {e.File} again");
            return;
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        e.Texture = tex;
        Restores++;
        UploadTime += sw.Elapsed;
        _log.Info($"texture: {e.File} taken out again ({e.StoredWidth}x{e.StoredHeight} from {e.Stored!.Length / 1024} KiB) in {sw.Elapsed.TotalMilliseconds:0.0} ms");
    }

    /// <summary>
    /// Releases the pictures that no sprite of the scene holds (held: the paths of every sprite
    /// any renderer or image has now, shown or not) and that were not drawn for a while.
    /// </summary>
    public int ReleaseUnheld(IReadOnlySet<string> held)
    {
        var now = _clock.Elapsed.TotalSeconds;
        // A kept list: this runs every second and makes no garbage when nothing goes.
        _gone.Clear();
        foreach (var (key, e) in _entries)
        {
            if (!held.Contains(key) && now - e.LastDrawn > ReleaseAfterSeconds && e.Decoding == null) _gone.Add(key);
        }
        foreach (var key in _gone) Release(key);
        var count = _gone.Count;
        _gone.Clear();
        return count;
    }

    private readonly List<string> _gone = new();

    /// <summary>Side of the softened copy's longer edge, in pixels.</summary>
    public const int SoftenedSize = 24;

    /// <summary>
    /// A small, soft copy of a loaded picture (for the bars beside the game), made once from its
    /// texture by halving it again and again on the graphics side, so each step averages four
    /// pixels. Null while the picture is not loaded. The copy is stored upside down when
    /// <paramref name="upsideDown"/> says so (draw it with a negative source height).
    /// </summary>
    public Texture2D? SoftenedIfMade(Sprite s, out bool upsideDown)
    {
        upsideDown = false;
        if (!_entries.TryGetValue(s.Path, out var e) || e.Texture is not { } t) return null;
        if (e.Softened is { } done)
        {
            upsideDown = true;
            return done.Texture;
        }
        return Math.Max(t.Width, t.Height) <= SoftenedSize ? t : null;
    }

    /// <summary>Makes the softened copy (see <see cref="SoftenedIfMade"/>); outside any texture mode, as it draws into textures.</summary>
    public Texture2D? Softened(Sprite s, out bool upsideDown)
    {
        upsideDown = false;
        if (!_entries.TryGetValue(s.Path, out var e) || e.Texture is not { } t) return null;
        upsideDown = true;
        if (e.Softened is { } done) return done.Texture;
        Rlgl.DrawRenderBatchActive();
        Texture2D from = t;
        RenderTexture2D? step = null;
        int w = t.Width, h = t.Height;
        while (Math.Max(w, h) > SoftenedSize)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            var next = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(next.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(next.Texture, TextureWrap.Clamp);
            Raylib.BeginTextureMode(next);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // Render textures are upside down: every step flips, so the steps stay even or are flipped back when drawn.
            Raylib.DrawTexturePro(from, new Rectangle(0f, 0f, from.Width, step == null ? from.Height : -from.Height),
                new Rectangle(0f, 0f, w, h), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndTextureMode();
            if (step is { } older) Raylib.UnloadRenderTexture(older);
            step = next;
            from = next.Texture;
        }
        if (step is not { } last)
        {
            upsideDown = false;
            return t;
        }
        e.Softened = last;
        return last.Texture;
    }

    private void Release(string key)
    {
        if (!_entries.Remove(key, out var e)) return;
        if (e.Texture is { } t) Raylib.UnloadTexture(t);
        if (e.Softened is { } soft) Raylib.UnloadRenderTexture(soft);
        if (e.Decoding is { } d)
        {
            _pending--;
            lock (_queue)
            {
                // Not taken by a thread yet: never decoded.
                if (e.Job?.Node is { } node)
                {
                    _queue.Remove(node);
                    e.Job.Node = null;
                    return;
                }
            }
            // Let the decode finish and free its pixels.
            d.ContinueWith(task =>
            {
                if (task.Result is { } decoded) Raylib.UnloadImage(decoded.image);
            }, TaskScheduler.Default);
        }
    }

    public void Dispose()
    {
        foreach (var key in _entries.Keys.ToList()) Release(key);
        _entries.Clear();
    }
}

internal static partial class NativeHeap
{
    [System.Runtime.InteropServices.LibraryImport("libc")]
    internal static partial int malloc_trim(nuint pad);
}
