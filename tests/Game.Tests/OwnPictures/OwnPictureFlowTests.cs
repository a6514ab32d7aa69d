/*
 * Plays the game through a test host with pictures made in the test, from the drop of a file to
 * the removal of the stored copy. The helpers write a file, queue it, step frames until the
 * importer is idle and look up the selection's tiles; the tests then tap buttons by name and read
 * the results from components, preferences, the log and the folders. Progress is shared in statics
 * such as GmMng.Score and SlctMng.MineShown, so the order of taps matters. Tests that cover
 * several runs start one host after another on the same data folder, disposing the earlier one
 * first.
 */
using PimboJigsaw.Game.OwnPictures;
using static PimboJigsaw.Game.Tests.OwnPictures.TestPictures;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.Tests.OwnPictures;

/// <summary>A player's own pictures through the game: dropped on the selection, played to the result, recorded, viewed and removed.</summary>
public sealed class OwnPictureFlowTests
{
    /// <summary>
    /// Puts the file in a folder beside the cache, apart from the game's own copies. GetFullPath
    /// resolves the "..", so the path handed to the game is absolute and plain.
    /// </summary>
    private static string WriteFile(GameHost host, string name, byte[] bytes)
    {
        var dir = Path.Combine(host.World.Platform.Paths.Cache, "..", "player-files");
        Directory.CreateDirectory(dir);
        var path = Path.GetFullPath(Path.Combine(dir, name));
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Steps frames until the worker threads have finished what they were given (bounded, never timed).</summary>
    private static void StepUntil(GameHost host, Func<bool> done, string what)
    {
        // Stops at 20000 frames, which with the 1 ms sleeps is 20 seconds or more. The sleep gives
        // the workers time to run between frames.
        for (var i = 0; i < 20000 && !done(); i++)
        {
            host.Step();
            Thread.Sleep(1);
        }
        // Asked once more after the loop, so a condition met by the very last frame still passes
        // and a real failure names what was awaited.
        Assert.True(done(), what);
    }

    /// <summary>
    /// Queues the files and returns once the importer has gone through them, refused ones included.
    /// The first step comes before the wait because an importer that has not taken up the queue is
    /// not busy yet, and the wait would end at once. The last step gives the screen a frame to
    /// follow the result.
    /// </summary>
    private static void Drop(GameHost host, params string[] files)
    {
        host.World.Drops.Queue(files);
        host.Step();
        var importer = OwnPictureLibrary.Of(host.World).Importer;
        StepUntil(host, () => !importer.Busy, "the dropped files were not all added");
        host.Step();
    }

    /// <summary>
    /// The own-pictures page is entry 2 of the selection's objects. The selection must be open, or
    /// the lookup fails on null.
    /// </summary>
    private static OwnTiles Mine(GameHost host) => Screen(host, "SelectScreen")!.GetComponent<SlctMng>()!.SlctObj[2]!.GetComponent<OwnTiles>()!;

    /// <summary>
    /// A snapshot sorted by object name, so an index means the same picture from one call to the
    /// next. Tests call it again after a change of level, screen or pictures.
    /// </summary>
    private static List<OwnTileMng> Tiles(GameHost host) =>
        host.World.FindComponents<OwnTileMng>().OrderBy(t => t.GameObject.Name, StringComparer.Ordinal).ToList();

    [Fact]
    public void DroppedPicturesArePlayedToTheResultRecordedViewedAndRemovedWithTheirRecords()
    {
        // One long run, as later steps need what earlier ones left: the recorded time feeds the
        // tile, and the removal must clear those same records.
        using var host = Start();
        host.Tap("StartBtn");
        var png = WriteFile(host, "garden.png", Png(Quarters(1203, 1499)));
        // Orientation 6 swaps the sides, so 500x400 is shown as 400x500. That is already 4:5 but
        // smaller than the board, hence the note about enlarging in the notice below.
        var jpeg = WriteFile(host, "holiday.jpg", Jpeg(Quarters(500, 400), orientation: 6));
        var words = WriteFile(host, "shopping.txt", "milk, eggs"u8.ToArray());
        Drop(host, png, words, jpeg);

        // Added in the order dropped; the selection turned to "My pictures" to show them.
        Assert.True(SlctMng.MineShown);
        Assert.True(Mine(host).GameObject.ActiveInHierarchy);
        var tiles = Tiles(host);
        // The text file between the two pictures is refused without stopping the one after it.
        Assert.Equal(new[] { "garden", "holiday" }, tiles.Select(t => t.Picture!.Name));
        // Each outcome told in turn: the band keeps the last two lines, the log every one.
        Assert.Equal(new[] { "shopping.txt: PNG・JPEG・GIF・BMP の えでは ありません", "えを いれました: holiday.jpg(ちいさい えなので ひきのばしました)" }, PictureNotice.Of(host.World).Lines);
        Assert.True(host.World.Log.Contains("picture added: garden.png"));
        Assert.False(PictureNotice.Of(host.World).IsBusy);
        // 9999 is what a tile shows while its picture has no best time on the chosen level.
        Assert.All(tiles, t => Assert.Equal("9999", TestGame.Shown(t.Digs, UiMng.smlNums)));

        // Gathers the built-in stages' records, leaving out keys that contain "Own". A key's float
        // and int readings are added, so one comparison covers both the times and the completion
        // marks.
        Dictionary<string, float> StageRecords() => host.Prefs.Keys
            .Where(k => (k.StartsWith("recBestScr", StringComparison.Ordinal) || k.StartsWith("recComplete", StringComparison.Ordinal)) && !k.Contains("Own", StringComparison.Ordinal))
            .ToDictionary(k => k, k => host.Prefs.GetFloat(k) + host.Prefs.GetInt(k));
        var builtIn = StageRecords();
        // Makes sure the filter found the keys; two empty sets would also compare equal at the
        // end.
        Assert.Equal(20, builtIn.Count);
        // Held from here on, because its id and file path are still needed for the checks after
        // the picture is removed.
        var garden = tiles[0].Picture!;

        // Easy: the pieces are the player's picture cut in the shapes of a built-in stage.
        host.Tap(tiles[0].GameObject.FindChild("ImgBtn")!);
        StepUntil(host, () => Screen(host, "PuzzleScreen") != null, "the puzzle did not open");
        var gm = host.World.FindComponent<GmMng>()!;
        Assert.Equal(Levels.Easy, gm.Level);
        Assert.Same(garden, GmMng.OwnPlayed);
        Assert.Equal(Levels.Easy.Pieces, gm.PieceSprite.Length);
        // Each cut piece must have the size and pivot of the same piece of the built-in stage
        // named by CutStage, so it sits on the board as that one does. The cut files belong in the
        // cache, not in the data folder.
        for (var k = 0; k < gm.PieceSprite.Length; k++)
        {
            var mask = host.World.Resources.LoadSprite(Art.Piece("Easy", garden.CutStage, k))!;
            Assert.Equal((mask.Width, mask.Height, mask.Pivot), (gm.PieceSprite[k]!.Width, gm.PieceSprite[k]!.Height, gm.PieceSprite[k]!.Pivot));
            Assert.StartsWith(host.World.Platform.Paths.Cache, gm.PieceSprite[k]!.File);
        }
        // Each item the script yields stands for one frame, so the host must step inside the loop
        // for the moves to take effect.
        foreach (var _ in GameScripts.Solve(host.Driver)) host.Step();
        // Set after the solving and before the result screen, so that the recorded time is a known
        // number.
        GmMng.Score = 42.5f;
        StepUntil(host, () => Screen(host, "ResultScreen") != null, "no result screen");
        var result = host.World.FindComponent<RsltMng>()!;
        Assert.Equal(garden.File, result.Image!.Sprite!.File);
        Assert.True(result.NewRec!.Enabled);
        // Kept after every piece put down, the cleared puzzle is kept no longer.
        Assert.Empty(Directory.GetFiles(host.World.Platform.Paths.Data, "puzzle-*"));
        Assert.Equal(42.5f, host.Prefs.GetFloat(PrefKeys.OwnBest("Easy", garden.Id)));
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.OwnComplete("Easy", garden.Id)));
        // Records are kept by level and picture id, so clearing Easy must leave no key for Hard.
        Assert.False(host.Prefs.HasKey(PrefKeys.OwnBest("Hard", garden.Id)));

