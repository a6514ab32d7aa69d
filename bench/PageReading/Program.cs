/*
 * Times two stages on each of a set of synthetic HTML pages: parsing the string into a page, then
 * laying that page out at a fixed width. The main loop builds one page's text, puts it through
 * both stages several times and prints one Markdown row before it goes on to the next. Times are
 * medians over the runs, while the byte, block, line and cut columns show the last run.
 */
using System.Diagnostics;
using System.Globalization;
using PimboJigsaw.Desktop.Platform;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game.Screens.WebPage;

namespace PimboJigsaw.PageReading;

/// <summary>
/// Reads and lays out pages made to hurt the reader, as the web page panel's workers do, and
/// prints what each costs: the reading (tokenizer pass, parse, walk), the layout at the panel's
/// width, the bytes allocated, and what was kept. Usage: dotnet run -c Release --project
/// bench/PageReading [-- runs]
/// </summary>
public static class Program
{
    /// <summary>
    /// Each entry holds a factory, not the text, so a page's string is built only when the loop
    /// reaches it, outside the timed part. The counts set the sizes: 380,000 times the five
    /// characters of "word " makes 1,900,000.
    /// </summary>
    private static readonly (string name, Func<string> make)[] Pages =
    [
        ("100k nested div", () => "<p>top</p>" + string.Concat(Enumerable.Repeat("<div>", 100_000)) + "x"),
        ("100k nested b/i", () => "<p>top</p>" + string.Concat(Enumerable.Repeat("<b><i>", 50_000)) + "x"),
        ("100k <br>", () => "<p>" + string.Concat(Enumerable.Repeat("a<br>", 100_000))),
        ("200k text nodes", () => string.Concat(Enumerable.Repeat("a<!---->", 200_000))),
        ("60k paragraphs", () => string.Concat(Enumerable.Repeat("<p>one small paragraph</p>", 60_000))),
        ("1.9 MB paragraph", () => "<p>" + string.Concat(Enumerable.Repeat("word ", 380_000)) + "</p>"),
        ("20k-char word", () => "<p>" + new string('w', 20_000) + "</p>"),
        ("emoji 60k", () => "<p>" + string.Concat(Enumerable.Repeat("😀👨‍👩‍👧🇯🇵𠮷", 60_000)) + "</p>"),
        ("3000 kanji + 1.9 MB", () => "<p>" + string.Concat(Enumerable.Range(0x4E00, 3000).Select(c => (char)c)) + "</p><p>" + string.Concat(Enumerable.Repeat("word ", 380_000)) + "</p>"),
    ];

    public static int Main(string[] args)
    {
        // A missing, unreadable, zero or negative argument gives 3, so there is at least one run
        // and Median never sees an empty list.
        var runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 3;
        var measurer = new EstimatedTextMeasurer();
        Console.WriteLine($"| Page | Read ms (median of {runs}) | Layout ms | Allocated MB | Blocks | Lines | Cut |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var (name, make) in Pages)
        {
            var html = make();
            var reads = new List<double>();
            var layouts = new List<double>();
            long bytes = 0;
            int blocks = 0, lines = 0;
            var cut = false;
            for (var i = 0; i < runs; i++)
            {
                // Clears the previous run's garbage first, so that collecting it is less likely to
                // fall inside this run's times.
                GC.Collect();
                var before = GC.GetTotalAllocatedBytes(precise: true);
                var sw = Stopwatch.StartNew();
                var page = DesktopPageReader.Parse("https://site.example/", html);
                reads.Add(sw.Elapsed.TotalMilliseconds);
                sw.Restart();
                var layout = WebPageView.LayOut(page, measurer, 584f, "cut");
                layouts.Add(sw.Elapsed.TotalMilliseconds);
                // Covers both stages together, on all threads.
                bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
                (blocks, lines, cut) = (page.Blocks.Count, layout.Lines.Count, layout.Cut);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {Median(reads):0.0} | {Median(layouts):0.0} | {bytes / 1e6:0.0} | {blocks} | {lines} | {(cut ? "yes" : "no")} |"));
        }
        return 0;
    }

    private static double Median(List<double> xs)
    {
        xs.Sort();
        // Takes the upper middle for an even count: with 4 runs it is index 2, the third smallest.
        return xs[xs.Count / 2];
    }
}
