using PimboJigsaw.Engine.Diagnostics;
using Raylib_cs;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>Tests that open a window in this test process run one at a time: the window library has one window.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindow
{
    public const string Name = "window in this test process";

    /// <summary>The game's font, as copied beside the tests.</summary>
    public static string GameFont => Path.Combine(AppContext.BaseDirectory, "assets", "Fonts", "GameFont.ttf");

    /// <summary>Runs the body with a hidden window of this process open, and closes it after.</summary>
    public static void With(int width, int height, string title, Action body)
    {
        Display.Required();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, title);
        try
        {
            Assert.True(Raylib.IsWindowReady());
            body();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
