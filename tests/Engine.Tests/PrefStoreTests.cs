/*
 * Exercises the preference store and the data folder lock against real files in a temporary
 * folder. xUnit builds a new instance for each test case, so the folder, the log and the undo list
 * are not shared between cases. Tests typically change a store, flush it, and open a second store
 * on the same path, so that what is checked comes from the disk and not from the first store's
 * memory. Failure cases also read the log lines, the trouble state and the folder listing. Several
 * tests need Unix tools or links, such as stat, mkfifo and chattr.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Storage;

namespace PimboJigsaw.Engine.Tests;

/// <summary>The preference store on real files: values and types, the file format, unreadable files, safe writes.</summary>
public sealed class PrefStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pimbo-prefs-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly Log _log = new(null, toStderr: false);
    /// <summary>
    /// Steps that lift what a test did to the file system, run from first to last. Order matters:
    /// see MakeUnwritable, which puts one step at the front.
    /// </summary>
    private readonly List<Action> _undo = new();

    public PrefStoreTests() => Directory.CreateDirectory(_dir);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// Every store opened here writes to the same log, so a check for a single error line counts
    /// the lines of all stores the test has opened so far.
    /// </summary>
    private PrefStore Open() => PrefStore.Open(PrefsPath, _log);

    private string[] Aside() => Directory.GetFiles(_dir, "prefs.json.corrupt-*");

    public void Dispose()
    {
        // The undo steps come before the delete, because a folder that is still read-only or
        // immutable would not let its contents be removed.
        foreach (var u in _undo) u();
        _log.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void ValuesSurviveAWriteAndReadWithTheirTypes()
    {
        var a = Open();
        a.SetInt("recBestScrEasy0", 42);
        // The values sit at the edges: the lowest and highest int, and 1.0000001f, which is the
        // next float above 1 and would come back as 1 if too few digits were written. Infinity has
        // no number form in JSON, so it tests a special case of the format.
        a.SetInt("neg", int.MinValue);
        a.SetInt("max", int.MaxValue);
        a.SetFloat("recTime", 83.456f);
        a.SetFloat("tiny", 1.0000001f);
        a.SetFloat("third", 1f / 3f);
        a.SetFloat("inf", float.PositiveInfinity);
        a.SetString("name", "ステージせんたく");
        a.SetString("quotes", "say \"hi\"\n\\ <b>&amp;</b> 😀");
        a.SetString("empty", "");
        a.Flush();

        var b = Open();
        Assert.Equal(42, b.GetInt("recBestScrEasy0"));
        Assert.Equal(int.MinValue, b.GetInt("neg"));
        Assert.Equal(int.MaxValue, b.GetInt("max"));
        Assert.Equal(83.456f, b.GetFloat("recTime"));
        Assert.Equal(1.0000001f, b.GetFloat("tiny"));
        Assert.Equal(1f / 3f, b.GetFloat("third"));
        Assert.Equal(float.PositiveInfinity, b.GetFloat("inf"));
        Assert.Equal("ステージせんたく", b.GetString("name"));
        Assert.Equal("say \"hi\"\n\\ <b>&amp;</b> 😀", b.GetString("quotes"));
        // GetString gives "" for a missing key too, so only HasKey can tell that the empty string
        // was really stored.
        Assert.True(b.HasKey("empty"));
        Assert.Equal("", b.GetString("empty"));
        Assert.Empty(Aside());
        // Japanese is written as itself, readable in the file.
        Assert.Contains("ステージせんたく", File.ReadAllText(PrefsPath, Encoding.UTF8));
    }

    [Theory]
    // stored as, read as
    [InlineData("none", "int")]
    [InlineData("none", "float")]
    [InlineData("none", "string")]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    public void MissingKeyOrKeyOfAnotherTypeReadsTheFallback(string stored, string readAs)
    {
        // The "none" case sets nothing, so the key is missing; the others store one value and then
        // ask for it as another type.
        var p = Open();
        if (stored == "int") p.SetInt("k", 7);
        if (stored == "float") p.SetFloat("k", 2.5f);
        if (stored == "string") p.SetString("k", "7");
        p.Flush();
        // The same checks run on the store that was written and on one read back, so the type must
        // be kept both in memory and in the file.
        foreach (var store in new[] { p, Open() })
        {
            // HasKey does not depend on the type asked for: a stored int 7 is present, yet reading
            // it as a float gives 0 or the caller's 9.5, not 7. Likewise the text "7" is not
            // parsed into an int.
            Assert.Equal(stored != "none", store.HasKey("k"));
            switch (readAs)
            {
                case "int":
                    Assert.Equal(0, store.GetInt("k"));
                    Assert.Equal(-1, store.GetInt("k", -1));
                    break;
                case "float":
                    Assert.Equal(0f, store.GetFloat("k"));
                    Assert.Equal(9.5f, store.GetFloat("k", 9.5f));
                    break;
                default:
                    Assert.Equal("", store.GetString("k"));
                    Assert.Equal("x", store.GetString("k", "x"));
                    break;
            }
        }
    }

    [Fact]
    public void FileHoldsEachKeyWithItsTypeAndValue()
    {
        var p = Open();
        p.SetInt("setBgmFlag", 1);
        p.SetFloat("recBestScrHard2", 12.5f);
        p.SetString("setUUIDmock", "abc");
        p.Flush();

        // The file is parsed with JsonDocument and not with PrefStore. A round trip alone would
        // still pass if the reader and the writer changed the format together, and files already
        // on disk would then stop being readable.
        using var doc = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        var root = doc.RootElement;
        Assert.Equal(JsonValueKind.Object, root.ValueKind);
        Assert.Equal(3, root.EnumerateObject().Count());
        void Entry(string key, string type, Action<JsonElement> value)
        {
            var e = root.GetProperty(key);
            // An entry has exactly the two properties "type" and "value"; adding a third to the
            // format fails here.
            Assert.Equal(2, e.EnumerateObject().Count());
            Assert.Equal(type, e.GetProperty("type").GetString());
            value(e.GetProperty("value"));
        }
        Entry("setBgmFlag", "int", v => Assert.Equal(1, v.GetInt32()));
        Entry("recBestScrHard2", "float", v => Assert.Equal(12.5f, v.GetSingle()));
        Entry("setUUIDmock", "string", v => Assert.Equal("abc", v.GetString()));
    }

    [Fact]
    public void HandWrittenFileInTheFormatIsRead()
    {
        // Fixed text keeps the reader tied to the format itself, independent of what the writer
        // produces today. The line breaks between entries also show that the layout need not match
        // the writer's.
        File.WriteAllText(PrefsPath, """
            {"recPlayCnt": {"type": "int", "value": 12},
             "recBest": {"type": "float", "value": 83.456},
             "setName": {"type": "string", "value": "ほかのアプリ"}}
            """);
        var p = Open();
        Assert.Equal(12, p.GetInt("recPlayCnt"));
        Assert.Equal(83.456f, p.GetFloat("recBest"));
        Assert.Equal("ほかのアプリ", p.GetString("setName"));
        Assert.Empty(Aside());
    }

    /// <summary>Files that are not a store at all: moved aside whole, the game starts from defaults.</summary>
    public static TheoryData<string> CorruptCases => new()
    {
        "zero bytes", "blank", "truncated JSON", "not JSON", "a JSON array", "a JSON number", "binary junk",
        "not UTF-8 inside a string", "valid JSON over 1 MiB",
    };

    /// <summary>
    /// Maps a case name to the bytes put on disk. A name added to CorruptCases without an arm here
    /// throws, so it cannot pass by testing nothing. The oversized case adds MaxFileBytes spaces to
    /// an otherwise valid object, so it goes over the cap whatever that constant is set to.
    /// </summary>
    private static byte[] CorruptBytes(string @case) => @case switch
    {
        "zero bytes" => Array.Empty<byte>(),
        "blank" => "  \n\t"u8.ToArray(),
        "truncated JSON" => """{"a": {"type": "int", "val"""u8.ToArray(),
        "not JSON" => "hello, world"u8.ToArray(),
        "a JSON array" => """[{"type": "int", "value": 1}]"""u8.ToArray(),
        "a JSON number" => "5"u8.ToArray(),
        "binary junk" => new byte[] { 0xFF, 0xFE, 0x00, 0x7B, 0xC3, 0x28 },
        "not UTF-8 inside a string" => [.. "{\"a\": {\"type\": \"string\", \"value\": \""u8, 0xC3, 0x28, .. "\"}}"u8],
        // Well-formed, but padded past the cap: set aside unread rather than loaded into memory.
        "valid JSON over 1 MiB" => Encoding.UTF8.GetBytes("""{"recPlayCnt": {"type": "int", "value": 3}""" + new string(' ', PrefStore.MaxFileBytes) + "}"),
        _ => throw new ArgumentException(@case),
    };

    [Theory]
    [MemberData(nameof(CorruptCases))]
    public void ACorruptFileIsMovedAsideWholeAndTheStoreStartsEmpty(string @case)
    {
        var bytes = CorruptBytes(@case);
        File.WriteAllBytes(PrefsPath, bytes);

        var p = Open();

        Assert.Empty(p.Keys);
        // Moving the file away leaves its name free, so the store is not in trouble and can save
        // as usual.
        Assert.Equal(SaveTrouble.None, p.Trouble);
        Assert.False(File.Exists(PrefsPath), @case);
        var aside = Assert.Single(Aside());
        Assert.Matches(@"prefs\.json\.corrupt-\d{8}T\d{6}Z$", aside);
        // The bytes must match exactly: the file set aside is the player's only copy of those
        // records.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(_log.Lines, l => l.StartsWith("error", StringComparison.Ordinal) && l.Contains("unreadable") && l.Contains(aside));

        // The next write makes a good file again, and the one moved aside stays as it was.
        p.SetInt("recPlayCnt", 3);
        p.Flush();
        var again = Open();
        Assert.Equal(3, again.GetInt("recPlayCnt"));
        // Still one file aside, which shows that the newly written file was accepted when it was
        // opened again.
        Assert.Single(Aside());
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// One record of each type, without the outer braces, so that a test can add another entry
    /// before closing the object. 41.25 is exact in binary and compares without rounding.
    /// </summary>
    private const string GoodEntries = """
        "recBestScrEasy0": {"type": "float", "value": 41.25},
        "recCompleteEasy0": {"type": "int", "value": 1},
        "setUUIDmock": {"type": "string", "value": "a1b2"}
        """;

    /// <summary>One bad entry among good records: (case, the entry's JSON, is it kept).</summary>
    public static TheoryData<string, string, bool> EntryCases => new()
    {
        { "int given as text", """{"type": "int", "value": "5"}""", false },
        { "int with a fraction", """{"type": "int", "value": 1.5}""", false },
        { "int over 32 bits", """{"type": "int", "value": 3000000000}""", false },
        { "float NaN", """{"type": "float", "value": "NaN"}""", false },
        { "float beyond a float's range", """{"type": "float", "value": 1e39}""", false },
        { "float text not a number", """{"type": "float", "value": "lots"}""", false },
        { "float given as true", """{"type": "float", "value": true}""", false },
        { "string given as a number", """{"type": "string", "value": 5}""", false },
        { "string over 4 KiB", $$"""{"type": "string", "value": "{{new string('x', PrefStore.MaxValueBytes + 1)}}"}""", false },
        // Counted in bytes: 1366 kana are 4098 bytes.
        { "kana string over 4 KiB", $$"""{"type": "string", "value": "{{new string('き', 1366)}}"}""", false },
        { "unknown type", """{"type": "bool", "value": true}""", false },
        { "entry not an object", "5", false },
        { "entry without a value", """{"type": "int"}""", false },
        { "entry without a type", """{"value": 3}""", false },
        // At the edges, and kept.
        { "string of exactly 4 KiB", $$"""{"type": "string", "value": "{{new string('x', PrefStore.MaxValueBytes)}}"}""", true },
        { "float infinity", """{"type": "float", "value": "Infinity"}""", true },
        { "int at its lowest", """{"type": "int", "value": -2147483648}""", true },
    };

    [Theory]
    [MemberData(nameof(EntryCases))]
    public void ABadEntryIsDroppedAloneTheOtherRecordsStayAndACopyIsKept(string @case, string entry, bool kept)
    {
        // The entry under test goes last, after the good ones, under the key "odd". The whole text
        // is still valid JSON, which is what separates this test from the corrupt files above.
        var text = "{" + GoodEntries + ",\n\"odd\": " + entry + "}";
        File.WriteAllText(PrefsPath, text);
        var before = File.ReadAllBytes(PrefsPath);

        var p = Open();

        Assert.Equal(41.25f, p.GetFloat("recBestScrEasy0"));
        Assert.Equal(1, p.GetInt("recCompleteEasy0"));
        Assert.Equal("a1b2", p.GetString("setUUIDmock"));
        Assert.Equal(kept, p.HasKey("odd"));
        // A file that parses is not moved aside. It stays in place, and if an entry was dropped, a
        // copy is made under a "dropped" name instead.
        Assert.Empty(Aside());
        Assert.Equal(before, File.ReadAllBytes(PrefsPath)); // nothing is rewritten just for reading
        var copies = Directory.GetFiles(_dir, "prefs.json.dropped-*");
        // Entries at the limits are ordinary data, so they must cause neither a copy nor an error
        // line. The rest of the test applies to dropped entries only.
        if (kept)
        {
            Assert.Empty(copies);
            Assert.DoesNotContain(_log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
            return;
        }
        var copy = Assert.Single(copies);
        Assert.Matches(@"prefs\.json\.dropped-\d{8}T\d{6}Z$", copy);
        Assert.Equal(before, File.ReadAllBytes(copy));
        Assert.Contains(_log.Lines, l => l.StartsWith("error", StringComparison.Ordinal) && l.Contains("'odd'") && l.Contains("dropped"));

        // The next save writes the good records without the bad one; the copy stays.
        p.SetInt("recPlayCnt", 1);
        p.Flush();
        var again = Open();
        Assert.False(again.HasKey("odd"), @case);
        Assert.Equal(41.25f, again.GetFloat("recBestScrEasy0"));
        Assert.Equal(before, File.ReadAllBytes(copy));
    }

    public static TheoryData<string> NotAFileCases => new() { "a folder", "a FIFO", "a link to a device" };

    [Theory]
    [MemberData(nameof(NotAFileCases))]
    public async Task ANameTakenByAFolderFifoOrDeviceIsLeftAloneAndNothingIsWrittenOverIt(string @case)
    {
        switch (@case)
        {
            case "a folder":
                Directory.CreateDirectory(PrefsPath);
                // The file inside shows later that the folder was neither emptied nor replaced.
                File.WriteAllText(Path.Combine(PrefsPath, "inside.txt"), "mine");
                break;
            case "a FIFO":
                // Waiting for mkfifo makes sure the name exists before the store is opened;
                // otherwise the store could find no file at all.
                using (var mk = Process.Start("mkfifo", [PrefsPath])) mk.WaitForExit();
                break;
            default:
                File.CreateSymbolicLink(PrefsPath, "/dev/null");
                break;
        }
        // A FIFO with no writer would block a plain open for ever.
        var opening = Task.Run(Open);
        // The open runs on a worker so that a hang becomes a failed assertion after 20 seconds and
        // does not block the whole test run.
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(20))) == opening, $"{@case}: opening the store hung");
        var p = await opening;

        Assert.Equal(SaveTrouble.NotAFile, p.Trouble);
        Assert.Empty(p.Keys);
        p.SetInt("recPlayCnt", 1);
        p.Flush();
        // Force skips the pause between retries, but it must not get past this state: the write
        // count stays 0 after both flushes.
        p.Flush(force: true);
        Assert.Equal(0, p.WriteCount);
        Assert.Equal(1, p.GetInt("recPlayCnt")); // the run goes on from memory
        Assert.Empty(Aside());
        // One error line in total, although the store was opened once and flushed twice.
        Assert.Single(_log.Lines, l => l.StartsWith("error", StringComparison.Ordinal) && l.Contains("not a regular file"));
        switch (@case)
        {
            case "a folder":
                Assert.Equal("mine", File.ReadAllText(Path.Combine(PrefsPath, "inside.txt")));
                break;
            case "a FIFO":
                // The type is asked of stat, since reading the FIFO to check it would block.
                Assert.Equal("fifo", Stat("%F", PrefsPath));
                break;
            default:
                Assert.Equal("/dev/null", new FileInfo(PrefsPath).LinkTarget);
                break;
        }
        // The name itself is the only entry left, so no temporary file, copy or file set aside was
        // made beside it.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Names of files set aside carry a time in whole seconds, so two made in quick succession
    /// would collide. Should the second change between the two opens, the names differ anyway and
    /// the test still passes, so it does not depend on timing.
    /// </summary>
    [Fact]
    public void SecondUnreadableFileInTheSameSecondDoesNotOverwriteTheFirst()
    {
        File.WriteAllText(PrefsPath, "first");
        Open();
        File.WriteAllText(PrefsPath, "second");
        Open();
        // Sorted by content, because a directory listing comes in no fixed order.
        var kept = Aside().Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    /// <summary>What stat(1) says of a path without following a link (%i inode, %F type).</summary>
    private static string Stat(string format, string path)
    {
        using var p = Process.Start(new ProcessStartInfo("stat", ["-c", format, path]) { RedirectStandardOutput = true })!;
        // The output is read to its end before waiting, so the child cannot stall on a full pipe.
        var s = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return s;
    }

    private static string Inode(string path) => Stat("%i", path);

    [Fact]
    public void FlushReplacesTheFileThroughATemporaryFileInsteadOfTruncatingIt()
    {
        var p = Open();
        p.SetString("v", "old");
        p.Flush();
        // A file rewritten in place keeps its inode number, while one renamed over it brings its
        // own. That difference is what tells the two ways of saving apart.
        var before = Inode(PrefsPath);
        var oldBytes = File.ReadAllBytes(PrefsPath);
        // Besides giving access to the old content, the open handle keeps the old inode in use, so
        // its number cannot be given to the new file and make the comparison below fail by chance.
        using var oldHandle = new FileStream(PrefsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        p.SetString("v", "a much longer new value than before");
        p.Flush();

        Assert.NotEqual(before, Inode(PrefsPath));
        // The old file, still open, was never rewritten in place.
        var seen = new byte[oldBytes.Length + 100];
        // The buffer has 100 bytes to spare, so longer content written into the old file would
        // raise n and fail the comparison, not be cut off unseen.
        var n = oldHandle.Read(seen);
        Assert.Equal(oldBytes, seen[..n]);
        Assert.Equal("a much longer new value than before", Open().GetString("v"));
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    /// <summary>Makes a folder or file unwritable even for root (the immutable flag) or, failing that, by its mode.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private void MakeUnwritable(string path)
    {
        // The mode is recorded before it is changed, so that the undo step can put back exactly
        // what was there.
        var mode = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        _undo.Add(() => File.SetUnixFileMode(path, mode));
        // Root is not held back by mode bits, so for root the immutable flag is set as well.
        if (Environment.UserName != "root") return; // the mode is enough
        using var chattr = Process.Start("chattr", ["+i", path]);
        chattr.WaitForExit();
        Assert.True(chattr.ExitCode == 0, "chattr +i is needed to make a file read-only for root");
        // Put at the front so that it runs before the mode is restored: an immutable file refuses
        // a change of mode, even from root.
        _undo.Insert(0, () => Process.Start("chattr", ["-i", path])!.WaitForExit());
    }

    /// <summary>
    /// Searches subfolders too, since one case keeps its store in a "config" folder below the
    /// test's own.
    /// </summary>
    private string[] Temporaries() => Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories);

    [Theory]
    [InlineData("read-only folder")]
    [InlineData("immutable file")]
    [InlineData("folder is a file")]
    public void AFailedSaveKeepsTheOldFileAndTheRecordsInMemoryLeavesNoTemporaryFileAndIsRetriedAfterAGrowingPause(string how)
    {
        if (OperatingSystem.IsWindows()) return;
        // Time stands still unless the test moves it. The store's clock reads this variable
        // through a lambda, so the loops below pass through many seconds without sleeping.
        var now = TimeSpan.Zero;
        var path = PrefsPath;
        if (how == "folder is a file")
        {
            path = Path.Combine(_dir, "config", "prefs.json");
            // A plain file where the store expects its folder: the folder cannot be created, so
            // every save fails until the undo step deletes the file.
            File.WriteAllText(Path.Combine(_dir, "config"), "not a folder");
            _undo.Add(() => File.Delete(Path.Combine(_dir, "config")));
        }
        else
        {
            // These cases need a good file on disk first, written while the folder is still
            // writable, so that the test can show the failed saves leave it alone.
            var first = Open();
            first.SetFloat("recBestScrEasy0", 50f);
            first.SetInt("recCompleteEasy0", 1);
            first.Flush();
        }
        // Null in the "folder is a file" case, where no earlier store exists; the checks on old
        // records are skipped then.
        var before = File.Exists(path) ? File.ReadAllBytes(path) : null;
        var p = PrefStore.Open(path, _log);
        p.Clock = () => now;
        if (how == "read-only folder") MakeUnwritable(_dir);
        if (how == "immutable file") MakeUnwritable(path);

        // A new best time, then ten seconds of frames that each write the store if it is dirty.
        p.SetFloat("recBestScrEasy0", 20.5f);
        // 600 frames of 1/60 s make ten seconds. The store stays dirty after a failure, so Flush
        // is called in every frame and the store itself has to hold back.
        for (var frame = 0; frame < 600; frame++)
        {
            if (p.IsDirty) p.Flush();
            now += TimeSpan.FromSeconds(1.0 / 60);
        }

        Assert.Equal(SaveTrouble.WriteFailing, p.Trouble);
        Assert.Equal(0, p.WriteCount);
        // The pause doubles after each failure: 2 s, 4 s, then 8 s. Ten seconds therefore hold
        // three attempts and not 600.
        Assert.Equal(3, p.Attempts); // at 0 s, 2 s and 6 s; the next waits until 14 s
        Assert.True(p.IsDirty);
        Assert.Equal(20.5f, p.GetFloat("recBestScrEasy0"));
        // Three failed attempts, one error line: repeated failures must not fill the log.
        Assert.Single(_log.Lines, l => l.StartsWith("error", StringComparison.Ordinal) && l.Contains("preferences not written"));
        Assert.Empty(Temporaries());
        if (before != null) Assert.Equal(before, File.ReadAllBytes(path)); // the old records are untouched

        foreach (var u in _undo) u();
        // Cleared so that Dispose does not run the same steps a second time.
        _undo.Clear();
        // Goes on from 10 s for at most ten more, which reaches the retry due at 14 s after about
        // 240 frames. The loop ends as soon as the trouble clears.
        for (var frame = 0; frame < 600 && p.Trouble != SaveTrouble.None; frame++)
        {
            if (p.IsDirty) p.Flush();
            now += TimeSpan.FromSeconds(1.0 / 60);
        }

        // Writable again: the next retry saves what memory held, and says so.
        Assert.Equal(SaveTrouble.None, p.Trouble);
        // The three failures plus the one that worked.
        Assert.Equal(4, p.Attempts);
        var reread = PrefStore.Open(path, _log);
        Assert.Equal(20.5f, reread.GetFloat("recBestScrEasy0"));
        if (before != null) Assert.Equal(1, reread.GetInt("recCompleteEasy0"));
        Assert.Contains(_log.Lines, l => l.Contains("written to") && l.Contains("again"));
        Assert.Empty(Temporaries());
    }

    [Fact]
    public void AnOrderlyQuitTriesOnceMoreEvenWhileTheRetryPauseRuns()
    {
        var now = TimeSpan.Zero;
        var folder = Path.Combine(_dir, "q");
        File.WriteAllText(folder, "a file where the folder goes");
        var p = PrefStore.Open(Path.Combine(folder, "prefs.json"), _log);
        p.Clock = () => now;
        p.SetInt("recPlayCnt", 4);
        // The first attempt fails at time zero and starts the pause. The clock is not moved
        // afterwards, so the pause never runs out in this test.
        p.Flush();
        Assert.Equal(SaveTrouble.WriteFailing, p.Trouble);

        // The obstacle is gone, but the store does not know that: the plain flush still waits, and
        // only the forced one tries again and creates the folder.
        File.Delete(folder);
        p.Flush();
        Assert.Equal(1, p.Attempts); // still within its pause: not tried
        p.Flush(force: true);

        Assert.Equal(SaveTrouble.None, p.Trouble);
        Assert.Equal(4, PrefStore.Open(Path.Combine(folder, "prefs.json"), _log).GetInt("recPlayCnt"));
    }

    [Fact]
    public void ALinkPlantedAtTheOldTemporaryNameIsNeitherFollowedNorTruncated()
    {
        var victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "someone else's file");
        // A save that opened this fixed name for writing would follow the link and overwrite the
        // victim. The name under test is the store's file name plus ".tmp" with nothing in
        // between.
        File.CreateSymbolicLink(PrefsPath + ".tmp", victim);
        var p = Open();
        p.SetInt("recPlayCnt", 2);
        p.Flush();
        Assert.Equal(SaveTrouble.None, p.Trouble);
        Assert.Equal("someone else's file", File.ReadAllText(victim));
        Assert.Equal(2, Open().GetInt("recPlayCnt"));
        // The link itself also survives, including the clearing of leftovers when the store is
        // opened again on the line above.
        Assert.Equal(victim, new FileInfo(PrefsPath + ".tmp").LinkTarget);
    }

    [Fact]
    public void TemporaryFilesACrashLeftBehindAreRemovedAtTheNextStartAndOthersAreNot()
    {
        File.WriteAllText(PrefsPath, """{"recPlayCnt": {"type": "int", "value": 7}}""");
        // The store's leftovers are known by the full pattern: its file name, eight hex digits,
        // then ".tmp". Of the names below, one has no middle part, one has "notes" there, and one
        // starts with another file's name.
        var stale = PrefsPath + ".0badc0de.tmp";
        File.WriteAllText(stale, """{"recPlayCnt": {"type": "int", "va""");
        var notOurs = new[] { PrefsPath + ".tmp", PrefsPath + ".notes.tmp", Path.Combine(_dir, "other.0badc0de.tmp") };
        foreach (var f in notOurs) File.WriteAllText(f, "keep");
        var p = Open();
        // The value comes from the real file; the half-written leftover is not used to recover
        // anything.
        Assert.Equal(7, p.GetInt("recPlayCnt"));
        Assert.False(File.Exists(stale));
        Assert.All(notOurs, f => Assert.Equal("keep", File.ReadAllText(f)));
    }

    [Fact]
    public void ADataFolderLockIsHeldByOneHolderAtATimeAndFreedWhenDisposed()
    {
        // The block ends the first lock's life at its closing brace, so the attempt after it finds
        // the folder free.
        using (var first = DataFolderLock.TryAcquire(_dir))
        {
            Assert.NotNull(first);
            // A folder already locked gives null and no exception, even when the holder is in the
            // same process.
            Assert.Null(DataFolderLock.TryAcquire(_dir));
            Assert.True(File.Exists(Path.Combine(_dir, DataFolderLock.FileName)));
        }
        using var again = DataFolderLock.TryAcquire(_dir);
        Assert.NotNull(again);
        // A folder that does not exist is an error and not "held by someone else", so it throws.
        // Assert.Throws wants exactly IOException: a derived type such as
        // DirectoryNotFoundException would fail here.
        Assert.Throws<IOException>(() => DataFolderLock.TryAcquire(Path.Combine(_dir, "missing", "deeper")));
    }

    [Fact]
    public void WorldWritesTheStoreAtTheEndOfAFrameInWhichAValueChangedAndOnlyThen()
    {
        using var s = new TestScene();
        var prefs = s.World.Prefs;
        var file = prefs.FilePath!;
        // Three frames without a change write nothing, which gives the counts below a clean start
        // at frame 4.
        s.Step(3);
        Assert.Equal(0, prefs.WriteCount);

        s.Create("Game").AddComponent(new Recorder(new List<string>(), "g")
        {
            OnUpdate = _ =>
            {
                // Changes are tied to the frame number, so each step below has a known effect on
                // the write count.
                if (s.World.FrameCount == 5) prefs.SetInt("recPlayCnt", 1);
                if (s.World.FrameCount == 7) prefs.SetInt("recPlayCnt", 1); // same value: no change
                if (s.World.FrameCount == 8)
                {
                    prefs.SetFloat("recBestScrEasy0", 20.5f);
                    prefs.SetString("setUUIDmock", "id");
                }
            },
        });
        s.Step(); // frame 4
        Assert.Equal(0, prefs.WriteCount);
        s.Step(); // frame 5: changed in Update, on disk when the frame ends
        Assert.Equal(1, prefs.WriteCount);
        // A second store reads the file while the world is still running, which proves the value
        // reached the disk and not only the counter.
        Assert.Equal(1, PrefStore.Open(file, _log).GetInt("recPlayCnt"));
        s.Step(2); // frames 6, 7
        Assert.Equal(1, prefs.WriteCount);
        s.Step(); // frame 8: two changes, one write
        Assert.Equal(2, prefs.WriteCount);
        s.Step(10);
        Assert.Equal(2, prefs.WriteCount);
        Assert.False(prefs.IsDirty);

        // Changed outside a frame, and no step follows, so only Quit can bring this value to the
        // disk.
        prefs.SetInt("recPlayCnt", 2);
        s.World.Quit(); // an orderly quit writes what is left
        Assert.Equal(2, PrefStore.Open(file, _log).GetInt("recPlayCnt"));
    }
}
