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
    private readonly List<Action> _undo = new();

    public PrefStoreTests() => Directory.CreateDirectory(_dir);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    private PrefStore Open() => PrefStore.Open(PrefsPath, _log);

    private string[] Aside() => Directory.GetFiles(_dir, "prefs.json.corrupt-*");

    public void Dispose()
    {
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
        var p = Open();
        if (stored == "int") p.SetInt("k", 7);
        if (stored == "float") p.SetFloat("k", 2.5f);
        if (stored == "string") p.SetString("k", "7");
        p.Flush();
        foreach (var store in new[] { p, Open() })
        {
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

        using var doc = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        var root = doc.RootElement;
        Assert.Equal(JsonValueKind.Object, root.ValueKind);
        Assert.Equal(3, root.EnumerateObject().Count());
        void Entry(string key, string type, Action<JsonElement> value)
        {
            var e = root.GetProperty(key);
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

    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "zero bytes", Array.Empty<byte>() },
        { "blank", "  \n\t"u8.ToArray() },
        { "truncated JSON", """{"a": {"type": "int", "val"""u8.ToArray() },
        { "not JSON", "hello, world"u8.ToArray() },
        { "a JSON array", """[{"type": "int", "value": 1}]"""u8.ToArray() },
        { "a JSON number", "5"u8.ToArray() },
        { "entry not an object", """{"a": 5}"""u8.ToArray() },
        { "entry without a value", """{"a": {"type": "int"}}"""u8.ToArray() },
        { "int given as text", """{"a": {"type": "int", "value": "5"}}"""u8.ToArray() },
        { "int with a fraction", """{"a": {"type": "int", "value": 1.5}}"""u8.ToArray() },
        { "string given as a number", """{"a": {"type": "string", "value": 5}}"""u8.ToArray() },
        { "float given as true", """{"a": {"type": "float", "value": true}}"""u8.ToArray() },
        { "unknown type", """{"a": {"type": "bool", "value": true}}"""u8.ToArray() },
        { "int too big", """{"a": {"type": "int", "value": 3000000000}}"""u8.ToArray() },
        { "float text not a number", """{"a": {"type": "float", "value": "lots"}}"""u8.ToArray() },
        { "binary junk", new byte[] { 0xFF, 0xFE, 0x00, 0x7B, 0xC3, 0x28 } },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void UnreadableFileIsMovedAsideAndTheStoreStartsEmpty(string @case, byte[] bytes)
    {
        File.WriteAllBytes(PrefsPath, bytes);

        var p = Open();

        Assert.Empty(p.Keys);
        Assert.Equal(0, p.GetInt("a"));
        Assert.False(File.Exists(PrefsPath), @case);
        var aside = Assert.Single(Aside());
        Assert.Matches(@"prefs\.json\.corrupt-\d{8}T\d{6}Z$", aside);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(_log.Lines, l => l.StartsWith("error", StringComparison.Ordinal) && l.Contains("unreadable") && l.Contains(aside));

        // The next write makes a good file again, and the one moved aside stays as it was.
        p.SetInt("recPlayCnt", 3);
        p.Flush();
        var again = Open();
        Assert.Equal(3, again.GetInt("recPlayCnt"));
        Assert.Single(Aside());
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Fact]
    public void SecondUnreadableFileInTheSameSecondDoesNotOverwriteTheFirst()
    {
        File.WriteAllText(PrefsPath, "first");
        Open();
        File.WriteAllText(PrefsPath, "second");
        Open();
        var kept = Aside().Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    private static string Inode(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("stat", ["-c", "%i", path]) { RedirectStandardOutput = true })!;
        var s = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return s;
    }

    [Fact]
    public void FlushReplacesTheFileThroughATemporaryFileInsteadOfTruncatingIt()
    {
        var p = Open();
        p.SetString("v", "old");
        p.Flush();
        var before = Inode(PrefsPath);
        var oldBytes = File.ReadAllBytes(PrefsPath);
        using var oldHandle = new FileStream(PrefsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        p.SetString("v", "a much longer new value than before");
        p.Flush();

        Assert.NotEqual(before, Inode(PrefsPath));
        // The old file, still open, was never rewritten in place.
        var seen = new byte[oldBytes.Length + 100];
        var n = oldHandle.Read(seen);
        Assert.Equal(oldBytes, seen[..n]);
        Assert.Equal("a much longer new value than before", Open().GetString("v"));
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    /// <summary>Makes a folder unwritable even for root (immutable flag) or, failing that, by its mode.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private void MakeUnwritable(string dir)
    {
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        _undo.Add(() => File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute));
        var probe = Path.Combine(dir, "probe");
        try
        {
            File.WriteAllText(probe, "");
        }
        catch (UnauthorizedAccessException)
        {
            return; // the mode is enough
        }
        File.Delete(probe);
        using var chattr = Process.Start("chattr", ["+i", dir]);
        chattr.WaitForExit();
        Assert.True(chattr.ExitCode == 0, "chattr +i is needed to make a folder read-only for root");
        _undo.Insert(0, () => Process.Start("chattr", ["-i", dir])!.WaitForExit());
    }

    [Theory]
    [InlineData("read-only folder")]
    [InlineData("folder is a file")]
    public void FlushThatCannotWriteLogsAnErrorAndKeepsTheValues(string how)
    {
        PrefStore p;
        if (how == "read-only folder")
        {
            p = Open();
            p.SetInt("recPlayCnt", 1);
            p.Flush();
            if (OperatingSystem.IsWindows()) return;
            MakeUnwritable(_dir);
        }
        else
        {
            var blocker = Path.Combine(_dir, "config");
            File.WriteAllText(blocker, "not a folder");
            p = PrefStore.Open(Path.Combine(blocker, "prefs.json"), _log);
        }
        var writes = p.WriteCount;

        p.SetInt("recPlayCnt", 2);
        p.SetString("setName", "なまえ");
        p.Flush();
        p.Flush();

        Assert.Equal(writes, p.WriteCount);
        Assert.True(p.IsDirty);
        Assert.Equal(2, p.GetInt("recPlayCnt"));
        Assert.Equal("なまえ", p.GetString("setName"));
        Assert.Single(_log.Lines, l => l.StartsWith("error", StringComparison.Ordinal) && l.Contains("preferences not written"));
        if (how == "read-only folder")
        {
            Assert.Equal(1, Open().GetInt("recPlayCnt")); // the old file is untouched
            foreach (var u in _undo) u();
            _undo.Clear();
            p.Flush(); // writable again: the kept values arrive
            Assert.Equal(2, Open().GetInt("recPlayCnt"));
        }
    }

    [Fact]
    public void WorldWritesTheStoreAtTheEndOfAFrameInWhichAValueChangedAndOnlyThen()
    {
        using var s = new TestScene();
        var prefs = s.World.Prefs;
        var file = prefs.FilePath!;
        s.Step(3);
        Assert.Equal(0, prefs.WriteCount);

        s.Create("Game").AddComponent(new Recorder(new List<string>(), "g")
        {
            OnUpdate = _ =>
            {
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
        Assert.Equal(1, PrefStore.Open(file, _log).GetInt("recPlayCnt"));
        s.Step(2); // frames 6, 7
        Assert.Equal(1, prefs.WriteCount);
        s.Step(); // frame 8: two changes, one write
        Assert.Equal(2, prefs.WriteCount);
        s.Step(10);
        Assert.Equal(2, prefs.WriteCount);
        Assert.False(prefs.IsDirty);

        prefs.SetInt("recPlayCnt", 2);
        s.World.Quit(); // an orderly quit writes what is left
        Assert.Equal(2, PrefStore.Open(file, _log).GetInt("recPlayCnt"));
    }
}
