using System.Diagnostics;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// The files a start asks of the disk at its first line: what is asked for, and that a file that
/// is missing, empty, a folder, a FIFO or a broken link is passed over without holding the start.
/// </summary>
public class StartReadAheadTests
{
    [Fact]
    public async Task RegularFilesAreAskedForAndEverythingElseIsPassedOverWithoutWaiting()
    {
        var dir = Directory.CreateTempSubdirectory("pimbo-readahead-").FullName;
        try
        {
            var program = Path.Combine(dir, "program");
            File.WriteAllBytes(program, new byte[300_000]);
            var font = Path.Combine(dir, "font.ttf");
            File.WriteAllText(font, "glyphs");
            var empty = Path.Combine(dir, "empty.json");
            File.WriteAllText(empty, "");
            var folder = Directory.CreateDirectory(Path.Combine(dir, "a folder")).FullName;
            var fifo = Path.Combine(dir, "fifo");
            using (var mk = Process.Start("mkfifo", [fifo])) mk.WaitForExit();
            var link = Path.Combine(dir, "broken link");
            File.CreateSymbolicLink(link, Path.Combine(dir, "gone"));

            var asking = Task.Run(() => StartReadAhead.Ask([program, Path.Combine(dir, "missing.so"), empty, folder, fifo, link, font]));
            // A FIFO opened for reading would wait for a writer for ever: the start must not.
            Assert.Same(asking, await Task.WhenAny(asking, Task.Delay(TimeSpan.FromSeconds(10))));
            Assert.Equal(2, await asking);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheStartsFilesAreTheProgramTheWindowLibraryTheFontAndTheSettings()
    {
        var files = StartReadAhead.StartFiles("/opt/game/pimbo-jigsaw", "/opt/game");
        Assert.Equal(["/opt/game/pimbo-jigsaw", "/opt/game/libraylib.so", "/opt/game/runtimes/linux-x64/native/libraylib.so", "/opt/game/assets/Fonts/GameFont.ttf",
            "/opt/game/assets/sprites.json", "/opt/game/settings.json", "/opt/game/service-data.json"], files);
        // Beside the test build they are there (the program itself is the test host here), the
        // window library where a plain build has it.
        var here = StartReadAhead.StartFiles(null, AppContext.BaseDirectory).Where(f => !f.EndsWith("/libraylib.so") || f.Contains("/runtimes/")).ToList();
        Assert.All(here, f => Assert.True(File.Exists(f), f + " is not beside the build"));
        Assert.Equal(here.Count, StartReadAhead.Ask(StartReadAhead.StartFiles(null, AppContext.BaseDirectory)));
    }
}
