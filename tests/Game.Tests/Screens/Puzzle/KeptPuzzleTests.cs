/*
 * Plays puzzles through the test harness against a data directory on disk, then checks what the
 * kept-puzzle file holds and what a later start makes of it. The quit tests run two harnesses in
 * turn on one directory, so only what the first wrote to disk can reach the second, and the first
 * must be disposed before the second starts. Other tests write the file by hand from Sample, whole
 * or damaged, before the game opens the stage. Score and counts are static on GmMng, so each new
 * puzzle overwrites them.
 */
namespace PimboJigsaw.Game.Tests;

/// <summary>A puzzle in progress: kept after every piece put down and at quit, back exactly as it was, set aside when damaged.</summary>
public class KeptPuzzleTests
{
    private static string FileOf(GameHost host, string level, int stage) =>
        Path.Combine(host.World.Platform.Paths.Data, KeptPuzzle.FileName(level, stage));

    /// <summary>Each piece's state, as the player sees it: picture, placed, parent, place, scale.</summary>
    internal static List<string> Layout(GmMng gm) => gm.Pieces.Select(p =>
    {
        // One line per piece in the order of gm.Pieces, such as "4 loose Page0 -1.95,-2.8 0.48
        // 103". Numbers are rounded to three decimals, so smaller drift passes, and the sorting
        // order is included so that a changed stacking fails too.
        var pm = p!.GetComponent<PieceMng>()!;
        var at = p.Position;
        return FormattableString.Invariant($"{pm.pieceNo} {(pm.IsPlaced ? "placed" : "loose")} {p.Parent!.Name} {at.X:0.###},{at.Y:0.###} {p.LocalScale.X:0.###} {pm.Renderer!.SortingOrder}");
    }).ToList();

    /// <summary>A Hard puzzle part played: two placed, one on the board, one dropped in the tray, the second page shown, some time gone.</summary>
    private static void PlayAWhile(PuzzleHarness h)
    {
        h.Place(h.PieceFor(3));
        h.Place(h.PieceFor(12));
        h.Step(200);
        // Pieces on the tray page not shown are inactive, so the filter picks one that can be
        // dragged now.
        var loose = h.Pieces.Select(p => p.GetComponent<PieceMng>()!).First(p => !p.IsPlaced && p.GameObject.ActiveInHierarchy);
        h.DropAt(loose.GameObject, new Vector2(-1.3f, 0.6f));
        h.TurnTo(1);
        // The piece just left on the board is loose and active as well; asking for Page1 as parent
        // rules it out.
        var other = h.Pieces.Select(p => p.GetComponent<PieceMng>()!).First(p => !p.IsPlaced && p.GameObject.ActiveInHierarchy && p.GameObject.Parent!.Name == "Page1");
        // y -3.3 is below the tray's top at -1.6, so this piece stays in the tray, while the one
        // let go at y 0.6 lies on the board. The kept file has to bring back both kinds.
        h.DropAt(other.GameObject, new Vector2(0.4f, -3.3f));
        h.Step(100);
    }

