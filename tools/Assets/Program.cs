using System.Globalization;
using PimboJigsaw.Assets;
using PimboJigsaw.Assets.Scenes;
using PimboJigsaw.Assets.Screens;
using PimboJigsaw.Game.Common;
using SkiaSharp;

// Draws every sprite, cuts the stage pictures into pieces and synthesises the sounds.
// Usage: dotnet run --project tools/Assets -- [OUT] [--check-dir DIR]
//   OUT        where the files go (default: the repository's assets/)
//   --check-dir where the pictures rebuilt from their pieces go, for a look (default: a folder
//              in the system's temporary folder)
// The font is read from OUT/Fonts, or from the repository's assets/Fonts when OUT has none; the
// text catalogue (lang/*.json) from OUT/lang, or from the repository's assets/lang, and copied
// into OUT, so OUT holds every file the game reads.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
string? outArg = null;
string? checkArg = null;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--check-dir" && i + 1 < args.Length) checkArg = args[++i];
    else if (args[i].StartsWith("--", StringComparison.Ordinal) || outArg != null) throw new ArgumentException("usage: [OUT] [--check-dir DIR]");
    else outArg = args[i];
}
var repoAssets = FindRepoAssets();
var root = Path.GetFullPath(outArg ?? repoAssets);
var font = Path.Combine(root, "Fonts", "GameFont.ttf");
if (!File.Exists(font)) font = Path.Combine(repoAssets, "Fonts", "GameFont.ttf");
if (!File.Exists(font)) throw new FileNotFoundException("the game font must be in <out>/Fonts or the repository's assets/Fonts", font);
Text.Load(font);
var langRoot = Directory.Exists(TextCatalogue.FolderIn(root)) ? root : repoAssets;
var languages = TextCatalogue.LanguagesIn(langRoot);
if (languages.Count == 0 || languages[0] != TextCatalogue.BaseLanguage)
    throw new FileNotFoundException("the text catalogue must hold lang/ja.json", TextCatalogue.FileOf(langRoot, TextCatalogue.BaseLanguage));
var catalogues = languages.Select(l => TextCatalogue.Load(langRoot, l)).ToList();
foreach (var t in catalogues)
{
    var missing = t.MissingKeys.ToList();
    if (missing.Count > 0) throw new InvalidDataException($"lang/{t.Language}.json lacks {string.Join(", ", missing)}");
}
var output = new Output(root, catalogues);
foreach (var l in languages) output.CopyFile(TextCatalogue.FileOf(langRoot, l), "lang/" + l + ".json");
var checkDir = Path.GetFullPath(checkArg ?? Path.Combine(Path.GetTempPath(), "pimbo-assets-check"));

ulong seed = 7001;
SKBitmap? sample = null;
foreach (var (name, draw) in Stages.All)
{
    var bmp = Stages.Render(draw);
    Pieces.Write(output, name, bmp, seed++, checkDir);
    if (name == "Easy0") sample = bmp; else bmp.Dispose();
}
output.TextFile("pieces.json", PiecesJson());

// One file a screen; the title goes before the launch screen, whose backdrop shows the title's logo.
Common.Write(output);
Icons.Write(output);
Title.Write(output);
Launch.Write(output);
Howto.Write(output, sample!, new Jigsaw(Levels.Easy.Cols, Levels.Easy.Rows, 7001));
Select.Write(output);
Puzzle.Write(output);
Result.Write(output);
Completed.Write(output);
Sharing.Write(output);
WebPage.Write(output);
ServiceAlerts.Write(output);
sample!.Dispose();
Audio.Write(output);
output.WriteSprites();
// The game and its tests read which pictures carry words, to look for every language's picture.
output.TextFile("lang/" + TextCatalogue.LetteredList, string.Join("\n", output.LetteredPictures) + "\n");
ContactSheet.Write(output);
Console.WriteLine($"wrote {output.Written.Count} images to {root}; rebuilt pictures for checking are in {checkDir}");

static string PiecesJson()
{
    static string Level(Level l) =>
        $"  \"{l.Name}\": {{\n    \"cols\": {l.Cols},\n    \"rows\": {l.Rows},\n    \"cellW\": {Output.Num((double)Stages.W / l.Cols)},\n    \"cellH\": {Output.Num((double)Stages.H / l.Rows)},\n    \"boardW\": {Stages.W},\n    \"boardH\": {Stages.H}\n  }}";
    return "{\n" + string.Join(",\n", Levels.All.Select(Level)) + "\n}\n";
}

static string FindRepoAssets()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "assets", "Fonts"))) dir = dir.Parent;
    return dir != null ? Path.Combine(dir.FullName, "assets") : Path.GetFullPath("assets");
}