        // Back on "My pictures": the tile shows the best time and opens the completed picture.
        host.Tap("MenuBtn");
        // The menu button leads back to the page the puzzle was opened from, not to a built-in
        // level.
        Assert.True(Mine(host).GameObject.ActiveInHierarchy);
        tiles = Tiles(host);
        // The tile shows whole seconds in four digits: 42.5 becomes 0042.
        Assert.Equal("0042", TestGame.Shown(tiles[0].Digs, UiMng.smlNums));
        Assert.Equal("9999", TestGame.Shown(tiles[1].Digs, UiMng.smlNums));
        // The collider is what makes the completed mark tappable, so it is on for the cleared
        // picture and off for the other.
        Assert.True(tiles[0].StgCmp!.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.False(tiles[1].StgCmp!.GetComponent<BoxCollider2D>()!.Enabled);
        host.Tap(tiles[0].StgCmp!);
        var view = host.World.FindComponent<CompMng>()!;
        Assert.Equal(garden.File, view.CompImg!.Sprite!.File);
        host.Step();
        // The page's labels are hidden while the completed picture is open and must return when it
        // is closed.
        Assert.False(Mine(host).Labels!.Enabled);
        // Lets the fade run out, with 0.2 s to spare, before the tap that closes the view.
        host.StepSeconds(CompMng.FadeSeconds + 0.2f);
        host.Tap(view.GameObject);
        host.Step();
        Assert.True(Mine(host).Labels!.Enabled);

        // On Hard the same picture has records of its own, none yet.
        host.Tap("OwnHardBtn");
        Assert.Equal("9999", TestGame.Shown(Tiles(host)[0].Digs, UiMng.smlNums));
        host.Tap("OwnEasyBtn");

        // Remove: "keep" keeps it; "remove" takes the picture, its records and its pieces.
        host.Tap(Tiles(host)[0].GameObject.FindChild("RemoveBtn")!);
        host.Tap("RemoveNoBtn");
        Assert.Equal(2, Tiles(host).Count);
        host.Tap(Tiles(host)[0].GameObject.FindChild("RemoveBtn")!);
        host.Tap("RemoveYesBtn");
        host.Step();
        Assert.Equal(new[] { "holiday" }, Tiles(host).Select(t => t.Picture!.Name));
        Assert.False(File.Exists(garden.File));
        // Searching for the id alone covers the best time and the completion mark on both levels.
        Assert.DoesNotContain(host.Prefs.Keys, k => k.Contains(garden.Id, StringComparison.Ordinal));
        Assert.False(Directory.Exists(Path.Combine(host.World.Platform.Paths.Cache, OwnPictureStore.FolderName, garden.Id)));
        // The built-in stages' records are as they were.
        Assert.Equal(builtIn, StageRecords());
    }

