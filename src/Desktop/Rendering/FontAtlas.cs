using System.Diagnostics;
using System.Numerics;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.UI;
using Raylib_cs;

namespace PimboJigsaw.Desktop.Rendering;

/// <summary>
/// The game font as a glyph atlas, for drawing and for measuring (so the engine breaks lines
/// where the drawing needs them). It starts with <see cref="GlyphSet.Preload"/>; a text with a
/// character the atlas lacks (text from a server, say) adds it and the atlas is built again.
/// Sizes are in the caller's units: the width of a text grows in proportion to the size.
/// A character the font has no glyph for is drawn as a visible replacement mark (logged once),
/// never as nothing; a zero-width mark the font lacks (a joiner, a variation selector) is left out.
/// </summary>
public sealed partial class FontAtlas : ITextMeasurer, IDisposable
{
    private readonly FontFile? _data;
    private int _baseSize;
    private readonly Log _log;
    private readonly SortedSet<int> _codepoints;
    private Font _font;
    private readonly Dictionary<string, string> _checked = new(StringComparer.Ordinal);
    private readonly FontCoverage _coverage;
    private readonly HashSet<int> _missing = new();
    private readonly int _replacement;
    private bool _owned;

    private FontAtlas(FontFile? data, int baseSize, IEnumerable<int> codepoints, Log log)
    {
        _data = data;
        _baseSize = baseSize;
        _log = log;
        _codepoints = new SortedSet<int>(codepoints);
        _coverage = new FontCoverage(data == null ? default : data.Bytes);
        data?.DropPages();
        _replacement = _coverage.Has(0xFFFD) ? 0xFFFD : 0x25A1;
        _codepoints.Add(_replacement);
    }

    /// <summary>How long the last build of the atlas took.</summary>
    public TimeSpan LastBuild { get; private set; }

    public int GlyphCount
    {
        get
        {
            EnsureBuilt();
            return _font.GlyphCount;
        }
    }

    /// <summary>Whether the atlas was built yet (it is built when a text first needs it).</summary>
    public bool IsBuilt => _built;

    private bool _built;

    private void EnsureBuilt()
    {
        if (_built) return;
        _built = true;
        if (TakeFirstDrawn()) return;
        Build();
    }

    private Task<Prepared?>? _firstDrawn;

    /// <summary>
    /// Draws and packs the first atlas on a worker now (the window has just opened), so the first
    /// text measured or drawn only uploads it instead of drawing every glyph on the drawing thread.
    /// </summary>
    public void StartDrawing()
    {
        if (_data == null || _built || _firstDrawn != null) return;
        var (data, size, cps) = (_data, _baseSize, _codepoints.ToArray());
        _firstDrawn = Task.Run(() => Rasterize(data, size, cps, new List<int>()));
    }

    /// <summary>Installs the atlas drawn on the worker, when it is still the one wanted.</summary>
    private bool TakeFirstDrawn()
    {
        if (_firstDrawn is not { } drawing) return false;
        _firstDrawn = null;
        var sw = Stopwatch.StartNew();
        if (drawing.GetAwaiter().GetResult() is not { } p) return false;
        if (p.BaseSize != _baseSize || !_codepoints.SetEquals(p.Codepoints) || p.Atlas.Width == 0)
        {
            Free(p);
            return false;
        }
        Install(p);
        LastBuild = sw.Elapsed;
        return true;
    }

    public int BaseSize => _baseSize;

    /// <summary>
    /// Builds the atlas again at another pixel size (the window's scale changed), so text is drawn
    /// from glyphs of about the size it shows at. Measuring stays in the caller's units.
    /// </summary>
    public void Resize(int baseSize)
    {
        if (baseSize == _baseSize || baseSize <= 0) return;
        _baseSize = baseSize;
        if (!_built)
        {
            // An atlas being drawn ahead at the old size is let go and drawn again at this one.
            if (_firstDrawn is { } ahead)
            {
                _firstDrawn = null;
                ahead.ContinueWith(t =>
                {
                    if (t.IsCompletedSuccessfully && t.Result is { } p) Free(p);
                }, TaskScheduler.Default);
                StartDrawing();
            }
            return;
        }
        Build();
        _log.Info($"font: atlas rebuilt at {baseSize} px in {LastBuild.TotalMilliseconds:0} ms ({TextureSize.w}x{TextureSize.h})");
    }

