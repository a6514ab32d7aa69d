namespace PimboJigsaw.Desktop;

/// <summary>
/// The game without a window: fixed 1/60 s frames as fast as the machine goes. With a script it
/// runs until the script quits (or, for a script without quit, a little game time after its end);
/// without one it runs until it is stopped.
/// </summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Game time the game goes on for after a script that ends without quit.</summary>
    public const double AfterScriptSeconds = 10.0;

    public static int Run(DesktopGame game, string? scriptText)
    {
        var world = game.World;
        using var stop = new StopSignal();
        var script = scriptText == null ? null : game.MakeScript(scriptText, () => world.Time);
        game.Start();
        double? endAt = null;
        var exit = 0;
        while (!world.QuitRequested)
        {
            if (stop.Requested)
            {
                world.Log.Info("stopped by a signal");
                break;
            }
            if (script != null)
            {
                script.Advance();
                if (script.ExitCode is { } code)
                {
                    exit = code;
                    break;
                }
                if (script.QuitRequested) break;
                if (script.IsFinished && endAt == null)
                {
                    endAt = world.Time + AfterScriptSeconds;
                    world.Log.Info($"script ended without quit; running {AfterScriptSeconds:0} more seconds of game time");
                }
            }
            if (endAt is { } end && world.Time >= end) break;
            world.Step(FrameSeconds);
        }
        world.Quit();
        world.Log.Info($"quit after {world.FrameCount} frames ({world.Time:0.00} s of game time), exit {exit}");
        return exit;
    }
}
