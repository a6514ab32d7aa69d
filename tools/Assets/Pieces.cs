using PimboJigsaw.Game.Common;
using SkiaSharp;

namespace PimboJigsaw.Assets;

/// <summary>Writes the completed pictures, the cut pieces with their pivots, and checks that the pieces rebuild the picture.</summary>
static class Pieces
{
    public static (int Cols, int Rows) Grid(string level) =>
        Levels.Find(level) is { } l ? (l.Cols, l.Rows) : throw new ArgumentException($"no level '{level}'");

    public static void Write(Output output, string name, SKBitmap picture, ulong seed, string checkDir)
    {
        var level = name[..4];
        var stage = int.Parse(name[4..], System.Globalization.CultureInfo.InvariantCulture);
        output.Png(Art.Completed(level, stage), picture);
        var (cols, rows) = Grid(level);
        var cut = new Jigsaw(cols, rows, seed);
        var folder = "Game" + name;
        // Pieces carry no rim or shading of their own: a placed piece is drawn by its slot with the
        // same picture, so anything at the edges would show as seams on a finished board. The game
        // gives loose pieces a drop shadow instead.
        using var rebuilt = new SKBitmap(new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        rebuilt.Erase(SKColors.Transparent);
        using var canvas = new SKCanvas(rebuilt);
        for (var k = 0; k < cols * rows; k++)
        {
            using var piece = cut.Cut(picture, k, shading: false);
            output.Png(Art.Piece(level, stage, k), piece.Bitmap, (piece.PivotX, piece.PivotY));
            // place the piece as the game does: its pivot on the cell centre, read back from the written file
            using var saved = SKBitmap.Decode(output.PathOf(Art.Piece(level, stage, k)));
            var cell = cut.Cell(k);
            canvas.Blit(saved, (float)(cell.MidX - piece.PivotX), (float)(cell.MidY - piece.PivotY));
        }
        canvas.Flush();
        var (max, mean, over8) = Compare(picture, rebuilt);
        Console.WriteLine($"{folder}: {cols * rows} pieces; rebuilt: max diff {max}, mean {mean:0.000}, pixels off by >8: {over8}");
        // blending the same colour over itself at partial coverage may round by a step or two where pieces overlap; a real gap shows as a large difference
        if (max > 3) throw new InvalidOperationException($"{folder}: pieces do not rebuild the picture (max diff {max})");
        Directory.CreateDirectory(checkDir);
        File.WriteAllBytes(Path.Combine(checkDir, $"{folder}-rebuilt.png"), Output.Encode(rebuilt));
    }

    /// <summary>Largest per-channel difference, mean difference and count of clearly visible pixels; alpha counts too.</summary>
    static (int Max, double Mean, int Over8) Compare(SKBitmap a, SKBitmap b)
    {
        var max = 0;
        long sum = 0;
        var over = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                var d = Math.Max(Math.Max(Math.Abs(p.Red - q.Red), Math.Abs(p.Green - q.Green)), Math.Max(Math.Abs(p.Blue - q.Blue), Math.Abs(p.Alpha - q.Alpha)));
                max = Math.Max(max, d);
                sum += d;
                if (d > 8) over++;
            }
        return (max, sum / (double)(a.Width * a.Height), over);
    }
}