    /// <summary>
    /// Loads the font file (TrueType or OpenType, a single face) with the preloaded glyphs at
    /// baseSize pixels. Without the file the built-in Latin font is used and the log says so.
    /// </summary>
    public static FontAtlas Load(string file, int baseSize, Log log)
    {
        FontFile? data = null;
        try
        {
            data = FontFile.Open(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"font: {file} unreadable ({e.Message}); Japanese text will not show");
        }
        // Built when a text first needs it: a screen without text does not wait for it.
        return new FontAtlas(data, baseSize, GlyphSet.Preload(), log);
    }

    /// <summary>An atlas drawn and packed on a worker, waiting for its upload on the drawing thread.</summary>
    private sealed record Prepared(int BaseSize, int[] Codepoints, nint Glyphs, nint Recs, Image Atlas, List<int> Lacking);

    private Task<Prepared?>? _preparing;

    /// <summary>Glyph padding in the atlas, as the font loader uses it.</summary>
    private const int Padding = 4;

    /// <summary>
    /// Adds a text's characters to the atlas without holding up a frame: the text is read and the
    /// glyphs drawn and packed on a worker, and the next <see cref="Require"/> (or
    /// <see cref="ForWorker"/>) on the drawing thread only uploads the finished atlas. Completes
    /// when it is ready (at once when there is no font).
    /// </summary>
    public Task Prepare(string text)
    {
        EnsureBuilt();
        if (_data == null) return Task.CompletedTask;
        if (_preparing is { IsCompleted: false } running) return running;
        var known = _codepoints.ToArray();
        var missing = new HashSet<int>(_missing);
        var data = _data;
        _preparing = Task.Run(() =>
        {
            var all = new SortedSet<int>(known);
            var lacking = new List<int>();
            var added = false;
            foreach (var c in GlyphSet.Codepoints(text))
            {
                if (missing.Contains(c)) continue;
                if (!_coverage.Has(c))
                {
                    if (missing.Add(c)) lacking.Add(c);
                    continue;
                }
                added |= all.Add(c);
            }
            if (!added && lacking.Count == 0) return null;
            var cps = all.ToArray();
            // The window may settle on another size meanwhile: the glyphs are drawn again at that one.
            while (true)
            {
                var size = Volatile.Read(ref _baseSize);
                var p = Rasterize(data, size, cps, lacking);
                if (p == null || size == Volatile.Read(ref _baseSize)) return p;
                Free(p);
            }
        });
        return _preparing;
    }

