using PimboJigsaw.Desktop.Rendering;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Hosting;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Game;
using PimboJigsaw.Game.Common;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// On a software renderer the start hands the window's OpenGL context to a worker that draws each
/// way of drawing the first frames use once, while the processor-painted frame is up: the ways
/// foreseen must be those the frame is then drawn with, the window's thread must draw as before
/// once it has the context back, and the game must go on reading input meanwhile.
/// </summary>
[Collection(InProcessWindow.Name)]
public class DrawingWarmupTests
{
    [Theory]
    [InlineData(540, 1080, false, false)]
    [InlineData(512, 1080, true, false)]
    [InlineData(615, 256, false, true)]
    [InlineData(64, 64, true, true)]
    [InlineData(1, 3, true, false)]
    public void AKindKnowsWhetherItsSidesArePowersOfTwo(int w, int h, bool wide, bool high)
    {
        var picture = DrawingWarmup.Kind.Picture(w, h);
        Assert.Equal((wide, high), (picture.PowerOfTwoWide, picture.PowerOfTwoHigh));
        // Pictures are smoothed and clamped; the still layer is copied pixel for pixel, repeating.
        Assert.Equal((PixelFormat.UncompressedR8G8B8A8, true, true), (picture.Format, picture.Smooth, picture.Clamped));
        var layer = DrawingWarmup.Kind.Layer(w, h);
        Assert.Equal((PixelFormat.UncompressedR8G8B8A8, false, false, wide, high), (layer.Format, layer.Smooth, layer.Clamped, layer.PowerOfTwoWide, layer.PowerOfTwoHigh));
        Assert.Equal(PixelFormat.UncompressedGrayscale, DrawingWarmup.Kind.Text(w, h, 1).Format);
        Assert.Equal(PixelFormat.UncompressedGrayAlpha, DrawingWarmup.Kind.Text(w, h, 2).Format);
    }

    [WindowFact]
    public void TheWaysForeseenForAStagesFirstFrameAreThoseItsPicturesAreUploadedAs()
    {
        InProcessWindow.With(540, 960, "warm-up test", () =>
        {
            using var host = GameHost.Create(new HostOptions { Seed = 7, AssetRoot = Path.Combine(AppContext.BaseDirectory, "assets") });
            GameSession.Start(host.World, new GameOptions { StageLevel = Levels.Hard, StageNo = 0 });
            using var log = new Log(null, toStderr: false);
            using var textures = new TextureCache(log, () => host.World.Camera.PixelsPerUnit);
            using var font = FontAtlas.Load(InProcessWindow.GameFont, 40, log);
            var renderer = new DrawListRenderer(textures, font);
            host.World.Step(1f / 60f);
            var list = host.World.DrawFrame();

            // Foreseen before anything is uploaded, as the start does.
            var (kinds, boxes) = DrawingWarmup.KindsOf(list.Commands, textures.DrawnSize);
            var backdrop = DrawingWarmup.BackdropOf(list.Commands, list.Viewport);
            Assert.Equal(0, textures.Uploads);
            Assert.NotNull(backdrop);
            Assert.False(DrawingWarmup.HasText(list.Commands));

            // Every picture of the frame goes up as one of the kinds foreseen.
            var seen = 0;
            foreach (ref readonly var c in list.Commands)
            {
                if (c.Sprite is not { } sprite) continue;
                if (textures.Get(sprite, c.Size.X, c.Size.Y) is not { } t) continue;
                Assert.Contains(DrawingWarmup.Kind.Picture(t.Width, t.Height), kinds);
                seen++;
            }
            Assert.True(seen > 20, $"{seen} pictures in the first frame");
            Assert.Equal(list.Commands.ToArray().Any(c => c.Kind == DrawKind.Image && c.Sprite == null), boxes);
            // The backdrop the bars would be softened from is opaque and loaded at the size foreseen.
            Assert.True(textures.IsOpaque(backdrop!), backdrop!.Path);
            var drawn = textures.Get(backdrop!, 1f, 1f)!.Value;
            Assert.Equal(textures.DrawnSize(backdrop!), (drawn.Width, drawn.Height));
        });
    }

