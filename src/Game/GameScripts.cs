using PimboJigsaw.Engine.Hosting;

namespace PimboJigsaw.Game;

/// <summary>Script commands of the game's own, added to the engine's script runner.</summary>
public static class GameScripts
{
    public static void Register(ScriptRunner runner, Driver driver)
    {
        _ = runner;
        _ = driver;
    }
}