    [Fact]
    public void ManyFilesDroppedAtOnceAreAddedInTurnUpToTheLimit()
    {
        using var host = Start();
        // Twelve files for ten places. The widths run from 90 to 101, so no two pictures are
        // alike, and the padded numbers p00 to p11 show in which order they were taken.
        var files = Enumerable.Range(0, PictureLimits.MaxPictures + 2)
            .Select(i => WriteFile(host, $"p{i:00}.png", Png(Quarters(90 + i, 120)))).ToArray();
        // Dropped on the title: added all the same, told in the notice.
        Drop(host, files);
        var store = OwnPictureLibrary.Of(host.World).Store;
        // The first ten are kept in the order dropped; p10 and p11 are turned away.
        Assert.Equal(files.Take(PictureLimits.MaxPictures).Select(Path.GetFileNameWithoutExtension), store.Pictures.Select(p => p.Name));
        Assert.Contains("p11.png: えは 10まいまでです。どれかを けしてから いれてね", PictureNotice.Of(host.World).Lines);

        host.Tap("StartBtn");
        host.Tap("NextBtn");
        host.Tap("OwnBtn");
        Assert.Equal(PictureLimits.MaxPictures, Tiles(host).Count);
        Assert.Equal("10 / 10 まい", Mine(host).Count!.Text);
        host.Tap("OwnBackBtn");
        Assert.False(SlctMng.MineShown);
        // The page was entered from Hard by way of NextBtn, and going back returns there.
        Assert.Equal(Levels.Hard, SlctMng.StageLv);
    }

    [Fact]
    public void PicturesAddedInAnEarlierRunAreTilesAtTheNextStartWithTheirRecords()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pimbo-own-again-" + Guid.NewGuid().ToString("N")[..8]);
        string id;
        using (var first = Start(dataDir: dir))
        {
            Drop(first, WriteFile(first, "kept.png", Png(Quarters(400, 500))));
            id = OwnPictureLibrary.Of(first.World).Store.Pictures.Single().Id;
            // The records are written straight to the preferences, without playing. Hard alone
            // gets them, so the second run can tell the levels apart: 9999 on Easy, 0077 from 77.7
            // on Hard.
            first.Prefs.SetFloat(PrefKeys.OwnBest("Hard", id), 77.7f);
            first.Prefs.SetInt(PrefKeys.OwnComplete("Hard", id), 1);
            // Forces the preferences to disk before this host ends; the next one reads them from
            // the same folder.
            first.Prefs.Flush(force: true);
        }
        using var host = Start(dataDir: dir);
        host.Tap("StartBtn");
        host.Tap("NextBtn");
        host.Tap("OwnBtn");
        var tile = Assert.Single(Tiles(host));
        Assert.Equal(id, tile.Picture!.Id);
        Assert.NotNull(tile.GameObject.FindChild("ImgBtn")!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal("9999", TestGame.Shown(tile.Digs, UiMng.smlNums));
        host.Tap("OwnHardBtn");
        Assert.Equal("0077", TestGame.Shown(Tiles(host).Single().Digs, UiMng.smlNums));
        Assert.Equal("1 / 10 まい", Mine(host).Count!.Text);
    }

