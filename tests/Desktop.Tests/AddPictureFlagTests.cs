/*
 * Runs the program with --add-picture through ProgramRun and judges it by exit code, stderr and
 * what is left on disk. Picture makes a valid PNG for the runs that should succeed, and Snapshot
 * records a folder so that a refused run can be shown to have changed nothing. Refusals are tried
 * both over existing data and on a first start, where even the data folder must not appear. Each
 * test has its own ProgramRun, so no files carry over.
 */
using System.Security.Cryptography;
using PimboJigsaw.Game.OwnPictures;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>--add-picture: a picture is added and the game starts; a file it cannot add ends the program in one line.</summary>
public sealed class AddPictureFlagTests
{
    private static string Picture(ProgramRun run, string name, int w, int h)
    {
        var p = new RgbaPicture(w, h);
        // Every fourth byte is alpha, set to 255 for an opaque picture. The rest vary but stay
        // below 251: byte 20 gives 260 % 251 = 9.
        for (var i = 0; i < p.Pixels.Length; i++) p.Pixels[i] = (byte)(i % 4 == 3 ? 255 : i * 13 % 251);
        var path = Path.Combine(run.Dir, name);
        File.WriteAllBytes(path, PngWriter.Encode(p));
        return path;
    }

    /// <summary>
    /// Maps each relative path to a content hash, or to "folder", so a new empty folder counts as a
    /// change too. File times are not compared.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder) => Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
        .ToDictionary(p => Path.GetRelativePath(folder, p), p => Directory.Exists(p) ? "folder" : Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p))));

    [Fact]
    public void APictureAddedByTheFlagIsLoggedStoredAndTheGameStarts()
    {
        using var run = new ProgramRun();
        var file = Picture(run, "garden.png", 1203, 1601);
        var r = run.Run("--headless", "--add-picture", file, "--script", run.Script("quit.txt", "wait 0.1", "quit"));
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("picture added: garden.png", r.Stderr);
        // Opened afresh from disk, so the picture must really have been stored; its name loses the
        // ".png".
        var list = new OwnPictureStore(Path.Combine(run.DataDir, "data")).Pictures;
        Assert.Equal("garden", Assert.Single(list).Name);
        // "quit" is the script's second line, so this entry shows the game got past adding the
        // picture and ran the script.
        Assert.Contains("script 2: quit", File.ReadAllText(Path.Combine(run.DataDir, "data", "game.log")));
    }

    [Theory]
    [InlineData("words", "Not a PNG, JPEG, GIF or BMP picture")]
    [InlineData("empty", "The file is empty")]
    [InlineData("folder", "That's a folder")]
    [InlineData("missing", "can't be found")]
    public void AFileItCannotAddIsOneLineAndExitTwoWithTheDataFolderAsItWas(string kind, string says)
    {
        using var run = new ProgramRun();
        // An earlier run left its folders, records, log and one picture.
        var first = run.Run("--headless", "--add-picture", Picture(run, "first.png", 400, 500), "--script", run.Script("quit.txt", "quit"));
        Assert.True(first.ExitCode == 0, first.ToString());
        var data = Path.Combine(run.DataDir, "data");
        var before = Snapshot(data);
        var bad = Path.Combine(run.Dir, "bad-" + kind);
        // "missing" has no case on purpose: nothing is created at that path.
        switch (kind)
        {
            case "words": File.WriteAllText(bad, "hello"); break;
            case "empty": File.WriteAllBytes(bad, Array.Empty<byte>()); break;
            case "folder": Directory.CreateDirectory(bad); break;
        }

        // The language is fixed because the expected texts are English.
        var r = run.Run("--headless", "--lang", "en", "--add-picture", bad, "--script", run.Script("quit2.txt", "quit"));

        Assert.Equal(2, r.ExitCode);
        // Dropping empty entries ignores the final newline; a second line, such as a stack trace,
        // fails the test.
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("pimbo-jigsaw: cannot add the picture bad-" + kind, line);
        Assert.Contains(says, line);
        // The snapshot covers game.log, so even one line logged by the refused run would fail
        // here.
        Assert.Equal(before, Snapshot(data));
    }

    [Fact]
    public void AFileItCannotAddOnAFirstStartMakesNoFolderAtAll()
    {
        using var run = new ProgramRun();
        var bad = Path.Combine(run.Dir, "notes.txt");
        File.WriteAllText(bad, "hello");
        // Checked beforehand, or the last assertion could not tell who made the folder.
        Assert.False(Directory.Exists(run.DataDir));
        // No script asks for a quit, so the refusal itself has to end the program.
        var r = run.Run("--headless", "--lang", "en", "--add-picture", bad);
        Assert.Equal(2, r.ExitCode);
        Assert.False(Directory.Exists(run.DataDir), "no config, data or cache folder, and no lock file, for a picture refused");
    }

    [Fact]
    public void TheMessageFollowsTheLanguage()
    {
        using var run = new ProgramRun();
        var bad = Path.Combine(run.Dir, "notes.txt");
        File.WriteAllText(bad, "hello");
        var r = run.Run("--headless", "--lang", "ja", "--add-picture", bad);
        Assert.Equal(2, r.ExitCode);
        // The same kind of bad file as the "words" case, refused here in Japanese.
        Assert.Contains("PNG・JPEG・GIF・BMP の えでは ありません", r.Stderr);
    }
}