    /// <summary>
    /// Draws the glyphs and packs them into an atlas image. The packer fills rows from the top of
    /// a power-of-two square or half square; the rows it left empty are cut off, so the atlas
    /// holds what it packed and no more (766 glyphs at 40 px: 2048x1024 packed, 2048x~700 kept).
    /// The glyphs' own bitmaps go once they are in the atlas: text is drawn from the atlas alone.
    /// </summary>
    private static unsafe Prepared? Rasterize(FontFile data, int size, int[] cps, List<int> lacking)
    {
        fixed (int* c = cps)
        {
            var glyphs = Raylib.LoadFontData(data.Pointer, data.Length, size, c, cps.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, size, Padding, 0);
            var used = 0f;
            for (var i = 0; i < cps.Length; i++)
            {
                used = MathF.Max(used, recs[i].Y + recs[i].Height);
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            var keep = Math.Min(atlas.Height, (int)MathF.Ceiling(used) + Padding);
            if (keep > 0 && keep < atlas.Height) Raylib.ImageCrop(ref atlas, new Rectangle(0f, 0f, atlas.Width, keep));
            return new Prepared(size, cps, (nint)glyphs, (nint)recs, CoverageOnly(atlas), lacking);
        }
    }

    /// <summary>The atlas texture's size in pixels.</summary>
    public (int w, int h) TextureSize => (_font.Texture.Width, _font.Texture.Height);

    /// <summary>Bytes a pixel of the atlas texture: 1 (coverage alone), or 2 where the graphics library cannot remap a channel.</summary>
    public int TextureBytesPerPixel => _font.Texture.Format == PixelFormat.UncompressedGrayscale ? 1 : 2;

    /// <summary>
    /// The packer's atlas holds a brightness that is always full and the coverage beside it; only
    /// the coverage is kept, one byte a pixel, and the texture reads it as white with that
    /// coverage (see <see cref="CoverageTexture"/>). Half the atlas's memory.
    /// </summary>
    private static unsafe Image CoverageOnly(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Data == null) return atlas;
        var n = atlas.Width * atlas.Height;
        var coverage = (byte*)Raylib.MemAlloc((uint)n);
        if (coverage == null) return atlas;
        var from = (byte*)atlas.Data;
        for (var i = 0; i < n; i++) coverage[i] = from[2 * i + 1];
        Raylib.UnloadImage(atlas);
        return new Image { Data = coverage, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    private const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlRed = 0x1903, GlOne = 1;

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1")]
    private static partial void glBindTexture(int target, uint texture);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1")]
    private static unsafe partial void glTexParameteriv(int target, int name, int* values);

    /// <summary>
    /// The texture of a coverage-only atlas: a one-channel texture whose channels are remapped so
    /// it reads as white with the coverage as alpha, as the two-channel atlas did. Where the
    /// remapping cannot be asked for, the atlas goes up with two channels as before.
    /// </summary>
    private static unsafe Texture2D CoverageTexture(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayscale) return Raylib.LoadTextureFromImage(atlas);
        var texture = Raylib.LoadTextureFromImage(atlas);
        try
        {
            Rlgl.DrawRenderBatchActive();
            glBindTexture(GlTexture2D, texture.Id);
            var swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
            glTexParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
            glBindTexture(GlTexture2D, 0);
            return texture;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Raylib.UnloadTexture(texture);
            var pixels = (byte*)atlas.Data;
            var n = atlas.Width * atlas.Height;
            var both = (byte*)Raylib.MemAlloc((uint)(2 * n));
            for (var i = 0; i < n; i++) (both[2 * i], both[2 * i + 1]) = ((byte)255, pixels[i]);
            var twoChannels = new Image { Data = both, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = Raylib.LoadTextureFromImage(twoChannels);
            Raylib.UnloadImage(twoChannels);
            return texture;
        }
    }

    /// <summary>Uploads an atlas prepared on a worker, if one is ready and still fits what the atlas must hold.</summary>
    private unsafe void InstallPrepared()
    {
        if (_preparing is not { IsCompleted: true } done) return;
        _preparing = null;
        if (!done.IsCompletedSuccessfully || done.Result is not { } p) return;
        if (p.Lacking.Count > 0)
        {
            _missing.UnionWith(p.Lacking);
            LogLacking(p.Lacking);
            _checked.Clear();
        }
        if (p.BaseSize != _baseSize || !_codepoints.IsSubsetOf(p.Codepoints) || _codepoints.SetEquals(p.Codepoints))
        {
            Free(p);
            return;
        }
        var sw = Stopwatch.StartNew();
        Install(p);
        _codepoints.UnionWith(p.Codepoints);
        LastBuild = sw.Elapsed;
        _log.Info($"font: atlas of {p.Codepoints.Length} characters drawn on a worker, uploaded in {LastBuild.TotalMilliseconds:0} ms");
    }

    /// <summary>Uploads a prepared atlas and draws with it from now on (the old one goes once what was queued with it is drawn).</summary>
    /// <summary>Called before the atlas goes up to OpenGL (the window's thread may have lent its context to a worker).</summary>
    public Action? BeforeUpload { get; set; }

    private unsafe void Install(Prepared p)
    {
        BeforeUpload?.Invoke();
        var font = new Font
        {
            BaseSize = p.BaseSize,
            GlyphCount = p.Codepoints.Length,
            GlyphPadding = Padding,
            Glyphs = (GlyphInfo*)p.Glyphs,
            Recs = (Rectangle*)p.Recs,
            Texture = CoverageTexture(p.Atlas),
        };
        Raylib.UnloadImage(p.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Rlgl.DrawRenderBatchActive();
        if (_owned) Raylib.UnloadFont(_font);
        _font = font;
        _owned = true;
        _data?.DropPages();
    }

    private void LogLacking(List<int> lacking)
    {
        static string List(List<int> cs) => string.Join(' ', cs.Take(16).Select(c => $"U+{c:X4}")) + (cs.Count > 16 ? $" and {cs.Count - 16} more" : "");
        var marked = lacking.Where(c => !ZeroWidth(c)).ToList();
        var left = lacking.Where(ZeroWidth).ToList();
        if (marked.Count > 0) _log.Warn($"font: no glyph for {List(marked)}; shown as U+{_replacement:X4}");
        if (left.Count > 0) _log.Info($"font: no glyph for the zero-width {List(left)}; left out");
    }

    private static unsafe void Free(Prepared p)
    {
        Raylib.UnloadFontData((GlyphInfo*)p.Glyphs, p.Codepoints.Length);
        Raylib.MemFree((void*)p.Recs);
        Raylib.UnloadImage(p.Atlas);
    }

    /// <summary>Makes sure every character of the text is in the atlas; the text as it is drawn.</summary>
    public string Require(string text)
    {
        EnsureBuilt();
        if (_data == null) return text;
        InstallPrepared();
        // Texts already checked are remembered, so one drawn every frame costs a lookup.
        if (_checked.TryGetValue(text, out var shown)) return shown;
        if (_checked.Count >= 4096) _checked.Clear();
        var added = false;
        List<int>? lacking = null;
        foreach (var c in GlyphSet.Codepoints(text))
        {
            if (_missing.Contains(c)) continue;
            if (!_coverage.Has(c))
            {
                _missing.Add(c);
                (lacking ??= new()).Add(c);
                continue;
            }
            added |= _codepoints.Add(c);
        }
        if (lacking != null) LogLacking(lacking);
        shown = _missing.Count == 0 ? text : Visible(text);
        _checked[text] = shown;
        if (!added) return shown;
        Build();
        _log.Info($"font: atlas rebuilt with {_codepoints.Count} characters for \"{Engine.Text.Graphemes.Cut(text, 80)}\" in {LastBuild.TotalMilliseconds:0} ms ({TextureSize.w}x{TextureSize.h})");
        return shown;
    }

    /// <summary>A zero-width mark is left out when the font lacks it; any other missing character shows as the replacement.</summary>
    private static bool ZeroWidth(int c) =>
        c is 0x200B or 0x200C or 0x200D or 0x2060 or 0xFEFF or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF) or (>= 0xE0020 and <= 0xE007F)
        || c <= 0xFFFF && Engine.Text.Graphemes.IsBidiControl((char)c)
        || System.Globalization.CharUnicodeInfo.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark;

    private string Visible(string text)
    {
        var b = new System.Text.StringBuilder(text.Length);
        foreach (var c in Shown(text, _missing.Contains, _replacement)) b.Append(char.ConvertFromUtf32(c));
        return b.ToString();
    }

    /// <summary>
    /// The characters drawn for a text: a grapheme that begins with a character the font lacks is
    /// one replacement mark (an emoji of several joined is one mark, not several); a mark the font
    /// lacks inside a grapheme, and a zero-width one, is left out.
    /// </summary>
    private static IEnumerable<int> Shown(string text, Func<int, bool> missing, int replacement)
    {
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            var first = true;
            foreach (var r in ((string)e.Current).EnumerateRunes())
            {
                var c = r.Value;
                if (c < 0x20 || !missing(c)) yield return c;
                else if (first && !ZeroWidth(c))
                {
                    yield return replacement;
                    break;
                }
                first = false;
            }
        }
    }

    public float Width(string text, float fontSize)
    {
        var shown = Require(text);
        return Raylib.MeasureTextEx(_font, shown, fontSize, 0f).X;
    }

    public void Draw(string text, Vector2 topLeft, float fontPixels, Raylib_cs.Color color)
    {
        var shown = Require(text);
        Raylib.DrawTextEx(_font, shown, topLeft, fontPixels, 0f, color);
    }

    /// <summary>
    /// A measurer a worker thread may use for texts made of this text's characters: the glyphs'
    /// advances copied from the atlas (called on the drawing thread, which builds the atlas).
    /// Its widths are the atlas's own, to the last bit.
    /// </summary>
    public unsafe ITextMeasurer ForWorker(string text)
    {
        // Characters prepared on a worker are in by now; the text itself is read only when nothing was prepared for it.
        if (_preparing != null) InstallPrepared();
        else Require(text);
        var advances = new Dictionary<int, int>(_font.GlyphCount);
        var fallback = 0;
        for (var i = 0; i < _font.GlyphCount; i++)
        {
            var g = _font.Glyphs[i];
            var a = g.AdvanceX > 0 ? g.AdvanceX : (int)(_font.Recs[i].Width + g.OffsetX);
            advances[g.Value] = a;
            if (g.Value == '?') fallback = a;
        }
        return new AdvanceMeasurer(advances, _data == null ? null : _coverage, _replacement, fallback, _font.BaseSize);
    }

    private sealed class AdvanceMeasurer(Dictionary<int, int> advances, FontCoverage? coverage, int replacement, int fallback, int baseSize) : ITextMeasurer
    {
        public float Width(string text, float fontSize)
        {
            var w = 0f;
            foreach (var c in coverage == null ? text.EnumerateRunes().Select(r => r.Value) : Shown(text, c => !coverage.Has(c), replacement))
            {
                if (c == '\n') continue;
                w += advances.TryGetValue(c, out var a) ? a : fallback;
            }
            return w * (fontSize / baseSize);
        }

        public ITextMeasurer ForWorker(string text) => this;
    }

    private void Build()
    {
        if (_data == null)
        {
            _font = Raylib.GetFontDefault();
            _owned = false;
            return;
        }
        var sw = Stopwatch.StartNew();
        var cps = _codepoints.ToArray();
        if (Rasterize(_data, _baseSize, cps, []) is not { } p || p.Atlas.Width == 0)
        {
            _log.Warn("font: the game font could not be built; using the built-in font");
            if (!_owned) _font = Raylib.GetFontDefault();
            return;
        }
        Install(p);
        LastBuild = sw.Elapsed;
    }

    public void Dispose()
    {
        var workerDone = true;
        if (_firstDrawn != null)
        {
            workerDone = _firstDrawn.Wait(TimeSpan.FromSeconds(5));
            if (workerDone && _firstDrawn.IsCompletedSuccessfully && _firstDrawn.Result is { } first) Free(first);
            _firstDrawn = null;
        }
        if (_preparing != null)
        {
            var done = _preparing.Wait(TimeSpan.FromSeconds(5));
            workerDone &= done;
            if (done && _preparing.IsCompletedSuccessfully && _preparing.Result is { } p) Free(p);
            _preparing = null;
        }
        if (_owned) Raylib.UnloadFont(_font);
        _owned = false;
        // A worker still drawing glyphs reads the file: it stays mapped until the program ends.
        if (workerDone) _data?.Dispose();
    }
}
