using System.Globalization;
using System.Text;
using PimboJigsaw.Game.Common;
using SkiaSharp;

namespace PimboJigsaw.Assets;

/// <summary>
/// Writes the files under the asset root and remembers pivots and the list of sprites for the
/// contact sheet. A picture that carries words is written once a catalogue language: the base
/// language's at its own path ("Buttons/Start"), every other under the language's folder
/// ("en/Buttons/Start"), where the game looks first.
/// </summary>
sealed class Output(string root, IReadOnlyList<TextCatalogue> languages)
{
    /// <summary>The catalogue languages, the base language first.</summary>
    public IReadOnlyList<TextCatalogue> Languages { get; } = languages;

    /// <summary>The resource paths (in the base language's form) of the pictures that carry words.</summary>
    public SortedSet<string> LetteredPictures { get; } = new(StringComparer.Ordinal);

    /// <summary>Where a lettered picture of a language lies: the base language's at the path itself, another's under its code.</summary>
    public static string InLanguage(string res, string language) => language == TextCatalogue.BaseLanguage ? res : language + "/" + res;

    /// <summary>Draws and writes a picture with words once a catalogue language.</summary>
    public void Lettered(string res, Func<TextCatalogue, Img> draw)
    {
        foreach (var t in Languages)
        {
            Text.Words.Clear();
            using var img = draw(t);
            Write(InLanguage(res, t.Language), img.Bitmap, null);
        }
        LetteredPictures.Add(res);
    }

    readonly SortedDictionary<string, (double X, double Y)> _pivots = new(StringComparer.Ordinal);
    public List<string> Written { get; } = [];
    public string Root { get; } = root;

    public string PathOf(string res, string ext = ".png") => System.IO.Path.Combine(Root, res.Replace('/', System.IO.Path.DirectorySeparatorChar) + ext);

    /// <summary>Saves a premultiplied drawing as a straight-alpha RGBA PNG.</summary>
    public void Png(string res, SKBitmap bmp, (double X, double Y)? pivot = null)
    {
        if (Text.Words.Count > 0)
            throw new InvalidOperationException($"{res} carries words (\"{Text.Words[0]}\") but is drawn once: draw it with Output.Lettered, once a language");
        Write(res, bmp, pivot);
    }

    void Write(string res, SKBitmap bmp, (double X, double Y)? pivot)
    {
        Text.Words.Clear();
        var file = PathOf(res);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Encode(bmp));
        Written.Add(res);
        if (pivot is { } p) _pivots[res] = p;
    }

    public void Png(string res, Img img, (double X, double Y)? pivot = null) => Png(res, img.Bitmap, pivot);

    public static byte[] Encode(SKBitmap bmp)
    {
        using var straight = new SKBitmap(new SKImageInfo(bmp.Width, bmp.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var src = bmp.PeekPixels())
        using (var dst = straight.PeekPixels())
        {
            if (!src.ReadPixels(dst)) throw new InvalidOperationException("pixel conversion failed");
        }
        BleedIntoTransparent(straight);
        using var data = straight.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of their nearest visible neighbours (alpha stays
    /// 0). The game filters textures when it scales them; without this the black behind the
    /// transparent pixels would bleed into every edge as a dark fringe, and show as seams where
    /// pieces meet.
    /// </summary>
    static void BleedIntoTransparent(SKBitmap straight, int passes = 8)
    {
        var w = straight.Width;
        var h = straight.Height;
        var px = straight.GetPixelSpan().ToArray();
        var known = new bool[w * h];
        var any = false;
        for (var i = 0; i < w * h; i++)
        {
            known[i] = px[i * 4 + 3] > 0;
            any |= !known[i];
        }
        if (!any) return;
        var next = new bool[w * h];
        for (var pass = 0; pass < passes; pass++)
        {
            Array.Copy(known, next, known.Length);
            var changed = false;
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var i = y * w + x;
                    if (known[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        var yy = y + dy;
                        if (yy < 0 || yy >= h) continue;
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var xx = x + dx;
                            if (xx < 0 || xx >= w) continue;
                            var j = yy * w + xx;
                            if (!known[j]) continue;
                            r += px[j * 4];
                            g += px[j * 4 + 1];
                            b += px[j * 4 + 2];
                            n++;
                        }
                    }
                    if (n == 0) continue;
                    px[i * 4] = (byte)(r / n);
                    px[i * 4 + 1] = (byte)(g / n);
                    px[i * 4 + 2] = (byte)(b / n);
                    next[i] = true;
                    changed = true;
                }
            }
            (known, next) = (next, known);
            if (!changed) break;
        }
        px.CopyTo(straight.GetPixelSpan());
    }

    /// <summary>Copies a file into the output as it is (nothing to do when it is already there).</summary>
    public void CopyFile(string from, string name)
    {
        var file = System.IO.Path.Combine(Root, name);
        if (System.IO.Path.GetFullPath(from) == System.IO.Path.GetFullPath(file)) return;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.Copy(from, file, true);
    }

    public void TextFile(string name, string content)
    {
        var file = System.IO.Path.Combine(Root, name);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, content.Replace("\r\n", "\n"), new UTF8Encoding(false));
    }

    public Dictionary<string, (double X, double Y)> PivotsOf(string folder) =>
        _pivots.Where(kv => kv.Key.StartsWith(folder + "/", StringComparison.Ordinal)).ToDictionary(kv => kv.Key, kv => kv.Value);

    public void WriteSprites()
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        var i = 0;
        foreach (var (k, v) in _pivots)
        {
            sb.Append("  \"").Append(k).Append("\": {\n    \"pivot\": [\n      ")
              .Append(Num(v.X)).Append(",\n      ").Append(Num(v.Y)).Append("\n    ]\n  }");
            sb.Append(++i < _pivots.Count ? ",\n" : "\n");
        }
        sb.Append("}\n");
        TextFile("sprites.json", sb.ToString());
    }

    public static string Num(double v)
    {
        var r = Math.Round(v, 3);
        return r.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