    [WindowFact]
    public void TheWorkerLeavesTheWindowsPictureAloneAndTheWindowsThreadDrawsAsBeforeOnceItIsBack()
    {
        InProcessWindow.With(96, 64, "warm-up test", () =>
        {
            void Draw()
            {
                Raylib.ClearBackground(Color.Black);
                Raylib.DrawRectangle(0, 0, 10, 8, Color.Red);
                Raylib.DrawRectangle(60, 40, 20, 10, new Color(0, 200, 90, 255));
                Rlgl.DrawRenderBatchActive();
            }
            uint[] BackBuffer()
            {
                var image = Raylib.LoadImageFromScreen();
                var pixels = new uint[image.Width * image.Height];
                for (var y = 0; y < image.Height; y++)
                {
                    for (var x = 0; x < image.Width; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        pixels[y * image.Width + x] = (uint)(c.R << 16 | c.G << 8 | c.B);
                    }
                }
                Raylib.UnloadImage(image);
                return pixels;
            }
            Raylib.BeginDrawing();
            Draw();
            var before = BackBuffer();
            Assert.Equal(0xE62937u, before[1 * 96 + 1]);
            Assert.Equal(0x00C85Au, before[45 * 96 + 70]);

            var plan = new DrawingWarmup.Plan([DrawingWarmup.Kind.Picture(3, 3), DrawingWarmup.Kind.Picture(4, 4), DrawingWarmup.Kind.Text(64, 64, 1)],
                true, IntoWindow: true, DrawingWarmup.Kind.Layer(96, 64), Backdrop: (96, 64));
            using var warmup = DrawingWarmup.Start(plan);
            Assert.NotNull(warmup);
            var turns = 0;
            while (!warmup!.TryFinish() && turns++ < 10000) Thread.Sleep(1);
            Assert.Null(warmup.Declined);
            // Three kinds and boxes into the window and into a layer, the layer's copy, the softening's steps.
            Assert.True(warmup.Ways >= 2 * 4 + 1 + 2, $"{warmup.Ways} ways");

            // The back buffer (which a frame shown in part shows again as it is) is untouched, and
            // the same drawing gives the same picture: context, viewport and projection are back.
            Assert.Equal(before, BackBuffer());
            Draw();
            Assert.Equal(before, BackBuffer());
            Raylib.EndDrawing();
        });
    }

    [WindowFact]
    public void TheFontSaysBeforeItsAtlasGoesUpSoTheContextCanComeBackFirst()
    {
        InProcessWindow.With(96, 64, "warm-up test", () =>
        {
            using var log = new Log(null, toStderr: false);
            using var font = FontAtlas.Load(InProcessWindow.GameFont, 40, log);
            var asked = 0;
            font.BeforeUpload = () => asked++;
            font.Width("Start", 40f);
            Assert.Equal(1, asked);
            // Characters the atlas has: nothing goes up.
            font.Width("Stars", 40f);
            Assert.Equal(1, asked);
            // A new size rebuilds it: asked again, before the upload.
            font.Resize(48);
            Assert.Equal(2, asked);
        });
    }

    [WindowFact]
    public void AKeyPressedAsAStageOpensOnAFirstStartIsHandled()
    {
        Display.Required();
        if (!PrivateDisplay.Available) Assert.Fail("Xvfb and xdotool are needed for this test (.ci/run installs them)");
        using var display = new PrivateDisplay();
        using var run = new ProgramRun();
        // A new data folder and a new cache folder: the renderer has compiled nothing yet.
        using var game = run.Start(display, "--stage", "Hard", "0");
        var window = game.WaitForWindow();
        game.Xdotool("mousemove", "--window", window, "100", "100");
        game.Xdotool("windowfocus", window);
        game.Xdotool("key", "Escape");
        game.WaitForLog("start-up: ");
        game.WaitForLog("back key: ");
        if (game.Log.Contains("renderer llvmpipe", StringComparison.Ordinal))
        {
            game.WaitForLog("the still layer's");
            Assert.Contains("painted by the processor", game.Log);
            Assert.Contains("ways of drawing warmed up on a worker", game.Log);
            Assert.DoesNotContain("drawing not warmed up", game.Log);
        }
        var log = game.Log;
        // The puzzle is on the screen.
        Thread.Sleep(500);
        var shot = game.CaptureScreen(Path.Combine(run.Dir, "stage.xwd"));
        Assert.True(shot.Pixels.Distinct().Count() > 200, "the screen shows no puzzle");
        Assert.False(game.HasExited, log);
    }
}
