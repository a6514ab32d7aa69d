using Raylib_cs;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// Letting the game's own program files' read-only pages go: in this test process the window
/// library beside the tests is one of them. Its pages go out of the process's memory, its code
/// runs as before when used again, and the pages the loader wrote (the addresses of the functions
/// it calls in other libraries) are never among them: were they, the next call would crash.
/// </summary>
[Collection(InProcessWindow.Name)]
public class OwnCodePagesTests
{
    private static long LibraryResidentKiB()
    {
        long kib = 0;
        var counting = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 0 && parts[0].Contains('-') && !parts[0].EndsWith(':')) counting = line.Contains("libraylib.so");
            else if (counting && parts.Length >= 2 && parts[0] == "Rss:") kib += long.Parse(parts[1]);
        }
        return kib;
    }

    [WindowFact]
    public void TheWindowLibrarysPagesGoAndItsCodeStillRuns()
    {
        InProcessWindow.With(64, 64, "code pages test", () =>
        {
            var before = LibraryResidentKiB();
            Assert.True(OwnCodePages.LetGo() > 0, "nothing of the window library was let go");
            Assert.True(LibraryResidentKiB() < before, $"the library's pages stayed: {before} KiB before, {LibraryResidentKiB()} after");
            // Its code comes back as it is used, calling out to OpenGL and the windowing layer as before.
            var target = Raylib.LoadRenderTexture(8, 8);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawRectangle(2, 2, 4, 4, Color.Orange);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Assert.Equal(Color.Orange, Raylib.GetImageColor(image, 3, 3));
            Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(target);
            Raylib.PollInputEvents();
            Assert.True(Raylib.IsWindowReady());
        });
    }

    [Theory]
    [InlineData("assets/Puzzle/GridHard.png")]
    [InlineData("settings.json")]
    public void AFileThatIsNotAProgramHasNothingToLetGo(string file)
    {
        Assert.Empty(OwnCodePages.ReadOnlyPageRanges(Path.Combine(AppContext.BaseDirectory, file)));
    }
}
