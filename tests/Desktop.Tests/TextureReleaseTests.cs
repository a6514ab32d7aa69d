using PimboJigsaw.Desktop.Rendering;
using PimboJigsaw.Desktop.Window;
using PimboJigsaw.Engine.Hosting;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// The texture release's check runs every second for as long as the game runs: when it finds
/// nothing to release it must make no garbage, since in steady play nothing else allocates and
/// nothing would collect it (the memory would creep up over an hour's play).
/// </summary>
public class TextureReleaseTests
{
    [Fact]
    public void ACheckThatReleasesNothingMakesNoGarbage()
    {
        using var host = GameHost.Create(new HostOptions { Seed = 1 });
        GameSession.Start(host.World, new GameOptions { SkipLaunch = true });
        host.StepSeconds(1f);
        // The title with the selection asked for ahead: hundreds of objects, pictures held ahead.
        var shown = new HashSet<GameObject>(host.World.Roots, ReferenceEqualityComparer.Instance);
        Assert.True(host.World.Roots.Sum(r => r.SelfAndDescendants().Count()) > 20);
        using var textures = new TextureCache(host.World.Log);
        var screens = new ScreenOpenLog(host.World, host.World.Log);
        var now = 10.0;
        screens.ReleaseTextures(textures, now, shown); // the kept lists and sets grow once
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            now += ScreenOpenLog.ReleaseCheckSeconds;
            screens.ReleaseTextures(textures, now, shown);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