    [Fact]
    public void AQuitKeepsThePuzzleAndTheNextStartBringsItBackExactly()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pimbo-kept-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            List<string> before;
            float score;
            int placed;
            using (var h = new PuzzleHarness("Hard", 2, dataDir: dir))
            {
                PlayAWhile(h);
                h.Host.Tap("PauseBtn");
                h.Step(30);
                before = Layout(h.Gm);
                // Copied to locals because the second harness sets the same static fields.
                score = GmMng.Score;
                placed = GmMng.PutCnt;
                h.Host.World.Quit();
                Assert.True(File.Exists(FileOf(h.Host, "Hard", 2)));
            }
            using (var h = new PuzzleHarness("Hard", 2, seed: 5, dataDir: dir))
            {
                Assert.Equal(string.Join("\n", before), string.Join("\n", Layout(h.Gm)));
                Assert.Equal(score, GmMng.Score);
                Assert.Equal(placed, GmMng.PutCnt);
                Assert.Equal(1, GmMng.PageCnt);
                // Paused as it was left: the panel is up and the time stands.
                Assert.NotNull(h.Host.Find("PausePanel"));
                // 64 frames are one second, so a running timer would have moved the score by about
                // 1.
                h.Step(64);
                Assert.Equal(score, GmMng.Score);
                Assert.True(h.Host.World.Log.Contains($"puzzle resumed: Hard 2, {placed} of 20 placed, {(int)score} s"));
                // Resumed, it plays on to the end, and the clear removes the kept file.
                h.WaitForPresses();
                h.Host.Tap("CloseBtn");
                // ToList fixes the set of loose pieces before the first placement changes
                // IsPlaced.
                foreach (var pm in h.Pieces.Select(p => p.GetComponent<PieceMng>()!).Where(p => !p.IsPlaced).ToList()) h.Place(pm);
                Assert.False(File.Exists(FileOf(h.Host, "Hard", 2)));
                // 120 frames are 1.875 s, past the 1.5 s between the last piece and the result
                // screen.
                h.Step(120);
                Assert.NotNull(h.Host.Find("ResultScreen"));
            }
        }
        finally
        {
            // Runs after a failed assertion too; the using blocks have disposed both harnesses by
            // then.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AGameClosedDuringTheClearsWaitKeepsTheClearsRecords()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pimbo-kept-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            float score;
            using (var h = new PuzzleHarness("Easy", 3, dataDir: dir))
            {
                h.Step(150);
                foreach (var pm in h.Pieces.Select(p => p.GetComponent<PieceMng>()!).Where(p => !p.IsPlaced).ToList()) h.Place(pm);
                // 10 of the 96 frames the clear waits: the puzzle is complete, but the result
                // screen is not there yet.
                h.Step(10);
                Assert.Null(h.Host.Find("ResultScreen"));
                score = GmMng.Score;
                h.Host.World.Quit();
                Assert.False(File.Exists(FileOf(h.Host, "Easy", 3)), "a cleared puzzle is not kept");
            }
            // Opens stage 0 instead of 3, so the records read below come from the disk and not
            // from a stage in play.
            using (var h = new PuzzleHarness("Easy", 0, dataDir: dir))
            {
                Assert.Equal(score, h.Host.World.Prefs.GetFloat("recBestScrEasy3"));
                Assert.Equal(1, h.Host.World.Prefs.GetInt("recCompleteEasy3"));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void EveryPiecePutDownIsKeptAtOnceAndLeavingByTheMenuDiscardsIt()
    {
        using var h = new PuzzleHarness("Easy", 1);
        var file = FileOf(h.Host, "Easy", 1);
        Assert.False(File.Exists(file));
        var piece = h.PieceFor(2);
        // x 0.5 is in the board's right column and slot 2 in its left one, so the piece stays
        // loose where it is let go.
        h.DropAt(piece.GameObject, new Vector2(0.5f, 0.2f));
        // Without any quit: what a kill would find on the disk.
        var (kept, problem) = KeptPuzzle.Parse(File.ReadAllBytes(file), Levels.Easy, 1);
        Assert.Null(problem);
        // Kept pieces stand in the same order as the harness's pieces, so the index in one finds
        // the piece in the other.
        var k = kept!.Pieces[Array.IndexOf(h.Pieces, piece.GameObject)];
        Assert.False(k.Placed);
        Assert.Equal(0.5f, k.X, 3);
        h.Place(h.PieceFor(4));
        (kept, _) = KeptPuzzle.Parse(File.ReadAllBytes(file), Levels.Easy, 1);
        Assert.Equal(1, kept!.PlacedCount);
        // The tile says so on the way back, and "Yes" on the leave question forgets it.
        h.Host.Tap("MenuBtn");
        h.WaitForPresses();
        h.Host.Tap("YesBtn");
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void TheTileOfAStageInProgressShowsTheContinueMarkAndOpensThePuzzleAsItWas()
    {
        using var host = TestGame.Start();
        // As an earlier run left it: stage 3 of Easy in progress.
        File.WriteAllText(FileOf(host, "Easy", 3), Sample(stage: 3));
        host.Tap("StartBtn");
        var select = GmMng.SelectScene!;
        var marks = select.SelfAndDescendants().Where(o => o.Name == "ContinueMark" && o.ActiveInHierarchy).Select(o => o.GetComponent<SpriteRenderer>()!).ToList();
        // Active and inactive marks together make ten. Being in progress shows in the renderer's
        // Enabled, not in whether the object is active.
        Assert.Equal(10, marks.Count + select.SelfAndDescendants().Count(o => o.Name == "ContinueMark" && !o.ActiveInHierarchy));
        var shown = Assert.Single(marks, m => m.Enabled);
        var tile = shown.GameObject.Parent!.GetComponent<Screens.Select.StageMng>()!;
        Assert.Equal((Levels.Easy, 3), (tile.StgLv, tile.StgNo));
        host.Run(host.Driver.WaitForPresses());
        host.Tap(tile.GameObject.FindChild("ImgBtn")!);
        Assert.Equal(12.5f, GmMng.Score);
        Assert.Equal(1, GmMng.PutCnt);
        Assert.True(host.World.Log.Contains("puzzle resumed: Easy 3, 1 of 6 placed, 12 s"));
    }

    /// <summary>
    /// Most cases change one thing in a valid Sample. Replace does nothing when its text is not
    /// found, so these strings must match the spacing ToBytes writes; otherwise the file stays
    /// valid and the puzzle resumes.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "not JSON", "{\"version\": 1, \"level\": \"Easy\"" },
        { "not UTF-8", "\u00ff\u00fe" },
        { "another stage", Sample(stage: 2) },
        { "a picture twice", Sample().Replace("\"picture\": 1,", "\"picture\": 0,") },
        { "a time that is not a number", Sample().Replace("\"elapsed\": 12.5", "\"elapsed\": \"soon\"") },
        { "a parent of its own", Sample().Replace("\"parent\": \"Page0\"", "\"parent\": \"Title\"") },
        { "too few pieces", Sample(pieces: 5) },
        { "every piece placed", Sample().Replace("\"placed\": false", "\"placed\": true") },
        { "a place far off", Sample().Replace("\"x\": -1.95", "\"x\": 1e30") },
    };

    private static string Sample(int stage = 0, int pieces = 6)
    {
        // Six pieces get the pictures 1, 2, 3, 4, 5, 0, so none repeats and none equals its own
        // index. Only the first is placed, and the orders from 100 up are distinct.
        var list = Enumerable.Range(0, pieces).Select(i =>
            new KeptPiece((i + 1) % 6, i == 0, "Page0", -1.95f, -2.8f, 0.48f, 100 + i)).ToList();
        return System.Text.Encoding.UTF8.GetString(new KeptPuzzle("Easy", stage, 12.5f, false, 0, list).ToBytes());
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsSetAsideAndTheStageStartsFresh(string what, string content)
    {
        var dir = Path.Combine(Path.GetTempPath(), "pimbo-kept-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            var file = Path.Combine(data, KeptPuzzle.FileName("Easy", 0));
            File.WriteAllText(file, content);
            // A leftover temporary file beside the kept one; starting the stage has to remove it
            // as well.
            File.WriteAllText(Path.Combine(data, "puzzle-Easy0.json.0badc0de.tmp"), "left by a crash");
            using var h = new PuzzleHarness("Easy", 0, dataDir: dir, expectError: "unreadable");
            Assert.False(File.Exists(file), what);
            Assert.Single(Directory.GetFiles(data, "puzzle-Easy0.json.corrupt-*"));
            Assert.Empty(Directory.GetFiles(data, "*.tmp"));
            // Sample holds one placed piece and 12.5 s, so a count of 0 and a time near 0 show
            // that nothing was taken from the damaged file.
            Assert.Equal(0, GmMng.PutCnt);
            Assert.True(GmMng.Score < 0.1f);
            Assert.All(h.Pieces, p => Assert.NotEqual(Array.IndexOf(h.Pieces, p), p.GetComponent<PieceMng>()!.pieceNo));
            Assert.False(h.Host.World.Log.Contains("puzzle resumed"));
            // The records were never touched.
            Assert.Equal(9999f, h.Host.Prefs.GetFloat(PrefKeys.Best("Easy", 0)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheSampleFileReadsAndLaysOut()
    {
        // Shows that the unchanged sample is accepted, so a damaged case built from it is refused
        // for its change and not for the sample itself.
        var (kept, problem) = KeptPuzzle.Parse(System.Text.Encoding.UTF8.GetBytes(Sample()), Levels.Easy, 0);
        Assert.Null(problem);
        Assert.Equal(1, kept!.PlacedCount);
        Assert.Equal(12.5f, kept.Elapsed);
    }
}