    [Fact]
    public void APictureDroppedDuringAPuzzleIsNotAddedAndThePlayerIsToldWhere()
    {
        using var host = Start(level: "Easy", stage: 1, language: "en");
        var file = WriteFile(host, "later.png", Png(Quarters(300, 300)));
        host.World.Drops.Queue(new[] { file });
        // There is no import to wait for here, so a few frames are enough for the drop to be
        // refused and the notice to appear.
        host.Step(3);
        Assert.Empty(OwnPictureLibrary.Of(host.World).Store.Pictures);
        Assert.Equal(new[] { "Drop pictures on the title or the stage selection" }, PictureNotice.Of(host.World).Lines);
    }

    /// <summary>
    /// Stage 0 goes with a picture id: an own picture has no stage number, and the id tells its
    /// file from the others.
    /// </summary>
    private static string KeptOf(GameHost host, string level, string id) =>
        Path.Combine(host.World.Platform.Paths.Data, KeptPuzzle.FileName(level, 0, id));

    /// <summary>
    /// Goes from the title to the own-pictures page by hand. It is for runs without a drop, as a
    /// drop on the selection turns to that page by itself.
    /// </summary>
    private static void OpenMine(GameHost host)
    {
        host.Tap("StartBtn");
        host.Tap("NextBtn");
        host.Tap("OwnBtn");
    }

    private static void OpenPuzzle(GameHost host, OwnTileMng tile)
    {
        host.Tap(tile.GameObject.FindChild("ImgBtn")!);
        StepUntil(host, () => Screen(host, "PuzzleScreen") != null, "the puzzle did not open");
        // Its first frame: a kept puzzle is laid out as the screen starts.
        host.Step();
    }

