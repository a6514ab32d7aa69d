using System.Globalization;
using Xunit.Abstractions;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// A bounded run of random input in a real window: key presses, clicks, drags, wheel turns and
/// window resizes, for PIMBO_RANDOM_SECONDS (60) seconds, half of them from the launch screen and
/// half in a Hard puzzle (where drags move pieces). It fails when the game ends on its own
/// or logs an error line. The seed is printed (and named in every failure); PIMBO_RANDOM_SEED
/// plays the same run again.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class RandomInputTests(ITestOutputHelper output)
{
    private static readonly string[] Keys = ["Escape", "Return", "space", "Left", "Right", "Up", "Down", "a", "z", "1", "Tab", "BackSpace", "F11"];

    [WindowFact]
    public void RandomInputInARealWindowLogsNoErrorAndNeverEndsTheGame()
    {
        if (!Display.Required()) return;
        if (!PrivateDisplay.Available) Assert.Fail("Xvfb and xdotool are needed for this test (.ci/run installs them)");
        var seed = int.TryParse(Environment.GetEnvironmentVariable("PIMBO_RANDOM_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : Random.Shared.Next();
        var seconds = double.TryParse(Environment.GetEnvironmentVariable("PIMBO_RANDOM_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 60;
        var replay = $"seed {seed} (PIMBO_RANDOM_SEED={seed} plays this run again)";
        output.WriteLine("random input: " + replay);
        Console.Error.WriteLine("random input: " + replay);
        var rng = new Random(seed);

        using var display = new PrivateDisplay();
        // Half the time from the launch screen through the menus, half in a Hard puzzle, where drags move pieces.
        var actions = 0;
        foreach (var (phase, args) in new[] { ("menus", Array.Empty<string>()), ("puzzle", new[] { "--stage", "Hard", "0" }) })
        {
            actions += Play(display, rng, seconds / 2, phase, args, replay);
        }
        Assert.True(actions > seconds * 5, $"only {actions} actions in {seconds} s; {replay}");
    }

    private int Play(PrivateDisplay display, Random rng, double seconds, string phase, string[] gameArgs, string replay)
    {
        using var run = new ProgramRun();
        // Links, the support mail and the share folder go to an opener that only says it opened them.
        var bin = Directory.CreateDirectory(Path.Combine(run.Dir, "bin")).FullName;
        foreach (var opener in new[] { "xdg-open", "gio" })
        {
            var path = Path.Combine(bin, opener);
            File.WriteAllText(path, "#!/bin/sh\nexit 0\n");
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var env = new Dictionary<string, string> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") };
        using var game = run.Start(display, env, ["--size", "540x960", .. gameArgs]);
        var window = game.WaitForWindow();
        game.WaitForLog("first frame shown");

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var actions = 0;
        var (w, h) = game.WindowSize(window);
        while (clock.Elapsed.TotalSeconds < seconds && !game.HasExited)
        {
            int X() => rng.Next(0, Math.Max(1, w));
            int Y() => rng.Next(0, Math.Max(1, h));
            var roll = rng.Next(100);
            if (roll < 40)
            {
                game.Xdotool("mousemove", "--window", window, X().ToString(CultureInfo.InvariantCulture), Y().ToString(CultureInfo.InvariantCulture), "click", "1");
            }
            else if (roll < 60)
            {
                // A drag in a few steps, as a finger moves a piece.
                var args = new List<string> { "mousemove", "--window", window, X().ToString(CultureInfo.InvariantCulture), Y().ToString(CultureInfo.InvariantCulture), "mousedown", "1" };
                for (var i = rng.Next(2, 7); i > 0; i--)
                    args.AddRange(["mousemove", "--window", window, X().ToString(CultureInfo.InvariantCulture), Y().ToString(CultureInfo.InvariantCulture), "sleep", "0.03"]);
                args.AddRange(["mouseup", "1"]);
                game.Xdotool([.. args]);
            }
            else if (roll < 72)
            {
                game.Xdotool("mousemove", "--window", window, X().ToString(CultureInfo.InvariantCulture), Y().ToString(CultureInfo.InvariantCulture), "click", "--repeat", rng.Next(1, 4).ToString(CultureInfo.InvariantCulture), rng.Next(2) == 0 ? "4" : "5");
            }
            else if (roll < 95)
            {
                var key = Keys[rng.Next(Keys.Length)];
                // Fullscreen comes seldom: it is a resize of its own.
                if (key == "F11" && rng.Next(4) != 0) key = "Escape";
                game.Xdotool("key", "--window", window, key);
            }
            else
            {
                var nw = rng.Next(240, 1200);
                var nh = rng.Next(240, 1000);
                game.Xdotool("windowsize", window, nw.ToString(CultureInfo.InvariantCulture), nh.ToString(CultureInfo.InvariantCulture));
                Thread.Sleep(100);
                (w, h) = game.WindowSize(window);
            }
            actions++;
            Thread.Sleep(rng.Next(5, 60));
        }
        output.WriteLine($"random input, {phase}: {actions} actions in {clock.Elapsed.TotalSeconds:0} s");
        var log = game.Log;
        // Where the input took the game, for whoever reads the run.
        var screens = log.Split('\n').Select(l => l.IndexOf("screen open: ", StringComparison.Ordinal) is var i and >= 0 ? l[(i + 13)..].Split(' ')[0] : null).OfType<string>().Distinct();
        output.WriteLine($"random input, {phase}: screens reached: " + string.Join(", ", screens));
        Assert.False(game.HasExited, $"the game ended during random input ({phase}); {replay}\n{Tail(log)}");
        var errors = log.Split('\n').Where(l => l.Contains(" error ", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, $"error lines in the log ({phase}); {replay}\n{string.Join('\n', errors.Take(20))}");
        return actions;
    }

    private static string Tail(string log) => string.Join('\n', log.Split('\n').TakeLast(40));
}
