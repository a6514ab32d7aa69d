/*
 * Checks OwnPictureStore on real files: what Add keeps, how it turns and crops a picture to the
 * board, what it refuses, and what Remove takes away. Source pictures are written beside the data
 * folder, so a snapshot of that folder shows just what the store did. Stored pictures are read
 * back through PieceCutter.ReadBoard and their pixels sampled. Where the saved list matters, a
 * second store is opened on the same folder, since the first could answer from memory.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using PimboJigsaw.Game.OwnPictures;
using static PimboJigsaw.Game.Tests.OwnPictures.TestPictures;

namespace PimboJigsaw.Game.Tests.OwnPictures;

/// <summary>Adding a player's picture to the data folder: what is kept, how it is cut to the board, and what is refused.</summary>
public sealed class PictureAddTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case works in a folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pimbo-pictures-" + Guid.NewGuid().ToString("N")[..10]);

    /// <summary>
    /// The data folder must exist before a store or a snapshot uses it; the store's own subfolder
    /// is left for the store to make.
    /// </summary>
    public PictureAddTests() => Directory.CreateDirectory(Path.Combine(_dir, "data"));

    public void Dispose()
    {
        // A folder that cannot be deleted must not turn a passed test into a failed one. Just I/O
        // errors are swallowed.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string Data => Path.Combine(_dir, "data");

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Opens the stored file with the game's own board reader, so a copy that the piece cutter
    /// could not use fails here.
    /// </summary>
    private static RgbaPicture ReadStored(OwnPicture p)
    {
        var board = PieceCutter.ReadBoard(p.File);
        Assert.NotNull(board);
        return board!;
    }

    /// <summary>
    /// The notes follow from the largest 4:5 part against the 1000x1250 board. For 1733x2201 it is
    /// about 1733x2166, so nothing is enlarged; for 733x1201 it is about 733x916, so ScaledUp is
    /// noted; 1000x1250 fits exactly. The 1, 1 of moving.gif is not used, as AnimatedGif takes no
    /// size.
    /// </summary>
    public static TheoryData<string, int, int, PictureNote> GoodFiles => new()
    {
        { "odd.png", 1733, 2201, PictureNote.None },
        { "odd-small.png", 733, 1201, PictureNote.ScaledUp },
        { "wide.png", 1601, 401, PictureNote.ScaledUp },
        { "photo.jpg", 1300, 1700, PictureNote.None },
        { "tiny.png", 37, 23, PictureNote.ScaledUp },
        { "deep.png", 1100, 1400, PictureNote.EightBits },
        { "moving.png", 1000, 1250, PictureNote.FirstFrame },
        { "moving.gif", 1, 1, PictureNote.FirstFrame | PictureNote.ScaledUp },
    };

    [Theory]
    [MemberData(nameof(GoodFiles))]
    public void APictureIsStoredAsABoardSizedCopyWithItsNotes(string name, int w, int h, PictureNote notes)
    {
        // The name picks the encoder as well as the file name; names not listed become ordinary
        // PNGs of four coloured quarters.
        var bytes = name switch
        {
            "photo.jpg" => Jpeg(Quarters(w, h)),
            "deep.png" => RawPng(w, h, bits: 16),
            "moving.png" => AnimatedPng(w, h),
            "moving.gif" => AnimatedGif(),
            _ => Png(Quarters(w, h)),
        };
        var source = Write(name, bytes);
        var store = new OwnPictureStore(Data);
        var outcome = store.Add(source);

        Assert.True(outcome.Added, outcome.Trouble?.ToString());
        Assert.Equal(notes, outcome.Notes);
        var stored = ReadStored(outcome.Picture!);
        Assert.Equal((PictureLimits.Width, PictureLimits.Height), (stored.Width, stored.Height));
        // A copy: the player's file is as it was, and the list is read back by a fresh start.
        Assert.Equal(bytes, File.ReadAllBytes(source));
        var again = new OwnPictureStore(Data).Pictures;
        // The picture's name is the file name without its extension.
        Assert.Equal(Path.GetFileNameWithoutExtension(name), Assert.Single(again).Name);
    }

    /// <summary>Samples a quarter of the board away from the middle lines, allowing for JPEG's rounding.</summary>
    private static void AssertQuarters(RgbaPicture board, uint tl, uint tr, uint bl, uint br, int tolerance = 6)
    {
        var w = board.Width;
        var h = board.Height;
        // Compares the three low bytes one by one and leaves out the top one. With a tolerance of
        // 6, 0xF9 passes for 0xFF and 0xF8 does not.
        void Near(int x, int y, uint want, string where)
        {
            var got = board.At(x, y);
            for (var c = 0; c < 3; c++)
            {
                var a = (int)((got >> (8 * c)) & 0xFF);
                var b = (int)((want >> (8 * c)) & 0xFF);
                Assert.True(Math.Abs(a - b) <= tolerance, $"{where}: got {got:X8}, want {want:X8}");
            }
        }
        // On a 1000x1250 board the samples lie at x 200 and 800, y 250 and 1000, well away from
        // the borders at 500 and 625.
        Near(w / 5, h / 5, tl, "top left");
        Near(w * 4 / 5, h / 5, tr, "top right");
        Near(w / 5, h * 4 / 5, bl, "bottom left");
        Near(w * 4 / 5, h * 4 / 5, br, "bottom right");
    }

    /// <summary>
    /// The letters give the colours as shown: top left, top right, bottom left, bottom right.
    /// Stored, they are RGBY. Orientation 6 turns the picture a quarter clockwise, so the stored
    /// bottom left (B) comes to the top left and the stored top left (R) to the top right: BRYG.
    /// </summary>
    [Theory]
    [InlineData(1, "RGBY")]
    [InlineData(2, "GRYB")]
    [InlineData(3, "YBGR")]
    [InlineData(4, "BYRG")]
    [InlineData(5, "RBGY")]
    [InlineData(6, "BRYG")]
    [InlineData(7, "YGBR")]
    [InlineData(8, "GYRB")]
    public void AJpegIsTurnedAsItsExifOrientationSays(int orientation, string shown)
    {
        uint Of(char c) => c switch { 'R' => Red, 'G' => Green, 'B' => Blue, _ => Yellow };
        // Stored so that, turned as the tag says, it is 4:5 and nothing is cut away.
        var (w, h) = orientation >= 5 ? (500, 400) : (400, 500);
        var store = new OwnPictureStore(Data);
        var outcome = store.Add(Write($"turned{orientation}.jpg", Jpeg(Quarters(w, h), orientation)));
        Assert.True(outcome.Added);
        // The tolerance is wider than the default because the JPEG's colours are also enlarged,
        // from 400x500 to 1000x1250.
        AssertQuarters(ReadStored(outcome.Picture!), Of(shown[0]), Of(shown[1]), Of(shown[2]), Of(shown[3]), tolerance: 40);
    }

    /// <summary>
    /// In the 2000x1000 picture the kept part is 800 wide, x 600 to 1399; in the 400x2000 one it is
    /// 500 high, y 750 to 1249. The green reaches 10 pixels further on both sides, so smoothing at
    /// the edge cannot mix in red or blue.
    /// </summary>
    [Fact]
    public void TheLargestCentredPartOfTheBoardsShapeIsKept()
    {
        // Wide: red and blue side bands outside the centred 4:5 part, green inside it.
        var wide = Paint(2000, 1000, (x, _) => x < 590 ? Red : x >= 1410 ? Blue : Green);
        // Tall: red and blue bands above and below the centred 4:5 part.
        var tall = Paint(400, 2000, (_, y) => y < 740 ? Red : y >= 1260 ? Blue : Green);
        var store = new OwnPictureStore(Data);
        foreach (var (name, picture) in new[] { ("wide.png", wide), ("tall.png", tall) })
        {
            var board = ReadStored(store.Add(Write(name, Png(picture))).Picture!);
            // The four corners and the centre must be exactly green, which PNG allows as it loses
            // nothing. A crop off centre by more than the margin would show in a corner.
            foreach (var (x, y) in new[] { (0, 0), (999, 0), (0, 1249), (999, 1249), (500, 625) })
            {
                Assert.Equal(Green, board.At(x, y));
            }
        }
    }

    /// <summary>Every file under the data folder with a hash of its bytes.</summary>
    private Dictionary<string, string> Snapshot() => Directory.EnumerateFileSystemEntries(Data, "*", SearchOption.AllDirectories)
        .ToDictionary(p => Path.GetRelativePath(Data, p), p => Directory.Exists(p) ? "folder" : Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p))));

    /// <summary>
    /// The text picks the case in the test's switch and also becomes part of the file's name.
    /// </summary>
    public static TheoryData<string, PictureTrouble> BadFiles => new()
    {
        { "text", PictureTrouble.NotAPicture },
        { "webp", PictureTrouble.NotAPicture },
        { "truncated png", PictureTrouble.Damaged },
        { "truncated jpeg", PictureTrouble.Damaged },
        { "png with damaged pixels", PictureTrouble.Damaged },
        { "png header only", PictureTrouble.Damaged },
        { "over 40 megapixels", PictureTrouble.TooManyPixels },
        { "empty", PictureTrouble.Empty },
        { "folder", PictureTrouble.Folder },
        { "fifo", PictureTrouble.NotAFile },
        { "link to a device", PictureTrouble.NotAFile },
        { "over 64 MB", PictureTrouble.TooLarge },
        { "missing", PictureTrouble.Missing },
        { "eleventh", PictureTrouble.Full },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileIsRefusedWithItsReasonAndTheDataFolderIsAsItWas(string kind, PictureTrouble trouble)
    {
        var store = new OwnPictureStore(Data);
        // One picture is there already (ten for the eleventh), so a refusal that wrote anything would show.
        var good = Write("good.png", Png(Quarters(300, 300)));
        // The same file is added again and again: duplicates are accepted and each takes a place,
        // which is how the store is filled.
        for (var i = 0; i < (kind == "eleventh" ? PictureLimits.MaxPictures : 1); i++) Assert.True(store.Add(good).Added);
        var before = Snapshot();

        var valid = Png(Quarters(64, 80));
        var jpeg = Jpeg(Quarters(64, 80));
        // The name has no picture extension, so the reason for a refusal has to come from the file
        // itself.
        var path = Path.Combine(_dir, "bad-" + kind.Replace(' ', '-'));
        switch (kind)
        {
            case "text": File.WriteAllText(path, "just some words, not a picture\n"); break;
            // A RIFF header marked WEBP and 40 zero bytes: a real picture format, but not one that
            // the game reads.
            case "webp": File.WriteAllBytes(path, "RIFF\x20\0\0\0WEBPVP8 "u8.ToArray().Concat(new byte[40]).ToArray()); break;
            case "truncated png": File.WriteAllBytes(path, valid[..(valid.Length / 2)]); break;
            case "truncated jpeg": File.WriteAllBytes(path, jpeg[..(jpeg.Length * 2 / 3)]); break;
            // The header is sound and the pixel data is random, so the damage comes to light in
            // decoding.
            case "png with damaged pixels": File.WriteAllBytes(path, RawPng(64, 80, pixelData: RandomNumberGenerator.GetBytes(500))); break;
            // 33 bytes are the 8-byte signature and the 25-byte IHDR chunk, so the size can be
            // read but no pixels follow.
            case "png header only": File.WriteAllBytes(path, valid[..33]); break;
            // The header claims 8000x6000, which is 48 million pixels, over little data. The claim
            // alone must be enough for a refusal, before room is made for the pixels.
            case "over 40 megapixels": File.WriteAllBytes(path, RawPng(8, 8, claimed: (8000, 6000))); break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo":
                // Opening a pipe that nobody writes to would wait for ever, so the store has to
                // look at the kind of file first. The exit code is checked so that a failed mkfifo
                // is not taken for a refusal.
                using (var mkfifo = Process.Start("mkfifo", path)!)
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            // Reading /dev/zero has no end, so the link must be judged by what it points to.
            case "link to a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "over 64 MB":
                using (var f = File.Create(path))
                {
                    f.Write(valid);
                    // Stretches a valid PNG to one byte over the limit, so that the length is the
                    // reason for the refusal.
                    f.SetLength(PictureLimits.MaxFileBytes + 1);
                }
                break;
            case "missing": break;
            case "eleventh": File.WriteAllBytes(path, valid); break;
        }

        var outcome = store.Add(path);

        Assert.False(outcome.Added);
        Assert.Equal(trouble, outcome.Trouble);
        // Names and hashes must match, so a leftover temporary file or a rewritten list would
        // show.
        Assert.Equal(before, Snapshot());
        Assert.Equal(kind == "eleventh" ? PictureLimits.MaxPictures : 1, store.Pictures.Count);
        // A clear message in both languages, from the text catalogue.
        using var host = TestGame.Start();
        var ja = PictureTexts.Load(host.World.Resources.Root, "ja");
        var en = PictureTexts.Load(host.World.Resources.Root, "en");
        // The text key is built from the enum's name, so a reason tested here needs an entry under
        // that name in both languages.
        Assert.True(ja.Has("Pictures." + trouble) && en.Has("Pictures." + trouble));
        Assert.NotEqual(PictureTexts.Trouble(ja, trouble), PictureTexts.Trouble(en, trouble));
    }

    [Fact]
    public void TheFirstPictureRefusedLeavesNoPicturesFolderBehind()
    {
        var store = new OwnPictureStore(Data);
        Assert.False(store.Add(Write("words.png", "not a picture"u8.ToArray())).Added);
        // The folder must not be left behind when nothing was stored in it.
        Assert.False(Directory.Exists(Path.Combine(Data, OwnPictureStore.FolderName)));
    }

    [Fact]
    public void ThePicturesFolderThatCannotBeWrittenRefusesTheCopyAndKeepsTheList()
    {
        var store = new OwnPictureStore(Data);
        var good = Write("good.png", Png(Quarters(300, 300)));
        Assert.True(store.Add(good).Added);
        // Taken before the obstacle is put in, so the obstacle has to be cleared away again before
        // the comparison.
        var before = Snapshot();
        // A folder where the list's temporary file would go: the picture is written, then the list fails.
        Directory.CreateDirectory(Path.Combine(store.Folder, OwnPictureStore.IndexName + ".tmp", "in-the-way"));

        var outcome = store.Add(good);

        Assert.Equal(PictureTrouble.CannotStore, outcome.Trouble);
        Directory.Delete(Path.Combine(store.Folder, OwnPictureStore.IndexName + ".tmp"), recursive: true);
        // The copy written before the list failed must be gone too, or the folder would hold a
        // picture that no list names.
        Assert.Equal(before, Snapshot());
        Assert.Single(new OwnPictureStore(Data).Pictures);
    }

    [Fact]
    public void RemovingAPictureTakesItsFileAndListEntryAndLeavesTheOthers()
    {
        var store = new OwnPictureStore(Data);
        var a = store.Add(Write("a.png", Png(Quarters(300, 300)))).Picture!;
        var b = store.Add(Write("b.jpg", Jpeg(Quarters(300, 300)))).Picture!;
        Assert.True(store.Remove(a.Id));
        Assert.False(File.Exists(a.File));
        Assert.True(File.Exists(b.File));
        // Read by a new store, which shows that the shorter list was saved and not just changed in
        // memory.
        Assert.Equal(new[] { b.Id }, new OwnPictureStore(Data).Pictures.Select(p => p.Id));
        // Removing an id that is no longer listed returns false and does not throw.
        Assert.False(store.Remove(a.Id));
    }
}
