using PimboJigsaw.Desktop.Window;
using Raylib_cs;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// The game's smaller draw batch in place of the window library's, in a hidden window of this test
/// process: a frame with several times more quads than it holds draws every one of them, in order,
/// exactly as the library's own batch draws it, and the window closes cleanly with it.
/// </summary>
[Collection(InProcessWindow.Name)]
public class DrawBatchTests
{
    private const int W = 128, H = 64;

    // Three and a half batches of opaque quads, then a translucent one over every third: the
    // second layer only comes out right when the first was handed over whole and before it.
    private static readonly int Opaque = DrawBatch.Quads * 3 + DrawBatch.Quads / 2;

    private static Color Expected(int i) => new(i % 251, i / 251 % 251, 7, 255);

    private static Color[] DrawFrame()
    {
        var target = Raylib.LoadRenderTexture(W, H);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        for (var i = 0; i < Opaque; i++) Raylib.DrawRectangle(i % W, i / W, 1, 1, Expected(i));
        for (var i = 0; i < Opaque; i += 3) Raylib.DrawRectangle(i % W, i / W, 1, 1, new Color(255, 255, 255, 128));
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        Color[] pixels;
        unsafe
        {
            var colors = Raylib.LoadImageColors(image);
            pixels = new ReadOnlySpan<Color>(colors, W * H).ToArray();
            Raylib.UnloadImageColors(colors);
        }
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        return pixels;
    }

    [WindowFact]
    public void AFrameOfMoreQuadsThanTheBatchHoldsIsDrawnWholeAsTheLibrarysOwnBatchDrawsIt()
    {
        Color[] theirs = [], ours = [];
        InProcessWindow.With(64, 64, "draw batch test, the library's batch", () =>
        {
            Assert.Equal(8192, DrawBatch.Capacity());
            theirs = DrawFrame();
        });
        InProcessWindow.With(64, 64, "draw batch test, the game's batch", () =>
        {
            Assert.Equal($"8192 → {DrawBatch.Quads} quads", DrawBatch.Shrink());
            Assert.Equal(DrawBatch.Quads, DrawBatch.Capacity());
            // A second time changes nothing.
            Assert.Contains("already", DrawBatch.Shrink());
            Assert.Equal(DrawBatch.Quads, DrawBatch.Capacity());
            ours = DrawFrame();
        });

        for (var i = 0; i < Opaque; i++)
        {
            if (i % 3 == 0) Assert.NotEqual(Expected(i), ours[i]); // the translucent layer is over it
            else Assert.Equal(Expected(i), ours[i]);
        }
        Assert.All(ours[Opaque..], c => Assert.Equal(Color.Black, c));
        Assert.Equal(theirs, ours);
    }
}
