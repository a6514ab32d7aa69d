/*
 * Guards the translations and the choice of language. Some tests compare the shipped catalogues,
 * pictures and source code with each other, so a text or picture missing in one language fails
 * here. Others give the catalogue reader small inputs or files of their own. The rest start the
 * game on a private data folder, tap the language button or store a choice, and start again on the
 * same folder to see which language wins.
 */
using System.Text.RegularExpressions;

namespace PimboJigsaw.Game.Tests;

/// <summary>
/// The text catalogue and the pictures with words: every language has every text and every such
/// picture, every key the code asks for exists; the language follows "--lang", the player's stored
/// choice and the locale, and the title's language button switches it at once and for good.
/// </summary>
public class LanguageTests : IDisposable
{
    /// <summary>
    /// The test runner creates a new instance of the class for each test case, so cases do not
    /// share stored preferences. Nothing is created on disk until a test uses the path.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pimbo-lang-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // Many of the tests do not use the folder, and deleting one that does not exist would
        // throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private static string Assets => AssetLocator.Find();

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds the solution file. Above the
    /// drive's root the parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "PimboJigsaw.sln"))) d = d.Parent;
        return d?.FullName ?? throw new DirectoryNotFoundException("the repository root");
    }

    /// <summary>
    /// The rows come from the catalogues found in the assets, so a newly added language is checked
    /// without a change here.
    /// </summary>
    public static TheoryData<string> OtherLanguages()
    {
        var data = new TheoryData<string>();
        foreach (var l in TextCatalogue.LanguagesIn(AssetLocator.Find()).Skip(1)) data.Add(l);
        return data;
    }

    [Fact]
    public void JapaneseAndEnglishHaveCatalogues()
    {
        // The sort puts Japanese first, so the check holds whichever of the two is listed first.
        Assert.Equal(["ja", "en"], TextCatalogue.LanguagesIn(Assets).Take(2).OrderByDescending(l => l == "ja"));
        Assert.Equal("Pimbo Jigsaw", TestTexts.En["App.WindowTitle"]);
        Assert.Equal("もりのピムボ ジグソーパズル", TestTexts.Ja["App.WindowTitle"]);
    }

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void EveryLanguageHasEveryTextWithTheSamePlaces(string language)
    {
        var ja = TextCatalogue.Read(TextCatalogue.FileOf(Assets, "ja"));
        var other = TextCatalogue.Read(TextCatalogue.FileOf(Assets, language));
        // Both directions are needed: this line finds texts the other language lacks, the next one
        // finds texts that Japanese does not have.
        Assert.Empty(ja.Keys.Except(other.Keys));
        Assert.Empty(other.Keys.Except(ja.Keys));
        // The names are sorted, so a translation may put its places in another order. Duplicates
        // are kept, so using a place twice in one language and once in the other fails.
        static string[] Places(string s) => Regex.Matches(s, @"\{(\w+)\}").Select(m => m.Groups[1].Value).Order().ToArray();
        foreach (var (key, text) in ja)
        {
            Assert.False(string.IsNullOrWhiteSpace(other[key]), $"{language}: {key} is empty");
            Assert.True(Places(text).SequenceEqual(Places(other[key])), $"{language}: {key} fills other places than Japanese");
        }
    }

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void EveryPictureWithWordsHasItsPictureInEveryLanguage(string language)
    {
        var lettered = TextCatalogue.LetteredPictures(Assets);
        Assert.NotEmpty(lettered);
        // A lettered picture is named by its path without extension; the translated one has the
        // same path below the language's folder.
        var missing = lettered.Where(p => !File.Exists(Path.Combine(Assets, language, p + ".png"))).ToList();
        Assert.True(missing.Count == 0, $"no {language} picture for {string.Join(", ", missing)}: run the art generator");
        Assert.All(lettered, p => Assert.True(File.Exists(Path.Combine(Assets, p + ".png")), p));
        // And a language's folder holds nothing but pictures with words.
        var own = Directory.GetFiles(Path.Combine(Assets, language), "*.png", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Path.Combine(Assets, language), f)[..^4].Replace('\\', '/'));
        // The paths were cut by four characters for the extension and given forward slashes, so
        // that they compare equal to the lettered names on Windows too.
        Assert.Empty(own.Except(lettered));
    }

    [Fact]
    public void EveryKeyTheCodeAsksForIsInTheCatalogue()
    {
        var root = RepoRoot();
        // Finds keys written as literals in a Text call, a Format call or an index, in the form of
        // two capitalised words joined by a dot. A key put together at run time is not seen by
        // this search.
        var asks = new Regex(@"(?:Text\(\s*\w+\s*,\s*|Format\(\s*(?:\w+\s*,\s*)?|\[\s*)""([A-Z][A-Za-z]*\.[A-Z][A-Za-z0-9]*)""");
        var files = Directory.GetFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(Path.Combine(root, "tools", "Assets"), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal));
        var keys = files.SelectMany(f => asks.Matches(File.ReadAllText(f)).Select(m => (File: Path.GetFileName(f), Key: m.Groups[1].Value))).ToList();
        // A pattern that matched nothing would let the last assertion pass on an empty list, so
        // one known key must be found first.
        Assert.Contains(keys, k => k.Key == "Title.Start");
        var ja = TestTexts.Ja;
        Assert.Empty(keys.Where(k => !ja.Has(k.Key)).Select(k => $"{k.File}: {k.Key}"));
    }

    /// <summary>
    /// The list of available languages matters as well as the locale: fr_FR gives English here
    /// because no French is offered, while the next test offers it and gets it.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", "ja")]
    [InlineData("ja", "ja")]
    [InlineData("en_GB.UTF-8", "en")]
    [InlineData("fr_FR", "en")]
    [InlineData("C", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    public void TheLocalePicksJapaneseForJaAndEnglishForAnythingElse(string? locale, string want) =>
        Assert.Equal(want, TextCatalogue.Pick(locale, ["ja", "en"]));

    [Fact]
    public void ALanguageWithACatalogueIsPickedByItsOwnLocale() =>
        Assert.Equal("fr", TextCatalogue.Pick("fr_CA.UTF-8", ["ja", "en", "fr"]));

    [Fact]
    public void PlacesAreFilledByNameAndAnUnknownPlaceStaysAsWritten()
    {
        Assert.Equal("ステージ3", TestTexts.Ja.Format("Select.Stage", ("stage", 3)));
        Assert.Equal("Stage 3", TestTexts.En.Format("Select.Stage", ("stage", 3)));
        Assert.Equal("a 1 {b} c", TextCatalogue.Fill("a {a} {b} c", ("a", 1)));
        // A brace that is not closed is copied as it stands and does not raise an error.
        Assert.Equal("open {", TextCatalogue.Fill("open {", ("a", 1)));
    }

    [Fact]
    public void AKeyEnglishLacksReadsTheJapaneseText()
    {
        // The temporary folder acts as the asset root here, with the catalogues in its lang
        // folder.
        Directory.CreateDirectory(Path.Combine(_dir, "lang"));
        File.WriteAllText(Path.Combine(_dir, "lang", "ja.json"), """{"A": {"B": "ビー", "C": "シー"}}""");
        File.WriteAllText(Path.Combine(_dir, "lang", "en.json"), """{"A": {"B": "Bee"}}""");
        var en = TextCatalogue.Load(_dir, "en");
        // The three outcomes of a lookup: the language's own text, the Japanese text when it has
        // none, and the key itself when neither has it.
        Assert.Equal(("Bee", "シー", "A.D"), (en["A.B"], en["A.C"], en["A.D"]));
        // A.D is not listed although it was asked for, since Japanese lacks it as well.
        Assert.Equal(["A.C"], en.MissingKeys);
        File.WriteAllText(Path.Combine(_dir, "lang", "en.json"), """{"A": ["not", "a", "text"]}""");
        Assert.Throws<InvalidDataException>(() => TextCatalogue.Load(_dir, "en"));
    }

    /// <summary>
    /// Hosts started within one test share the data folder, which is how a later start finds what
    /// an earlier one stored.
    /// </summary>
    private GameHost Start(string locale = "ja", string? flag = null) => TestGame.Start(dataDir: _dir, language: locale, languageFlag: flag);

    [Fact]
    public void TheLanguageButtonSwitchesTheTitleAtOnceAndTheChoiceHoldsAtTheNextStart()
    {
        using (var host = Start())
        {
            Assert.Equal("ja", host.World.App.Language);
            Assert.Equal("Buttons/Start", Picture(host, "StartBtn"));
            Assert.Equal("Buttons/Language", Picture(host, "LangBtn"));
            // A look at the selection in Japanese first, so words read for it then cannot linger.
            host.Tap("StartBtn");
            Assert.Equal(TestTexts.Ja["Pictures.Title"], OwnTitle(host));
            host.Tap("TopBtn");
            host.Step(30);
            // Taken before the switch and compared after it, so a switch that restarted or reset
            // the sound at another volume would fail.
            var volume = host.World.FindComponents<AudioSource>().Select(a => a.Volume).ToList();

            host.Tap("LangBtn");
            Assert.Equal("en", host.World.App.Language);
            Assert.Equal("en/Buttons/Start", Picture(host, "StartBtn"));
            Assert.Equal("en/Buttons/Language", Picture(host, "LangBtn"));
            Assert.Equal("en/Title/Logo", Picture(host, "Logo"));
            // The background has no words, so its path stays without the language folder.
            Assert.Equal("Title/Background", Picture(host, "Background"));
            Assert.Equal(volume, host.World.FindComponents<AudioSource>().Select(a => a.Volume).ToList());
            Assert.Equal("en", host.Prefs.GetString(PrefKeys.Language));

            // What opens next is English too, its words on the canvas included.
            host.Tap("StartBtn");
            Assert.Equal("en/Select/Header", Picture(host, "Header"));
            Assert.Equal(TestTexts.En["Pictures.Title"], OwnTitle(host));
            host.World.Quit();
        }
        using (var host = Start())
        {
            // The locale is still Japanese in this second run, so English can come from nowhere
            // but the stored choice.
            Assert.Equal("en", host.World.App.Language);
            Assert.Equal("en/Buttons/Start", Picture(host, "StartBtn"));
            host.Tap("LangBtn");
            Assert.Equal(("ja", "Buttons/Start"), (host.World.App.Language, Picture(host, "StartBtn")));
            host.World.Quit();
        }
        Assert.DoesNotContain("picture missing", File.ReadAllText(Path.Combine(_dir, "data", "game.log")), StringComparison.Ordinal);
    }

    /// <summary>
    /// The columns are locale, flag, stored choice and expected language. With en_US, flag ja and
    /// stored en the flag wins. The stored xx has no catalogue, so the locale decides instead.
    /// </summary>
    [Theory]
    [InlineData("ja", null, null, "ja")]
    [InlineData("en_US", null, null, "en")]
    [InlineData("de_DE", null, null, "en")]
    [InlineData("ja", null, "en", "en")]
    [InlineData("en_US", null, "ja", "ja")]
    [InlineData("en_US", "ja", "en", "ja")]
    [InlineData("ja", "en", "ja", "en")]
    [InlineData("ja", null, "xx", "ja")]
    public void FlagBeatsTheStoredChoiceWhichBeatsTheLocale(string locale, string? flag, string? stored, string want)
    {
        // A first run writes the choice. Its host is disposed at the end of this block, before the
        // second one opens the same folder.
        if (stored != null)
        {
            using var first = Start();
            first.Prefs.SetString(PrefKeys.Language, stored);
            first.World.Quit();
        }
        using var host = Start(locale, flag);
        Assert.Equal(want, host.World.App.Language);
        Assert.Equal(want == "ja" ? "Buttons/Start" : "en/Buttons/Start", Picture(host, "StartBtn"));
        // "--lang" wins for its run only: the stored choice stays as the player left it.
        Assert.Equal(stored ?? "", host.Prefs.GetString(PrefKeys.Language));
    }

    /// <summary>
    /// Single also insists that the selection has exactly one object of this name; none or two
    /// would throw.
    /// </summary>
    private static string? OwnTitle(GameHost host) =>
        host.Find("SelectScreen")!.SelfAndDescendants().Single(o => o.Name == "OwnTitle").GetComponent<UiText>()?.Text;

    /// <summary>
    /// Gives null when the object, its renderer or its sprite is missing, so the comparison fails
    /// with the expected path in its message.
    /// </summary>
    private static string? Picture(GameHost host, string name) => host.Find(name)?.GetComponent<SpriteRenderer>()?.Sprite?.Path;
}
