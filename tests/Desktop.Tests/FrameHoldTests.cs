using PimboJigsaw.Desktop.Rendering;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Hosting;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Game;
using PimboJigsaw.Game.Common;
using Raylib_cs;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// The window holds a frame back while a picture it would show is not uploaded, and the pictures
/// go up a few a turn: here the game's first frame of a "--stage Hard 0" start, in a hidden window
/// of this test process, with the window's own texture cache and renderer on a manual clock.
/// </summary>
[Collection(InProcessWindow.Name)]
public class FrameHoldTests
{
    [WindowFact]
    public void AStagesFirstFrameWaitsForItsPiecesAndNotForWhatItCovers()
    {
        InProcessWindow.With(540, 960, "frame hold test", () =>
        {
            using var host = GameHost.Create(new HostOptions { Seed = 7, AssetRoot = Path.Combine(AppContext.BaseDirectory, "assets") });
            GameSession.Start(host.World, new GameOptions { StageLevel = Levels.Hard, StageNo = 0 });
            using var log = new Log(null, toStderr: false);
            using var textures = new TextureCache(log, () => host.World.Camera.PixelsPerUnit);
            using var font = FontAtlas.Load(InProcessWindow.GameFont, 40, log);
            var renderer = new DrawListRenderer(textures, font);

            host.World.Step(1f / 60f);
            var list = host.World.DrawFrame();
            var waiting = new List<Sprite>();
            renderer.CollectWaiting(list.Commands, list.Viewport, waiting);
            // Nothing is uploaded yet: the frame waits for its backdrop first, and for nothing under
            // it (the title the puzzle covers is never asked for again).
            Assert.NotEmpty(waiting);
            Assert.DoesNotContain(waiting, s => s.Path.Contains("Title/", StringComparison.Ordinal));

            // Uploaded at most one a turn (no time to spare), the frame waits on until its last
            // picture is in; once the backdrop is in, the pieces are among what it waits for.
            var waitedFor = new HashSet<string>(StringComparer.Ordinal);
            var turns = 0;
            for (; waiting.Count > 0 && turns < 3000; turns++)
            {
                foreach (var s in waiting) waitedFor.Add(s.Path);
                var before = textures.Uploads;
                textures.UploadFirst(waiting, 0.0);
                Assert.InRange(textures.Uploads - before, 0, 1);
                Thread.Sleep(1);
                renderer.CollectWaiting(list.Commands, list.Viewport, waiting);
            }
            Assert.Empty(waiting);
            Assert.Contains(Art.Piece("Hard", 0, 0), waitedFor);
            Assert.DoesNotContain(waitedFor, p => p.Contains("Title/", StringComparison.Ordinal));
            Assert.True(turns > 1, "the frame's pictures went up in one turn");

            // The frame now drawn shows every piece of the first tray page from its own texture.
            var pieceFolder = Art.Piece("Hard", 0, 0).Split('/')[0] + "/";
            var pieces = 0;
            foreach (ref readonly var c in list.Commands)
            {
                if (c.Sprite is not { } sprite || !sprite.Path.StartsWith(pieceFolder, StringComparison.Ordinal) || !c.Object.ActiveInHierarchy) continue;
                Assert.True(textures.IsUploaded(sprite), sprite.Path + " is drawn but not uploaded");
                pieces++;
            }
            Assert.True(pieces >= Levels.Hard.PerPage, $"{pieces} pieces in the first frame");
        });
    }
}
