using PimboJigsaw.Engine.Diagnostics;
using Raylib_cs;

namespace PimboJigsaw.Desktop.Rendering;

/// <summary>
/// Textures by file, loaded when first drawn and kept. Pictures are filtered bilinearly; larger
/// ones get mipmaps too, since the game draws them well below their pixel size. A file that
/// cannot be loaded is logged once and drawn as nothing.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>Pictures at least this big on a side get mipmaps.</summary>
    public const int MipmapFrom = 64;

    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Log _log;

    // Pictures read afresh from a rewritten file (screenshots) come under a new key every time;
    // only the newest of each file is kept, so sharing again and again does not pile up textures.
    private readonly Dictionary<string, string> _latestKeyOfFile = new(StringComparer.Ordinal);

    public TextureCache(Log log) => _log = log;

    public int Count => _textures.Count;

    /// <param name="key">what the texture is kept under (the sprite's path: a picture read from a
    /// file that is rewritten, such as a screenshot, gets a new path at every load)</param>
    public Texture2D? Get(string file, string? key = null)
    {
        key ??= file;
        if (_textures.TryGetValue(key, out var t)) return t;
        Texture2D? loaded = null;
        if (File.Exists(file))
        {
            var tex = Raylib.LoadTexture(file);
            if (Raylib.IsTextureValid(tex))
            {
                if (Math.Max(tex.Width, tex.Height) >= MipmapFrom)
                {
                    Raylib.GenTextureMipmaps(ref tex);
                    Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                }
                else
                {
                    Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                }
                Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
                loaded = tex;
            }
        }
        if (loaded == null) _log.Warn($"texture: cannot load {file}");
        if (key != file)
        {
            if (_latestKeyOfFile.TryGetValue(file, out var older) && older != key && _textures.Remove(older, out var old) && old is { } oldTex)
            {
                Raylib.UnloadTexture(oldTex);
            }
            _latestKeyOfFile[file] = key;
        }
        _textures[key] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            if (t is { } tex) Raylib.UnloadTexture(tex);
        }
        _textures.Clear();
    }
}
