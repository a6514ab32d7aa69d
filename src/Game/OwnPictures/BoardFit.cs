namespace PimboJigsaw.Game.OwnPictures;

/// <summary>
/// Makes a board picture of a player's picture: the largest centred part of the board's shape
/// (4:5, the 500 x 625 board of both levels) as the picture is meant to be seen (its EXIF
/// orientation applied), scaled to the painted size of the built-in stages, laid on white where
/// it is transparent. Scaling down averages the pixels each output pixel covers; scaling up is
/// bilinear.
/// </summary>
public static class BoardFit
{
    /// <summary>The board picture, and whether the part used was smaller than the painted size.</summary>
    public static (RgbaPicture board, bool scaledUp) Fit(RgbaPicture source, int orientation, int width = PictureLimits.Width, int height = PictureLimits.Height)
    {
        var turned = orientation is >= 5 and <= 8;
        // The part to keep, measured as the picture is shown.
        var shownW = turned ? source.Height : source.Width;
        var shownH = turned ? source.Width : source.Height;
        int cropW, cropH;
        if ((long)shownW * height > (long)shownH * width)
        {
            cropH = shownH;
            cropW = Math.Max(1, (int)Math.Round((double)shownH * width / height));
        }
        else
        {
            cropW = shownW;
            cropH = Math.Max(1, (int)Math.Round((double)shownW * height / width));
        }
        var scaledUp = cropW < width || cropH < height;
        // The same part in the stored picture (a quarter turn swaps its sides; centred stays centred),
        // scaled there, then turned as it is meant to be seen.
        var (srcW, srcH) = turned ? (cropH, cropW) : (cropW, cropH);
        var (outW, outH) = turned ? (height, width) : (width, height);
        var x0 = (source.Width - srcW) / 2;
        var y0 = (source.Height - srcH) / 2;
        var scaled = Scale(source, x0, y0, srcW, srcH, outW, outH);
        return (Orient(scaled, orientation), scaledUp);
    }

    /// <summary>The weights by which each output position takes from the source positions.</summary>
    private static (int[] start, float[][] weights) Taps(int src, int dst)
    {
        var start = new int[dst];
        var weights = new float[dst][];
        var step = (double)src / dst;
        for (var i = 0; i < dst; i++)
        {
            if (step >= 1.0)
            {
                // Area average: the source span [i*step, (i+1)*step).
                var a = i * step;
                var b = Math.Min(src, (i + 1) * step);
                var first = (int)Math.Floor(a);
                var last = Math.Min(src - 1, (int)Math.Ceiling(b) - 1);
                var w = new float[last - first + 1];
                for (var s = first; s <= last; s++) w[s - first] = (float)((Math.Min(b, s + 1) - Math.Max(a, s)) / step);
                start[i] = first;
                weights[i] = w;
            }
            else
            {
                var centre = (i + 0.5) * step - 0.5;
                var left = (int)Math.Floor(centre);
                var t = (float)(centre - left);
                var l = Math.Clamp(left, 0, src - 1);
                var r = Math.Clamp(left + 1, 0, src - 1);
                if (l == r)
                {
                    start[i] = l;
                    weights[i] = new[] { 1f };
                }
                else
                {
                    start[i] = l;
                    weights[i] = new[] { 1f - t, t };
                }
            }
        }
        return (start, weights);
    }

    private static RgbaPicture Scale(RgbaPicture source, int x0, int y0, int w, int h, int outW, int outH)
    {
        var (xs, xw) = Taps(w, outW);
        var (ys, yw) = Taps(h, outH);
        // Which output rows each source row feeds, so the source is read once, row by row.
        var feeds = new List<(int row, float weight)>[h];
        for (var j = 0; j < outH; j++)
        {
            for (var k = 0; k < yw[j].Length; k++)
            {
                (feeds[ys[j] + k] ??= new()).Add((j, yw[j][k]));
            }
        }
        var acc = new float[outW * outH * 3];
        var row = new float[outW * 3];
        var px = source.Pixels;
        for (var y = 0; y < h; y++)
        {
            if (feeds[y] is not { } targets) continue;
            var srcRow = (y0 + y) * source.Width;
            for (var i = 0; i < outW; i++)
            {
                float r = 0, g = 0, b = 0;
                var taps = xw[i];
                for (var k = 0; k < taps.Length; k++)
                {
                    var p = (srcRow + x0 + xs[i] + k) * 4;
                    // Laid on white where the picture lets the background through.
                    var a = px[p + 3] / 255f;
                    var white = 255f * (1f - a);
                    r += (px[p] * a + white) * taps[k];
                    g += (px[p + 1] * a + white) * taps[k];
                    b += (px[p + 2] * a + white) * taps[k];
                }
                row[i * 3] = r;
                row[i * 3 + 1] = g;
                row[i * 3 + 2] = b;
            }
            foreach (var (j, weight) in targets)
            {
                var o = j * outW * 3;
                for (var i = 0; i < row.Length; i++) acc[o + i] += row[i] * weight;
            }
        }
        var result = new RgbaPicture(outW, outH);
        var dst = result.Pixels;
        for (var i = 0; i < outW * outH; i++)
        {
            dst[i * 4] = ToByte(acc[i * 3]);
            dst[i * 4 + 1] = ToByte(acc[i * 3 + 1]);
            dst[i * 4 + 2] = ToByte(acc[i * 3 + 2]);
            dst[i * 4 + 3] = 255;
        }
        return result;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);

    /// <summary>
    /// The picture as EXIF orientation o says it is to be seen: 2 mirrored, 3 half turned,
    /// 4 flipped, 5 mirrored along the diagonal, 6 a quarter turn clockwise, 7 along the other
    /// diagonal, 8 a quarter turn anticlockwise.
    /// </summary>
    public static RgbaPicture Orient(RgbaPicture s, int o)
    {
        if (o is < 2 or > 8) return s;
        var turned = o >= 5;
        var w = turned ? s.Height : s.Width;
        var h = turned ? s.Width : s.Height;
        var d = new RgbaPicture(w, h);
        var src = s.Pixels;
        var dst = d.Pixels;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var (sx, sy) = o switch
                {
                    2 => (s.Width - 1 - x, y),
                    3 => (s.Width - 1 - x, s.Height - 1 - y),
                    4 => (x, s.Height - 1 - y),
                    5 => (y, x),
                    6 => (y, s.Height - 1 - x),
                    7 => (s.Width - 1 - y, s.Height - 1 - x),
                    _ => (s.Width - 1 - y, x),
                };
                Buffer.BlockCopy(src, (sy * s.Width + sx) * 4, dst, (y * w + x) * 4, 4);
            }
        }
        return d;
    }
}
