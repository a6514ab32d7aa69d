/*
 * Drives the game through scripted runs and judges language by comparing the screenshots they
 * leave, together with log lines and the saved preferences. One test takes the same tour once per
 * language and compares the two sets of pictures screen by screen. The other makes three runs in a
 * single ProgramRun, so that what the first run saves is there for the next two. Both rest on
 * Difference, which averages the colour distance inside a box: above 12 counts as other words,
 * below 3 as the same picture.
 */
using System.Text.Json;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// The game in both languages in a real window: the same path through title, selection, puzzle
/// menu, result and share panel shows other words where words are and the same pictures
/// elsewhere, with no English picture missing; the title's language button holds its choice
/// across a restart, and "--lang" wins for its run.
/// </summary>
public class WindowLanguageTests
{
    /// <summary>
    /// These names serve as keys of Regions and as the file names of Tour's shots, so a screen
    /// added here needs an entry there and a shot in the script.
    /// </summary>
    private static readonly string[] Screens = ["title", "select", "menu", "result", "share"];

    // Where each screen (540 x 960) shows words, and a part of it that shows none.
    private static readonly Dictionary<string, (Box Words, Box Plain)> Regions = new()
    {
        ["title"] = (new Box(160, 445, 380, 500), new Box(45, 860, 105, 920)),
        ["select"] = (new Box(150, 38, 390, 82), new Box(130, 225, 200, 320)),
        ["menu"] = (new Box(180, 290, 400, 370), new Box(88, 288, 135, 340)),
        ["result"] = (new Box(190, 40, 350, 95), new Box(45, 800, 150, 900)),
        ["share"] = (new Box(225, 180, 335, 225), new Box(36, 300, 56, 600)),
    };

    /// <summary>
    /// X1 and Y1 are exclusive. An empty box would make Difference return NaN, which fails both the
    /// "&gt; 12" and the "&lt; 3" check.
    /// </summary>
    private readonly record struct Box(int X0, int Y0, int X1, int Y1);

    /// <summary>
    /// Each call has its own ProgramRun, so a language chosen in one tour cannot reach the other.
    /// </summary>
    private static Dictionary<string, PngImage> Tour(string language, out string log)
    {
        using var run = new ProgramRun();
        string Shot(string name) => Path.Combine(run.ShotsDir, name + ".png");
        var script = run.Script("tour.txt",
            "enter", "wait 0.6", $"shot {Shot("title")}",
            "tap StartBtn", "wait 0.6", $"shot {Shot("select")}",
            "tap ImgBtn 2", "wait 0.8", "tap MenuBtn", "wait 0.6", $"shot {Shot("menu")}",
            "tap NoBtn", "wait 0.3", "solve", "wait 4", $"shot {Shot("result")}",
            "tap ShareBtn", "wait 1.5", $"shot {Shot("share")}",
            "quit");
        // The boxes are in pixels of a 540x960 picture, so the size is fixed here; Difference only
        // checks that two pictures match each other in size.
        var r = run.Run("--lang", language, "--size", "540x960", "--script", script);
        Assert.True(r.ExitCode == 0, r.ToString());
        log = r.Stderr;
        // ToDictionary loads every picture at once, before run is disposed on return.
        return Screens.ToDictionary(n => n, n => PngImage.Load(Shot(n)));
    }

    [WindowFact]
    public void EveryScreenShowsItsWordsInThePlayersLanguageAndOnlyTheWordsDiffer()
    {
        Display.Required();
        var ja = Tour("ja", out var jaLog);
        var en = Tour("en", out var enLog);
        foreach (var log in new[] { jaLog, enLog })
        {
            Assert.DoesNotContain("picture missing", log, StringComparison.Ordinal);
            Assert.DoesNotContain("resource missing", log, StringComparison.Ordinal);
        }
        Assert.Contains("language: en (--lang)", enLog, StringComparison.Ordinal);
        foreach (var name in Screens)
        {
            var (words, plain) = Regions[name];
            Assert.True(Difference(ja[name], en[name], words) > 12, $"{name}: the words look the same in Japanese and English ({Difference(ja[name], en[name], words):0.0})");
            Assert.True(Difference(ja[name], en[name], plain) < 3, $"{name}: a part without words differs between the languages ({Difference(ja[name], en[name], plain):0.0})");
        }
    }