    [Fact]
    public void AnOwnPicturesPuzzleQuitMidwayComesBackExactlyAndGoesWithThePicture()
    {
        // Three runs share this folder: the first leaves a puzzle midway, the second resumes and
        // then abandons it, the third removes the picture. The variables declared outside the
        // using blocks carry what one run saw into the next.
        var dir = Path.Combine(Path.GetTempPath(), "pimbo-own-kept-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            string id;
            byte[] kept;
            List<string> before;
            float score;
            int placed;
            using (var h = new PuzzleHarness(Start(dataDir: dir)))
            {
                var host = h.Host;
                host.Tap("StartBtn");
                Drop(host, WriteFile(host, "cat.png", Png(Quarters(640, 480))));
                id = Tiles(host).Single().Picture!.Id;
                host.Tap("OwnHardBtn");
                OpenPuzzle(host, Tiles(host).Single());
                h.Place(h.PieceFor(3));
                h.Place(h.PieceFor(12));
                h.Step(200);
                // Takes a piece that is neither placed nor on a hidden page, to be left lying
                // loose. Its position must come back as well as the placed pieces.
                var loose = h.Pieces.Select(p => p.GetComponent<PieceMng>()!).First(p => !p.IsPlaced && p.GameObject.ActiveInHierarchy);
                h.DropAt(loose.GameObject, new Vector2(-1.3f, 0.6f));
                h.TurnTo(1);
                h.Step(100);
                // Paused before the layout and score are noted, so the clock cannot move on
                // between the noting and the quit.
                host.Tap("PauseBtn");
                h.Step(30);
                before = KeptPuzzleTests.Layout(h.Gm);
                (score, placed) = (GmMng.Score, GmMng.PutCnt);
                host.World.Quit();
                // A file of its own, named by the picture and the level; no built-in stage's file.
                Assert.Equal(new[] { $"puzzle-own-{id}-Hard.json" }, Directory.GetFiles(host.World.Platform.Paths.Data, "puzzle-*").Select(Path.GetFileName));
            }
            using (var h = new PuzzleHarness(Start(dataDir: dir)))
            {
                var host = h.Host;
                OpenMine(host);
                // The tile says so for the level it was kept on, not for the other.
                Assert.False(Tiles(host).Single().ContinueMark!.Enabled);
                host.Tap("OwnHardBtn");
                var tile = Tiles(host).Single();
                Assert.True(tile.ContinueMark!.Enabled);
                OpenPuzzle(host, tile);
                Assert.Equal(string.Join("\n", before), string.Join("\n", KeptPuzzleTests.Layout(h.Gm)));
                // Two pieces were placed and page 1 was turned to; time, count and page must match
                // to the value.
                Assert.Equal((score, placed, 1), (GmMng.Score, GmMng.PutCnt, GmMng.PageCnt));
                Assert.NotNull(host.Find("PausePanel"));
                h.Step(64);
                // The puzzle comes back paused, so 64 more frames add nothing to the time.
                Assert.Equal(score, GmMng.Score);
                Assert.True(host.World.Log.Contains($"puzzle resumed: Hard own {id}, {placed} of 20 placed, {(int)score} s"));
                // "Yes" on the leave question forgets it, as it does a stage's.
                kept = File.ReadAllBytes(KeptOf(host, "Hard", id));
                host.Tap("CloseBtn");
                // Waits for the button press to finish before the next button is tapped.
                h.WaitForPresses();
                host.Tap("MenuBtn");
                h.WaitForPresses();
                host.Tap("YesBtn");
                Assert.False(File.Exists(KeptOf(host, "Hard", id)));
            }
            using (var host = Start(dataDir: dir))
            {
                // Kept on both levels, with a built-in stage in progress beside them.
                var data = host.World.Platform.Paths.Data;
                File.WriteAllBytes(KeptOf(host, "Hard", id), kept);
                // The Hard bytes also serve as the Easy file. Neither is opened in this run, so
                // the file names are what counts.
                File.WriteAllBytes(KeptOf(host, "Easy", id), kept);
                var builtIn = Path.Combine(data, KeptPuzzle.FileName("Easy", 2));
                File.WriteAllText(builtIn, "{}");
                OpenMine(host);
                Assert.True(Tiles(host).Single().ContinueMark!.Enabled);
                host.Tap(Tiles(host).Single().GameObject.FindChild("RemoveBtn")!);
                host.Tap("RemoveYesBtn");
                host.Step();
                Assert.Empty(Tiles(host));
                // Removing the picture deletes its puzzles on both levels and leaves the built-in
                // stage's file alone.
                Assert.Equal(new[] { builtIn }, Directory.GetFiles(data, "puzzle-*"));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("not JSON")]
    [InlineData("another picture's")]
    [InlineData("a built-in stage's")]
    public void ADamagedOwnKeptFileIsSetAsideAndThePictureStartsFresh(string what)
    {
        using var host = Start();
        host.Tap("StartBtn");
        Drop(host, WriteFile(host, "dog.png", Png(Quarters(500, 500))));
        var id = Tiles(host).Single().Picture!.Id;
        var file = KeptOf(host, "Easy", id);
        // Six entries whose first values run 1, 2, 3, 4, 5, 0, so none is repeated. Both
        // well-formed cases use this list and differ from a proper file in whose puzzle they claim
        // to be.
        var pieces = Enumerable.Range(0, 6).Select(i => new KeptPiece((i + 1) % 6, i == 0, "Page0", -1.95f, -2.8f, 0.48f, 100 + i)).ToList();
        // The id is compared first so that the foreign one differs even if this picture happens to
        // be 0000beef. The last case gives no id, which makes it a built-in stage's puzzle.
        File.WriteAllBytes(file, what switch
        {
            "not JSON" => "{\"version\": 1, \"own\""u8.ToArray(),
            "another picture's" => new KeptPuzzle("Easy", 0, 12.5f, false, 0, pieces, id == "0000beef" ? "0000beee" : "0000beef").ToBytes(),
            _ => new KeptPuzzle("Easy", 0, 12.5f, false, 0, pieces).ToBytes(),
        });
        host.ExpectError("unreadable");
        // The tile shows the mark for a file it has not read yet; opening it reads it.
        host.Tap("OwnHardBtn");
        // Going to Hard and back refreshes the tile, which was made before the file was written.
        host.Tap("OwnEasyBtn");
        Assert.True(Tiles(host).Single().ContinueMark!.Enabled);
        OpenPuzzle(host, Tiles(host).Single());
        Assert.False(File.Exists(file), what);
        // The bad file is renamed, not deleted: its bytes stay beside the old name with a
        // .corrupt- ending.
        Assert.Single(Directory.GetFiles(host.World.Platform.Paths.Data, Path.GetFileName(file) + ".corrupt-*"));
        Assert.Equal(0, GmMng.PutCnt);
        Assert.True(host.World.Log.Contains($"puzzle in progress of Easy own {id} set aside"));
        Assert.False(host.World.Log.Contains("puzzle resumed"));
    }
}
