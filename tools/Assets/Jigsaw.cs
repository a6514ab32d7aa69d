using SkiaSharp;

namespace PimboJigsaw.Assets;

/// <summary>
/// Cuts a picture into classic jigsaw pieces. Every inner edge is one shared curve: the two neighbours
/// walk it in opposite directions, so a tab on one side is exactly the blank on the other.
/// All measures are in image pixels.
/// </summary>
sealed class Jigsaw
{
    public const float PictureW = 1000;
    public const float PictureH = 1250;

    readonly record struct Edge(int Sign, float Shift, float Size, float Neck, float Wobble1, float Wobble2);

    public int Cols { get; }
    public int Rows { get; }
    public float CellW => PictureW / Cols;
    public float CellH => PictureH / Rows;

    readonly Edge[,] _horizontal; // [row boundary 1..Rows-1, col]
    readonly Edge[,] _vertical;   // [row, col boundary 1..Cols-1]
    readonly float _tab;

    public Jigsaw(int cols, int rows, ulong seed)
    {
        Cols = cols;
        Rows = rows;
        _tab = MathF.Min(CellW, CellH);
        var rng = new Rng(seed);
        _horizontal = new Edge[rows + 1, cols];
        _vertical = new Edge[rows, cols + 1];
        for (var r = 1; r < rows; r++)
            for (var c = 0; c < cols; c++) _horizontal[r, c] = RandomEdge(rng);
        for (var r = 0; r < rows; r++)
            for (var c = 1; c < cols; c++) _vertical[r, c] = RandomEdge(rng);
    }

    static Edge RandomEdge(Rng rng) => new(
        rng.Chance(0.5f) ? 1 : -1,
        rng.R(-0.06f, 0.06f),
        rng.R(0.9f, 1.08f),
        rng.R(0.085f, 0.11f),
        rng.R(-0.035f, 0.035f),
        rng.R(-0.035f, 0.035f));

    public SKRect Cell(int k)
    {
        var c = k % Cols;
        var r = k / Cols;
        return new SKRect(c * CellW, r * CellH, (c + 1) * CellW, (r + 1) * CellH);
    }

    /// <summary>Cubic points p0, c1, c2, p1, c1, c2, p2 … of one edge from a to b.</summary>
    List<SKPoint> Curve(SKPoint a, SKPoint b, Edge? edge)
    {
        var pts = new List<SKPoint> { a };
        if (edge is not { } e)
        {
            pts.Add(a);
            pts.Add(b);
            pts.Add(b);
            return pts;
        }
        var len = SKPoint.Distance(a, b);
        var d = new SKPoint((b.X - a.X) / len, (b.Y - a.Y) / len);
        var n = new SKPoint(-d.Y * e.Sign, d.X * e.Sign);
        var s = _tab;
        SKPoint P(float u, float v) => new(a.X + d.X * u + n.X * v, a.Y + d.Y * u + n.Y * v);
        var mid = len / 2 + e.Shift * s;
        var nl = mid - e.Neck * s;
        var nr = mid + e.Neck * s;
        var hn = 0.05f * s * e.Size;
        var top = 0.25f * s * e.Size;
        var bulb = 0.19f * s * e.Size;
        // flat part to the left neck
        pts.Add(P(nl * 0.45f, e.Wobble1 * s));
        pts.Add(P(nl + 0.03f * s, 0));
        pts.Add(P(nl, hn));
        // round head
        pts.Add(P(nl - 0.03f * s, hn * 2));
        pts.Add(P(mid - bulb, top));
        pts.Add(P(mid, top));
        pts.Add(P(mid + bulb, top));
        pts.Add(P(nr + 0.03f * s, hn * 2));
        pts.Add(P(nr, hn));
        // back to the flat part
        pts.Add(P(nr - 0.03f * s, 0));
        pts.Add(P(nr + (len - nr) * 0.55f, e.Wobble2 * s));
        pts.Add(P(len, 0));
        return pts;
    }

