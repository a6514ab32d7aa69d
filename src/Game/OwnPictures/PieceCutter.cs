using System.Numerics;
using StbImageSharp;

namespace PimboJigsaw.Game.OwnPictures;

/// <summary>One built-in piece picture whose shape a cut follows: its file and its pivot (on the slot's cell centre).</summary>
public sealed record PieceMask(string File, Vector2 Pivot);

/// <summary>A piece cut from a player's picture: its picture file and its pivot.</summary>
public sealed record CutPiece(string File, Vector2 Pivot);

/// <summary>
/// Cuts a board picture into the game's own piece shapes: each built-in piece picture of a stage
/// is a mask (its transparency is the piece's shape, as the art generator cut it), laid with its
/// pivot on its slot's cell centre over the player's picture, exactly where the built-in piece
/// lies over its own stage picture. Runs off the drawing thread; the pieces are written as PNG
/// files under the given folder for the renderer to load.
/// </summary>
public static class PieceCutter
{
    public static IReadOnlyList<CutPiece> Cut(RgbaPicture board, int cols, int rows, IReadOnlyList<PieceMask> masks, string folder)
    {
        Directory.CreateDirectory(folder);
        var pieces = new List<CutPiece>(masks.Count);
        for (var k = 0; k < masks.Count; k++)
        {
            var piece = CutOne(board, cols, rows, k, masks[k]);
            var file = Path.Combine(folder, k.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
            var temp = file + ".tmp";
            File.WriteAllBytes(temp, PngWriter.Encode(piece, System.IO.Compression.CompressionLevel.Fastest));
            File.Move(temp, file, overwrite: true);
            pieces.Add(new CutPiece(file, masks[k].Pivot));
        }
        return pieces;
    }

    /// <summary>Piece k: the board's pixels under the mask, with the mask's transparency.</summary>
    public static RgbaPicture CutOne(RgbaPicture board, int cols, int rows, int k, PieceMask mask)
    {
        var m = ImageResult.FromMemory(File.ReadAllBytes(mask.File), ColorComponents.RedGreenBlueAlpha);
        var cellW = (double)board.Width / cols;
        var cellH = (double)board.Height / rows;
        var midX = (k % cols + 0.5) * cellW;
        var midY = (k / cols + 0.5) * cellH;
        var dx = (int)Math.Round(midX - mask.Pivot.X);
        var dy = (int)Math.Round(midY - mask.Pivot.Y);
        var piece = new RgbaPicture(m.Width, m.Height);
        var src = board.Pixels;
        var dst = piece.Pixels;
        for (var y = 0; y < m.Height; y++)
        {
            var by = y + dy;
            if (by < 0 || by >= board.Height) continue;
            for (var x = 0; x < m.Width; x++)
            {
                var bx = x + dx;
                if (bx < 0 || bx >= board.Width) continue;
                var o = (y * m.Width + x) * 4;
                var i = (by * board.Width + bx) * 4;
                // The colour is kept where the mask is clear too, so filtering at the edge blends with the picture.
                dst[o] = src[i];
                dst[o + 1] = src[i + 1];
                dst[o + 2] = src[i + 2];
                dst[o + 3] = (byte)(src[i + 3] * m.Data[o + 3] / 255);
            }
        }
        return piece;
    }

    /// <summary>Reads a board picture the game stored, refusing anything that is not exactly the painted size.</summary>
    public static RgbaPicture? ReadBoard(string file)
    {
        try
        {
            var bytes = File.ReadAllBytes(file);
            var (header, _) = PictureHeader.Read(bytes);
            if (header is not { Format: PictureFormat.Png, Width: PictureLimits.Width, Height: PictureLimits.Height }) return null;
            var (picture, _) = PictureDecoder.Decode(bytes, header);
            return picture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
