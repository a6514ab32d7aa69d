/*
 * Measures three things inside one temporary directory and prints a Markdown table for each:
 * adding generated pictures to a store, cutting one of them into pieces for each level, and the
 * game's frame times while idle and while its importer works. The order counts, because the first
 * stage writes the files the later ones read, and the second starts the game host that the third
 * steps. The directory is deleted at the end, also when a stage throws.
 */
using System.Diagnostics;
using PimboJigsaw.Engine.Hosting;
using PimboJigsaw.Game;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.OwnPictures;
using StbImageWriteSharp;

namespace PimboJigsaw.PictureImport;

/// <summary>
/// Measures adding a player's picture (read, header checks, decode, cut to the board, PNG copy,
/// stored) for pictures of several sizes, the cut of its pieces for each level, and the game's
/// frames on the selection while a 39-megapixel picture is added on the worker.
/// Usage: dotnet run -c Release --project bench/PictureImport
/// </summary>
public static class Program
{
    public static int Main()
    {
        // The process id keeps two benches running at once out of each other's directory.
        var dir = Path.Combine(Path.GetTempPath(), "pimbo-picture-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            // The biggest picture must stay last, because the loop leaves the last file written in
            // largest, and the frames table names that picture in its label. The 1000x1250 PNG is
            // opened again by name for the cutting stage.
            var sources = new (string name, int w, int h, bool jpeg)[]
            {
                ("png-1000x1250", 1000, 1250, false),
                ("png-4032x3024", 4032, 3024, false),
                ("jpeg-4032x3024", 4032, 3024, true),
                ("jpeg-7200x5400", 7200, 5400, true),
            };
            Console.WriteLine("| picture | file MB | add, ms (median of 3) | largest add, ms |");
            Console.WriteLine("|---|---|---|---|");
            string? largest = null;
            foreach (var (name, w, h, jpeg) in sources)
            {
                var file = Path.Combine(dir, name + (jpeg ? ".jpg" : ".png"));
                File.WriteAllBytes(file, Make(w, h, jpeg));
                largest = file;
                var times = new List<double>();
                for (var run = 0; run < 3; run++)
                {
                    // A new data directory for each run, so that no add meets a picture stored by
                    // an earlier one.
                    var data = Path.Combine(dir, $"data-{name}-{run}");
                    var store = new OwnPictureStore(data);
                    var sw = Stopwatch.StartNew();
                    var outcome = store.Add(file);
                    times.Add(sw.Elapsed.TotalMilliseconds);
                    // A refused add would otherwise enter the table as a quick one.
                    if (!outcome.Added) throw new InvalidOperationException($"{name}: {outcome.Trouble}");
                }
                times.Sort();
                Console.WriteLine($"| {name} | {new FileInfo(file).Length / 1e6:0.0} | {times[1]:0} | {times[2]:0} |");
            }

            // Disposed when the try block is left, so before the finally block deletes the
            // directory that holds its data.
            using var host = GameHost.Create(new HostOptions { Seed = 1, DataDir = Path.Combine(dir, "game") });
            GameSession.Start(host.World, new GameOptions { SkipLaunch = true });
            host.Step(30);
            var library = OwnPictureLibrary.Of(host.World);
            var picture = library.Store.Add(Path.Combine(dir, "png-1000x1250.png")).Picture!;
            Console.WriteLine();
            Console.WriteLine("| cut for | pieces | ms (median of 3) |");
            Console.WriteLine("|---|---|---|");
            foreach (var level in Levels.All)
            {
                var times = new List<double>();
                for (var run = 0; run < 3; run++)
                {
                    // The board and masks are loaded before the stopwatch starts, so the figure is
                    // for the Cut call alone.
                    var board = PieceCutter.ReadBoard(picture.File)!;
                    var masks = Enumerable.Range(0, level.Pieces)
                        .Select(k => host.World.Resources.LoadSprite(Art.Piece(level.Name, 0, k))!)
                        .Select(s => new PieceMask(s.File, s.Pivot)).ToList();
                    var sw = Stopwatch.StartNew();
                    PieceCutter.Cut(board, level.Cols, level.Rows, masks, Path.Combine(dir, "cut", level.Name + run));
                    times.Add(sw.Elapsed.TotalMilliseconds);
                }
                times.Sort();
                Console.WriteLine($"| {level.Name} | {level.Pieces} | {times[1]:0} |");
            }

            // The selection's "My pictures" while the largest picture is added on the worker.
            host.Tap("StartBtn");
            host.Step(30);
            // The condition is never true here, so the limit of 300 frames ends the idle
            // measurement.
            var idle = Frames(host, 300, () => false);
            library.Importer.Enqueue(new[] { largest! });
            // Runs until the importer is done, with the limit only as a stop. Frames asks the
            // condition before its first step, so this relies on Busy being true once Enqueue has
            // returned.
            var during = Frames(host, 100000, () => !library.Importer.Busy);
            Console.WriteLine();
            Console.WriteLine("| frames on the selection | count | median, ms | longest, ms |");
            Console.WriteLine("|---|---|---|---|");
            Console.WriteLine($"| idle | {idle.Count} | {Median(idle):0.00} | {idle.Max():0.00} |");
            Console.WriteLine($"| while adding jpeg-7200x5400 | {during.Count} | {Median(during):0.00} | {during.Max():0.00} |");
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static List<double> Frames(GameHost host, int most, Func<bool> done)
    {
        var times = new List<double>();
        for (var i = 0; i < most && !done(); i++)
        {
            var sw = Stopwatch.StartNew();
            host.Step();
            host.World.BuildDrawList();
            times.Add(sw.Elapsed.TotalMilliseconds);
            // A frame's pace: the worker gets the rest of the 1/60 s, as it would in the window.
            var rest = 1000.0 / 60 - sw.Elapsed.TotalMilliseconds;
            // The time is already recorded, so the sleep is not counted. A frame of 4 ms sleeps
            // about 12.7 ms, and one longer than 16.7 ms does not sleep.
            if (rest > 0) Thread.Sleep(TimeSpan.FromMilliseconds(rest));
        }
        return times;
    }

    private static double Median(List<double> xs)
    {
        // Sorts a copy, so the caller's list keeps its frame order.
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    /// <summary>A photo-like picture (smooth gradients and noise, so it compresses like one).</summary>
    private static byte[] Make(int w, int h, bool jpeg)
    {
        var px = new byte[w * h * 4];
        // The fixed seed gives the same noise on every run of the bench, so results can be
        // compared.
        var rng = new Random(7);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                // Red rises from left to right up to 254. The XOR with 0 to 15 touches only the
                // low four bits, so the value stays within a byte.
                px[i] = (byte)(x * 255 / w ^ rng.Next(16));
                px[i + 1] = (byte)(y * 255 / h ^ rng.Next(16));
                // The slope reaches at most 126 and the noise adds at most 31, so the sum, 157 at
                // most, cannot wrap.
                px[i + 2] = (byte)((x + y) * 127 / (w + h) + rng.Next(32));
                px[i + 3] = 255;
            }
        using var s = new MemoryStream();
        var writer = new ImageWriter();
        if (jpeg) writer.WriteJpg(px, w, h, ColorComponents.RedGreenBlueAlpha, s, 90);
        else writer.WritePng(px, w, h, ColorComponents.RedGreenBlueAlpha, s);
        return s.ToArray();
    }
}