    Edge? Top(int c, int r) => r == 0 ? null : _horizontal[r, c];
    Edge? Bottom(int c, int r) => r == Rows - 1 ? null : _horizontal[r + 1, c];
    Edge? Left(int c, int r) => c == 0 ? null : _vertical[r, c];
    Edge? Right(int c, int r) => c == Cols - 1 ? null : _vertical[r, c + 1];

    /// <summary>Outline of piece k in picture coordinates, clockwise.</summary>
    public SKPath PiecePath(int k)
    {
        var c = k % Cols;
        var r = k / Cols;
        var rc = Cell(k);
        var tl = new SKPoint(rc.Left, rc.Top);
        var tr = new SKPoint(rc.Right, rc.Top);
        var br = new SKPoint(rc.Right, rc.Bottom);
        var bl = new SKPoint(rc.Left, rc.Bottom);
        // canonical directions: horizontal edges left to right, vertical edges top to bottom
        var top = Curve(tl, tr, Top(c, r));
        var right = Curve(tr, br, Right(c, r));
        var bottom = Curve(bl, br, Bottom(c, r));
        bottom.Reverse();
        var left = Curve(tl, bl, Left(c, r));
        left.Reverse();
        return G.Path(b =>
        {
            b.MoveTo(tl);
            foreach (var seg in new[] { top, right, bottom, left })
                for (var i = 1; i + 2 < seg.Count; i += 3) b.CubicTo(seg[i], seg[i + 1], seg[i + 2]);
            b.Close();
        });
    }

    /// <summary>One cut piece: its image, where its top-left corner sits in the picture, and its pivot (the cell centre) inside the image.</summary>
    public sealed record Piece(SKBitmap Bitmap, int OffsetX, int OffsetY, double PivotX, double PivotY) : IDisposable
    {
        public void Dispose() => Bitmap.Dispose();
    }

    public Piece Cut(SKBitmap picture, int k, bool shading = true)
    {
        using var path = PiecePath(k);
        var bounds = path.TightBounds;
        var ox = (int)MathF.Floor(bounds.Left) - 2;
        var oy = (int)MathF.Floor(bounds.Top) - 2;
        var w = (int)MathF.Ceiling(bounds.Right) + 2 - ox;
        var h = (int)MathF.Ceiling(bounds.Bottom) + 2 - oy;
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bmp))
        using (var image = SKImage.FromBitmap(picture))
        using (var shader = image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Nearest)))
        {
            canvas.Translate(-ox, -oy);
            canvas.ClipRect(new SKRect(0, 0, PictureW, PictureH));
            // the fill reaches one and a half pixels past the true edge, so neighbours overlap instead of leaving an antialiased seam
            using (var fill = new SKPaint { IsAntialias = true, Shader = shader, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 3f, StrokeJoin = SKStrokeJoin.Round })
            {
                canvas.DrawPath(path, fill);
            }
            if (shading)
            {
                canvas.Save();
                canvas.ClipPath(path, SKClipOperation.Intersect, true);
                using (var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7f, Color = new SKColor(60, 30, 10, 18), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f) })
                {
                    canvas.DrawPath(path, inner);
                }
                using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3f, Color = new SKColor(255, 255, 255, 64), StrokeJoin = SKStrokeJoin.Round })
                {
                    canvas.DrawPath(path, rim);
                }
                canvas.Restore();
            }
        }
        var rc = Cell(k);
        return new Piece(bmp, ox, oy, rc.MidX - ox, rc.MidY - oy);
    }

    /// <summary>Faint outlines of the cut, drawn into a picture-sized canvas.</summary>
    public void DrawOutlines(SKCanvas c, SKColor col, float width)
    {
        using var p = G.Stroke(col, width);
        for (var k = 0; k < Cols * Rows; k++)
        {
            using var path = PiecePath(k);
            c.DrawPath(path, p);
        }
    }
}
