using System.Globalization;
using PimboJigsaw.Assets;
using PimboJigsaw.Assets.Scenes;
using SkiaSharp;

// Draws every sprite, cuts the stage pictures into pieces and synthesises the sounds.
// Usage: dotnet run --project tools/Assets -- [asset-root]   (default: the repository's assets/)
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
var root = Path.GetFullPath(args.Length > 0 ? args[0] : FindRepoAssets());
var font = Path.Combine(root, "Fonts", "GameFont.ttf");
if (!File.Exists(font)) throw new FileNotFoundException("the game font must be in <asset-root>/Fonts", font);
Text.Load(font);
var output = new Output(root);
var checkDir = Path.Combine(Path.GetTempPath(), "pimbo-assets-check");

ulong seed = 7001;
SKBitmap? sample = null;
foreach (var (name, draw) in Stages.All)
{
    var bmp = Stages.Render(draw);
    Pieces.Write(output, name, bmp, seed++, checkDir);
    if (name == "Easy0") sample = bmp; else bmp.Dispose();
}
output.TextFile("pieces.json", PiecesJson());

Lettering.Logo(output);
Screens.LogoPath = output.PathOf("Title/Logo");
Lettering.Digits(output);
Buttons.Write(output);
Panels.Write(output);
Alerts.Write(output);
Panels.Icon(output);
Screens.Write(output);
Howto.Write(output, sample!, new Jigsaw(2, 3, 7001));
sample!.Dispose();
Audio.Write(output);
output.WriteSprites();
ContactSheet.Write(output);
Console.WriteLine($"wrote {output.Written.Count} images to {root}; rebuilt pictures for checking are in {checkDir}");

static string PiecesJson()
{
    string Level(string name, int cols, int rows) =>
        $"  \"{name}\": {{\n    \"cols\": {cols},\n    \"rows\": {rows},\n    \"cellW\": {Output.Num(500.0 / cols)},\n    \"cellH\": {Output.Num(625.0 / rows)},\n    \"boardW\": 500,\n    \"boardH\": 625\n  }}";
    return "{\n" + Level("Easy", 2, 3) + ",\n" + Level("Hard", 4, 5) + "\n}\n";
}

static string FindRepoAssets()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "assets", "Fonts"))) dir = dir.Parent;
    return dir != null ? Path.Combine(dir.FullName, "assets") : Path.GetFullPath("assets");
}
