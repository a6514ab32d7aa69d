/*
 * Checks that cutting a finished built-in picture with a built-in piece's own mask gives that
 * piece back. The theory decodes the completed picture into one board, then loops over the level's
 * piece indexes, cutting each from that board and comparing it with the decoded piece file. Alpha
 * must match exactly, while colour may differ slightly.
 */
using PimboJigsaw.Game.OwnPictures;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.Tests.OwnPictures;

/// <summary>The cut of a player's picture follows the built-in pieces' shapes exactly.</summary>
public sealed class PieceCutterTests
{
    [Theory]
    [InlineData("Easy", 2)]
    [InlineData("Hard", 4)]
    public void CuttingABuiltInPictureWithItsOwnMasksGivesBackItsPieces(string level, int stage)
    {
        using var host = TestGame.Start();
        var resources = host.World.Resources;
        var def = Levels.Find(level)!;
        var whole = resources.LoadSprite(Art.Completed(level, stage))!;
        var (header, _) = PictureHeader.Read(File.ReadAllBytes(whole.File));
        var (board, _) = PictureDecoder.Decode(File.ReadAllBytes(whole.File), header!);
        Assert.Equal((PictureLimits.Width, PictureLimits.Height), (board!.Width, board.Height));

        // The mask takes both the piece's file and its pivot, so shape and placement come from the
        // same sprite the result is compared with.
        for (var k = 0; k < def.Pieces; k++)
        {
            var builtIn = resources.LoadSprite(Art.Piece(level, stage, k))!;
            var cut = PieceCutter.CutOne(board, def.Cols, def.Rows, k, new PieceMask(builtIn.File, builtIn.Pivot));
            var bytes = File.ReadAllBytes(builtIn.File);
            var (want, _) = PictureDecoder.Decode(bytes, PictureHeader.Read(bytes).header!);
            Assert.Equal((want!.Width, want.Height), (cut.Width, cut.Height));
            var worst = 0;
            for (var i = 0; i < cut.Pixels.Length; i += 4)
            {
                // The shape is the same to the pixel; the colour wherever the piece is more than faint.
                Assert.Equal(want.Pixels[i + 3], cut.Pixels[i + 3]);
                // Alpha 127 is skipped and 128 compared. A channel difference of 3 still passes, 4
                // fails.
                if (want.Pixels[i + 3] < 128) continue;
                for (var c = 0; c < 3; c++) worst = Math.Max(worst, Math.Abs(want.Pixels[i + c] - cut.Pixels[i + c]));
            }
            Assert.True(worst <= 3, $"piece {k}: colour off by {worst}");
        }
    }
}