    [WindowFact]
    public void TheLanguageButtonHoldsItsChoiceAtTheNextStartAndLangWinsForItsRun()
    {
        Display.Required();
        using var run = new ProgramRun();
        // All three runs get this Japanese locale, so English in the second run can only come from
        // the saved choice.
        var japanese = new Dictionary<string, string?> { ["LC_ALL"] = "ja_JP.UTF-8" };
        string Shot(string name) => Path.Combine(run.ShotsDir, name + ".png");

        var first = run.Run(["--size", "540x960", "--script", run.Script("switch.txt",
            "enter", "wait 0.6", $"shot {Shot("before")}", "tap LangBtn", "wait 0.3", $"shot {Shot("after")}", "quit")], japanese);
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Contains("language: ja (locale)", first.Stderr, StringComparison.Ordinal);
        Assert.Contains("language switched to en", first.Stderr, StringComparison.Ordinal);
        using (var prefs = JsonDocument.Parse(File.ReadAllText(run.PrefsFile)))
            Assert.Equal("en", prefs.RootElement.GetProperty("setLanguage").GetProperty("value").GetString());
        var title = new Box(160, 445, 380, 500);
        Assert.True(Difference(PngImage.Load(Shot("before")), PngImage.Load(Shot("after")), title) > 12, "the title did not change its words at once");

        var second = run.Run(["--size", "540x960", "--script", run.Script("again.txt", "enter", "wait 0.6", $"shot {Shot("again")}", "quit")], japanese);
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Contains("language: en (chosen by the player)", second.Stderr, StringComparison.Ordinal);
        Assert.True(Difference(PngImage.Load(Shot("after")), PngImage.Load(Shot("again")), title) < 3, "the next start is not in the language chosen");

        // The saved choice is still English here, so a Japanese title shows that the flag outranks
        // it.
        var flagged = run.Run(["--lang", "ja", "--size", "540x960", "--script", run.Script("flag.txt", "enter", "wait 0.6", $"shot {Shot("flag")}", "quit")], japanese);
        Assert.True(flagged.ExitCode == 0, flagged.ToString());
        Assert.Contains("language: ja (--lang)", flagged.Stderr, StringComparison.Ordinal);
        Assert.True(Difference(PngImage.Load(Shot("before")), PngImage.Load(Shot("flag")), title) < 3, "--lang ja did not give the Japanese title");
        // The flag holds for its run only: the saved choice must still be English afterwards.
        using (var prefs = JsonDocument.Parse(File.ReadAllText(run.PrefsFile)))
            Assert.Equal("en", prefs.RootElement.GetProperty("setLanguage").GetProperty("value").GetString());
    }

    /// <summary>
    /// Mean difference per colour channel, from 0 to 255. The title's box is 220 x 55 = 12100
    /// pixels; if 605 of them (5%) turned from black to white, the result would be 605 * 765 /
    /// 36300 = 12.75, just over the limit of 12.
    /// </summary>
    private static double Difference(PngImage a, PngImage b, Box r)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        double sum = 0;
        for (var y = r.Y0; y < r.Y1; y++)
        {
            for (var x = r.X0; x < r.X1; x++)
            {
                uint p = a.At(x, y), q = b.At(x, y);
                // The casts come before the subtraction because uint would wrap: 10 - 20 would
                // count as 4294967286, not 10. The lowest byte is left out, hence the 3.0 in the
                // divisor.
                sum += Math.Abs((int)(p >> 24) - (int)(q >> 24)) + Math.Abs((int)((p >> 16) & 0xFF) - (int)((q >> 16) & 0xFF)) + Math.Abs((int)((p >> 8) & 0xFF) - (int)((q >> 8) & 0xFF));
            }
        }
        return sum / ((r.X1 - r.X0) * (r.Y1 - r.Y0) * 3.0);
    }
}
