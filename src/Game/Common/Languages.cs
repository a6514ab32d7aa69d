using System.Collections.Concurrent;
using PimboJigsaw.Engine;

namespace PimboJigsaw.Game.Common;

/// <summary>
/// The language the game shows and its words. At the start of a run the language comes from
/// "--lang", else from the player's stored choice, else from the locale ("ja*" Japanese, a language
/// with a catalogue itself, anything else English); the title's language button turns to the next
/// catalogue language and stores it. Pictures with words follow the language too.
/// </summary>
public static class Languages
{
    // Catalogue files do not change while the game runs: each is read once a process.
    private static readonly ConcurrentDictionary<(string Root, string Language), TextCatalogue> Read = new();

    /// <summary>The languages with a catalogue, Japanese first.</summary>
    public static IReadOnlyList<string> All(World world)
    {
        var found = TextCatalogue.LanguagesIn(world.Resources.Root);
        return found.Count > 0 ? found : [TextCatalogue.BaseLanguage];
    }

    /// <summary>The words of the language the game shows.</summary>
    public static TextCatalogue Texts(World world) => Catalogue(world, world.App.Language);

    /// <summary>One text of the language the game shows ("Title.Start").</summary>
    public static string Text(World world, string key) => Texts(world)[key];

    /// <summary>One text with its {name} places filled.</summary>
    public static string Format(World world, string key, params (string Name, object Value)[] values) => Texts(world).Format(key, values);

    public static TextCatalogue Catalogue(World world, string language) =>
        Read.GetOrAdd((world.Resources.Root, language), k => Load(world, k.Root, k.Language));

    private static TextCatalogue Load(World world, string root, string language)
    {
        try
        {
            var t = TextCatalogue.Load(root, language);
            var missing = t.MissingKeys.ToList();
            if (missing.Count > 0) world.Log.Warn($"texts: lang/{language}.json lacks {string.Join(", ", missing)} (Japanese shown)");
            return t;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            world.Log.Error($"texts: {e.Message}");
            return language == TextCatalogue.BaseLanguage ? TextCatalogue.Empty(language) : Catalogue(world, TextCatalogue.BaseLanguage);
        }
    }

    /// <summary>The language a run starting now settles on: --lang, else the player's stored choice, else the locale.</summary>
    public static string AtStart(World world)
    {
        var all = All(world);
        var stored = world.Prefs.HasKey(PrefKeys.Language) ? world.Prefs.GetString(PrefKeys.Language) : "";
        if (world.App.LanguageFlag is { } flag) return TextCatalogue.Pick(flag, all);
        return all.Contains(stored) ? stored : TextCatalogue.Pick(world.App.SystemLanguage, all);
    }

    /// <summary>The folder of that language's own pictures (null: the base pictures).</summary>
    public static string? PictureLanguageOf(string language) => language == TextCatalogue.BaseLanguage ? null : language;

    /// <summary>Settles the language at the start of a run and points the pictures at it.</summary>
    public static void Start(World world)
    {
        var all = All(world);
        var stored = world.Prefs.HasKey(PrefKeys.Language) ? world.Prefs.GetString(PrefKeys.Language) : "";
        var chosen = AtStart(world);
        Apply(world, chosen);
        world.Resources.SetLettered(TextCatalogue.LetteredPictures(world.Resources.Root));
        world.Log.Info($"language: {chosen}" + (world.App.LanguageFlag != null ? " (--lang)" : all.Contains(stored) ? " (chosen by the player)" : " (locale)"));
    }

    /// <summary>The language the language button turns to: the next one with a catalogue.</summary>
    public static string Next(World world)
    {
        var all = All(world);
        var i = all.ToList().IndexOf(world.App.Language);
        return all[(i + 1) % all.Count];
    }

    /// <summary>The player's choice: shown at once and stored, so the next start keeps it.</summary>
    public static void Choose(World world, string language)
    {
        world.Prefs.SetString(PrefKeys.Language, language);
        Apply(world, language);
        world.Log.Info($"language switched to {language}");
    }

    private static void Apply(World world, string language)
    {
        world.App.Language = language;
        world.Resources.PictureLanguage = PictureLanguageOf(language);
    }
}
