using System.Diagnostics;
using PimboJigsaw.Desktop.Window;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Storage;

namespace PimboJigsaw.Desktop;

public static class Program
{
    public const string NoDisplay =
        "pimbo-jigsaw: no display found (DISPLAY/WAYLAND_DISPLAY unset); use --headless to run without a window";

    public const int ExitUsage = 2;
    public const int ExitAlreadyRunning = 4;

    /// <summary>
    /// Exit codes: 0 done, 1 the window could not open, 2 usage, no display or a folder that cannot
    /// be used, 3 script error, 4 another game is running with this data folder.
    /// </summary>
    public static int Main(string[] args)
    {
        var sinceLaunch = Stopwatch.StartNew();
        StartTimeline.Mark("main");
        // What every start reads is asked of the disk at once, before anything faults it in.
        StartReadAhead.Start(StartReadAhead.StartFiles(Environment.ProcessPath, AppContext.BaseDirectory));
        CHeap.UseOneHeap();
        DesktopOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: {Log.Escape(e.Message)}");
            if (e.ShowUsage) Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"{CommandLine.ProgramName} {DesktopGame.Version}");
            return 0;
        }

        string? script = null;
        if (options.ScriptFile != null)
        {
            try
            {
                // A FIFO would block here for ever; a folder or a device is no script either.
                if (FileChecks.NotARegularFile(options.ScriptFile) is { } why) throw new IOException($"it is {why}");
                script = File.ReadAllText(options.ScriptFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{CommandLine.ProgramName}: cannot read the script {Log.Escape(options.ScriptFile)}: {Log.Escape(e.Message)}");
                return 2;
            }
        }

        StartTimeline.Mark("options");
        // Checked before anything touches the native window library, which would fail less clearly.
        if (!options.Headless && !HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(NoDisplay);
            return 2;
        }
        if (!options.Headless && !X11Window.DisplayAnswers())
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: could not open a window: the display {Log.Escape(Environment.GetEnvironmentVariable("DISPLAY") ?? "")} does not answer or refuses the connection; use --headless to run without one");
            return 1;
        }

        // The display answers: the OpenGL driver is loaded beside what comes before the window.
        if (!options.Headless) GlDriverPreload.Start();
        StartTimeline.Mark("display");
        DesktopGame game;
        try
        {
            game = DesktopGame.Create(options, options.Headless);
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: {Log.Escape(e.Message)}");
            // The player most likely lost the running game's window: it is brought to the front.
            if (e.ExitCode == ExitAlreadyRunning && !options.Headless) X11Window.RaiseOther(Environment.ProcessId);
            return e.ExitCode;
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: {Log.Escape(e.Message)}");
            return 2;
        }
        using var _ = game;
        return options.Headless
            ? HeadlessRunner.Run(game, script)
            : GameWindow.Run(game, script, sinceLaunch);
    }

    public static bool HasDisplay(Func<string, string?> env) =>
        !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
}
