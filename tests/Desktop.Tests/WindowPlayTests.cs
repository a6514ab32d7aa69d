/*
 * Runs the game with a script of taps, waits and shots, then judges the run only by what it leaves
 * behind: the exit code, the PNG files and the preference file. One test solves a puzzle directly
 * and compares the board with the source picture; the other walks through the menus and checks the
 * stored records. Screens are compared by number of colours, mean colour and mean difference, with
 * loose limits instead of exact pixels. Pixels are packed with red in the top byte and the lowest
 * byte left out of every measure.
 */
using System.Text.Json;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// Whole games played in a real window through scripts, the way a player would, with
/// screenshots of each screen and the records read back from the preference file.
/// </summary>
public class WindowPlayTests
{
    // Where the board sits on the 540 x 960 screen (camera 5.69 units high each side of the middle).
    private const int BoardLeft = 75, BoardRight = 465, BoardTop = 95, BoardBottom = 595;

    [WindowFact]
    public void AHardPuzzleSolvedInAWindowShowsTheWholePictureOnTheBoard()
    {
        Display.Required();
        using var run = new ProgramRun();
        var before = Path.Combine(run.Dir, "shots", "before.png");
        var after = Path.Combine(run.Dir, "shots", "after.png");
        // The shot follows the solve by only 0.3 s because the board must still be on screen; the
        // other test waits 4 s to photograph the result.
        var script = run.Script("solve.txt", "wait 1", $"shot {before}", "solve", "wait 0.3", $"shot {after}", "quit");
        var r = run.Run("--stage", "Hard", "1", "--script", script);
        Assert.True(r.ExitCode == 0, r.ToString());

        var empty = PngImage.Load(before);
        var solved = PngImage.Load(after);
        // Before: the plain board with its faint guides. After: the picture, in all its colours.
        Assert.True(DistinctColours(empty) < 400, $"the empty board shows {DistinctColours(empty)} colours");
        Assert.True(DistinctColours(solved) > 3000, $"the solved board shows only {DistinctColours(solved)} colours");

        // Hard1.png is the picture of the puzzle started by --stage Hard 1, so the two must be
        // changed together.
        var picture = PngImage.Load(Path.Combine(AppContext.BaseDirectory, "assets", "ComptImg", "Hard1.png"));
        var (pr, pg, pb) = Mean(picture, 0, picture.Width, 0, picture.Height);
        var (br, bg, bb) = Mean(solved, BoardLeft, BoardRight, BoardTop, BoardBottom);
        // Means do not depend on size, so the picture needs no scaling to the board. A flat fill
        // of the right colour would pass here, which is why the colour count above is needed too.
        Assert.True(Math.Abs(pr - br) < 14 && Math.Abs(pg - bg) < 14 && Math.Abs(pb - bb) < 14,
            $"the board's colour ({br:0},{bg:0},{bb:0}) is not the picture's ({pr:0},{pg:0},{pb:0})");
    }

    [WindowFact]
    public void TheWholePathFromTheTitleToTheResultAndBackStoresTheRecord()
    {
        Display.Required();
        using var run = new ProgramRun();
        // The script and the loading below both build their paths here, so a shot's name must
        // match its entry in names.
        string Shot(string name) => Path.Combine(run.Dir, "shots", name + ".png");
        var script = run.Script("path.txt",
            "enter", "wait 0.5", $"shot {Shot("title")}",
            "tap StartBtn", "wait 0.5", $"shot {Shot("select")}",
            "tap ImgBtn 2", "wait 0.5", $"shot {Shot("puzzle")}",
            "solve", "wait 4", $"shot {Shot("result")}",
            "tap MenuBtn", "wait 0.5", $"shot {Shot("select-after")}",
            "tap TopBtn", "wait 0.5", $"shot {Shot("title-again")}",
            "quit");
        var r = run.Run("--script", script);
        Assert.True(r.ExitCode == 0, r.ToString());

        var names = new[] { "title", "select", "puzzle", "result", "select-after", "title-again" };
        var shots = names.ToDictionary(n => n, n => PngImage.Load(Shot(n)));
        // The whole screen is counted, as the default box covers only the board.
        foreach (var (name, png) in shots) Assert.True(DistinctColours(png, 0, png.Width, 0, png.Height) > 500, $"{name} looks blank");
        // Each step shows another screen; coming back shows the title as it was.
        for (var i = 1; i < 4; i++) Assert.True(Difference(shots[names[i - 1]], shots[names[i]]) > 20, $"{names[i - 1]} and {names[i]} look the same");
        Assert.True(Difference(shots["title"], shots["title-again"]) < 3, "the title looks different after the way back");

        using var prefs = JsonDocument.Parse(File.ReadAllText(run.PrefsFile));
        var root = prefs.RootElement;
        Assert.Equal("int", root.GetProperty("recCompleteEasy2").GetProperty("type").GetString());
        Assert.Equal(1, root.GetProperty("recCompleteEasy2").GetProperty("value").GetInt32());
        var best = root.GetProperty("recBestScrEasy2").GetProperty("value").GetSingle();
        // The solving time varies with the machine, so only a range is checked; 9999 is what an
        // unsolved puzzle still holds.
        Assert.InRange(best, 0.01f, 60f);
        Assert.Equal(9999f, root.GetProperty("recBestScrEasy0").GetProperty("value").GetSingle());
        // Same picture number, other level: the record must be stored only under the level played.
        Assert.Equal(0, root.GetProperty("recCompleteHard2").GetProperty("value").GetInt32());
        Assert.Equal(4, root.GetProperty("recReviewPlayCnt").GetProperty("value").GetInt32());
    }

    private static int DistinctColours(PngImage png, int x0 = BoardLeft, int x1 = BoardRight, int y0 = BoardTop, int y1 = BoardBottom)
    {
        var set = new HashSet<uint>();
        for (var y = y0; y < y1; y++)
        {
            // The shift drops the lowest byte, so pixels differing only there count as one colour.
            for (var x = x0; x < x1; x++) set.Add(png.At(x, y) >> 8);
        }
        return set.Count;
    }

    /// <summary>
    /// The right and bottom bounds are exclusive. An empty box gives 0/0, NaN, which fails the
    /// caller's comparisons.
    /// </summary>
    private static (double r, double g, double b) Mean(PngImage png, int x0, int x1, int y0, int y1)
    {
        double r = 0, g = 0, b = 0;
        long n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = png.At(x, y);
                r += p >> 24;
                g += (p >> 16) & 0xFF;
                b += (p >> 8) & 0xFF;
                n++;
            }
        }
        return (r / n, g / n, b / n);
    }

    /// <summary>Mean absolute difference of two same-size screens, per channel, 0-255.</summary>
    private static double Difference(PngImage a, PngImage b)
    {
        // Pixels are paired by flat index, which matches the same place only when the sizes agree.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        double sum = 0;
        for (var i = 0; i < a.Pixels.Length; i++)
        {
            var p = a.Pixels[i];
            var q = b.Pixels[i];
            // The casts come before subtracting because uint would wrap: 10 - 12 must give -2, not
            // 4294967294.
            sum += Math.Abs((int)(p >> 24) - (int)(q >> 24)) + Math.Abs((int)((p >> 16) & 0xFF) - (int)((q >> 16) & 0xFF)) + Math.Abs((int)((p >> 8) & 0xFF) - (int)((q >> 8) & 0xFF));
        }
        // Divided by three channels: screens 30 apart in red alone score 10.
        return sum / (a.Pixels.Length * 3.0);
    }
}
