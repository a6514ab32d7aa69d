using PimboJigsaw.Engine.Hosting;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace PimboJigsaw.Game.Tests;

/// <summary>
/// A game run headless in a fresh temporary folder. The game's cross-screen state is static, so
/// game tests run one at a time.
/// </summary>
public static class TestGame
{
    public static GameHost Start(HostOptions? options = null, GameOptions? game = null)
    {
        var host = GameHost.Create(options ?? new HostOptions { Seed = 1234 });
        // Tests that begin at the title start past the launch screen, as the game did before it had one.
        GameSession.Start(host.World, game ?? new GameOptions { SkipLaunch = true });
        host.Step();
        return host;
    }
}
