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
/// </summary>
public sealed class FontAtlas : ITextMeasurer, IDisposable
{
    private readonly byte[]? _data;
    private readonly string _fileType;
    private readonly int _baseSize;
    private readonly Log _log;
    private readonly SortedSet<int> _codepoints;
    private Font _font;
    private readonly HashSet<string> _checked = new(StringComparer.Ordinal);
    private bool _owned;

    private FontAtlas(byte[]? data, string fileType, int baseSize, IEnumerable<int> codepoints, Log log)
    {
        _data = data;
        _fileType = fileType;
        _baseSize = baseSize;
        _log = log;
        _codepoints = new SortedSet<int>(codepoints);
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
        Build();
    }

    public int BaseSize => _baseSize;

    /// <summary>
    /// Loads the font file (TrueType or OpenType, a single face) with the preloaded glyphs at
    /// baseSize pixels. Without the file the built-in Latin font is used and the log says so.
    /// </summary>
    public static FontAtlas Load(string file, int baseSize, Log log)
    {
        byte[]? data = null;
        try
        {
            data = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"font: {file} unreadable ({e.Message}); Japanese text will not show");
        }
        // Built when a text first needs it: a screen without text does not wait for it.
        return new FontAtlas(data, Path.GetExtension(file).ToLowerInvariant(), baseSize, GlyphSet.Preload(), log);
    }

    /// <summary>Makes sure every character of the text is in the atlas.</summary>
    public void Require(string text)
    {
        EnsureBuilt();
        if (_data == null || _checked.Contains(text)) return;
        // Texts already checked are remembered, so one drawn every frame costs a lookup.
        if (_checked.Count >= 4096) _checked.Clear();
        _checked.Add(text);
        var added = false;
        foreach (var c in GlyphSet.Codepoints(text)) added |= _codepoints.Add(c);
        if (!added) return;
        Build();
        _log.Info($"font: atlas rebuilt with {_codepoints.Count} characters for \"{text}\" in {LastBuild.TotalMilliseconds:0} ms");
    }

    public float Width(string text, float fontSize)
    {
        Require(text);
        return Raylib.MeasureTextEx(_font, text, fontSize, 0f).X;
    }

    public void Draw(string text, Vector2 topLeft, float fontPixels, Raylib_cs.Color color)
    {
        Require(text);
        Raylib.DrawTextEx(_font, text, topLeft, fontPixels, 0f, color);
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
        var font = Raylib.LoadFontFromMemory(_fileType, _data, _baseSize, cps, cps.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            _log.Warn("font: the game font could not be built; using the built-in font");
            if (!_owned) _font = Raylib.GetFontDefault();
            return;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // Anything already queued with the old atlas is drawn before it goes.
        Rlgl.DrawRenderBatchActive();
        if (_owned) Raylib.UnloadFont(_font);
        _font = font;
        _owned = true;
        LastBuild = sw.Elapsed;
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(_font);
        _owned = false;
    }
}
