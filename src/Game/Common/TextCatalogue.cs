using System.Globalization;
using System.Text;
using System.Text.Json;

namespace PimboJigsaw.Game.Common;

/// <summary>
/// Every text a player sees, one file a language: "lang/&lt;code&gt;.json" under the asset folder,
/// groups of named texts ({"Title": {"Start": "スタート"}} gives the key "Title.Start"). The art
/// generator letters its pictures from the same files, so a word is written once. Japanese is the
/// base: a key another language lacks reads its Japanese text. Plain .NET only, because the
/// generator compiles this file as it is.
/// </summary>
public sealed class TextCatalogue
{
    /// <summary>The language every picture and text exists in; the others fall back to it.</summary>
    public const string BaseLanguage = "ja";

    private readonly Dictionary<string, string> _texts;
    private readonly TextCatalogue? _base;

    private TextCatalogue(string language, Dictionary<string, string> texts, TextCatalogue? fallback)
    {
        Language = language;
        _texts = texts;
        _base = fallback;
    }

    public string Language { get; }

    /// <summary>The keys this language's own file gives.</summary>
    public IReadOnlyCollection<string> Keys => _texts.Keys;

    /// <summary>Keys of the base language this language's file lacks (they read the base text).</summary>
    public IEnumerable<string> MissingKeys => _base == null ? [] : _base.Keys.Where(k => !_texts.ContainsKey(k)).Order(StringComparer.Ordinal);

    /// <summary>The folder of the catalogue files under an asset folder.</summary>
    public static string FolderIn(string assetRoot) => Path.Combine(assetRoot, "lang");

    /// <summary>The languages with a catalogue file: the base first, then the others by code.</summary>
    public static IReadOnlyList<string> LanguagesIn(string assetRoot)
    {
        var dir = FolderIn(assetRoot);
        var found = Directory.Exists(dir)
            ? Directory.GetFiles(dir, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Where(IsLanguageCode).ToList()
            : [];
        return found.Where(l => l == BaseLanguage).Concat(found.Where(l => l != BaseLanguage).Order(StringComparer.Ordinal)).ToList();
    }

    /// <summary>A two- or three-letter lower-case code ("ja", "en", "fr").</summary>
    public static bool IsLanguageCode(string s) => s.Length is 2 or 3 && s.All(c => c is >= 'a' and <= 'z');

    /// <summary>
    /// The catalogue language a locale or flag value stands for: "ja_JP.UTF-8" gives "ja", a
    /// language with a file gives itself, anything else English (or the base when there is no English).
    /// </summary>
    public static string Pick(string? locale, IReadOnlyList<string> languages)
    {
        var code = new string((locale ?? "").TakeWhile(char.IsAsciiLetter).ToArray()).ToLowerInvariant();
        if (languages.Contains(code)) return code;
        if (code == BaseLanguage) return BaseLanguage;
        return languages.Contains("en") ? "en" : BaseLanguage;
    }

    /// <summary>
    /// One language's catalogue read from the asset folder, over the base language's. Throws
    /// <see cref="InvalidDataException"/> when a file is not a catalogue (not JSON, or a value
    /// that is not a text or a group of texts); a missing file for another language gives the base alone.
    /// </summary>
    public static TextCatalogue Load(string assetRoot, string language)
    {
        var baseTexts = new TextCatalogue(BaseLanguage, Read(FileOf(assetRoot, BaseLanguage)), null);
        if (language == BaseLanguage) return baseTexts;
        var file = FileOf(assetRoot, language);
        return new TextCatalogue(language, File.Exists(file) ? Read(file) : [], baseTexts);
    }

    /// <summary>The file, beside the catalogues, in which the art generator lists the pictures that carry words.</summary>
    public const string LetteredList = "pictures-with-words.txt";

    /// <summary>The pictures that carry words (resource paths in the base language's form), as the art generator listed them.</summary>
    public static IReadOnlyList<string> LetteredPictures(string assetRoot)
    {
        var file = Path.Combine(FolderIn(assetRoot), LetteredList);
        try
        {
            return File.Exists(file) ? File.ReadAllLines(file).Select(l => l.Trim()).Where(l => l.Length > 0).ToList() : [];
        }
        catch (IOException)
        {
            return [];
        }
    }

    /// <summary>A catalogue without words (its keys read as themselves), for a game whose catalogue cannot be read.</summary>
    public static TextCatalogue Empty(string language) => new(language, [], null);

    public static string FileOf(string assetRoot, string language) => Path.Combine(FolderIn(assetRoot), language + ".json");

    /// <summary>Reads one catalogue file into its flat keys.</summary>
    public static Dictionary<string, string> Read(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            Flatten(doc.RootElement, "", texts, file);
            return texts;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file} is not a text catalogue: {e.Message}", e);
        }
    }

    private static void Flatten(JsonElement e, string prefix, Dictionary<string, string> into, string file)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{file}: {(prefix.Length == 0 ? "the file" : prefix)} must be a group of texts");
        foreach (var p in e.EnumerateObject())
        {
            var key = prefix.Length == 0 ? p.Name : prefix + "." + p.Name;
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.String:
                    into[key] = p.Value.GetString()!;
                    break;
                case JsonValueKind.Object:
                    Flatten(p.Value, key, into, file);
                    break;
                default:
                    throw new InvalidDataException($"{file}: {key} must be a text or a group of texts");
            }
        }
    }

    public bool Has(string key) => _texts.ContainsKey(key) || (_base?.Has(key) ?? false);

    /// <summary>The text under a key, the base language's when this one lacks it; the key itself when neither has it.</summary>
    public string this[string key] => TryGet(key, out var s) ? s : key;

    public bool TryGet(string key, out string text)
    {
        if (_texts.TryGetValue(key, out text!)) return true;
        if (_base != null) return _base.TryGet(key, out text);
        text = "";
        return false;
    }

    /// <summary>A text with its {name} places filled: Format("Select.Stage", ("stage", 3)) gives "ステージ3".</summary>
    public string Format(string key, params (string Name, object Value)[] values) => Fill(this[key], values);

    /// <summary>Fills the {name} places of a text; a place with no value stays as written.</summary>
    public static string Fill(string text, params (string Name, object Value)[] values)
    {
        if (values.Length == 0 || !text.Contains('{')) return text;
        var sb = new StringBuilder(text.Length + 16);
        var i = 0;
        while (i < text.Length)
        {
            var open = text.IndexOf('{', i);
            var close = open < 0 ? -1 : text.IndexOf('}', open + 1);
            if (close < 0)
            {
                sb.Append(text, i, text.Length - i);
                break;
            }
            sb.Append(text, i, open - i);
            var name = text.Substring(open + 1, close - open - 1);
            var found = Array.FindIndex(values, v => v.Name == name);
            if (found >= 0) sb.Append(Convert.ToString(values[found].Value, CultureInfo.InvariantCulture));
            else sb.Append(text, open, close - open + 1);
            i = close + 1;
        }
        return sb.ToString();
    }
}
