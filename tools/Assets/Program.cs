using PimboJigsaw.Assets;
using SkiaSharp;

var root = args.Length > 0 ? args[0] : FindRepoAssets();
Text.Load(Path.Combine(root, "Fonts", "GameFont.ttf"));
var output = new Output(root);

using (var img = new Img(400, 300))
{
    img.Canvas.Clear(G.C(0xDFF2D8));
    Pimbo.Draw(img.Canvas, 80, 200, 50, new Pose());
    Pimbo.Draw(img.Canvas, 200, 200, 50, new Pose(Arms.Wave, Eyes.Happy, MouthOpen: true));
    Pimbo.Draw(img.Canvas, 320, 200, 50, new Pose(Arms.Cheer, Eyes.Open, Scarf: true));
    Pimbo.Face(img.Canvas, 80, 260, 20, Eyes.Sleep);
    Text.Draw(img.Canvas, "もりのピムボ", 250, 265, 40, G.C(0xFFB347), G.C(0x6B3E26), fill2: G.C(0xFF7A3D));
    File.WriteAllBytes("/tmp/preview.png", Output.Encode(img.Bitmap));
}

static string FindRepoAssets()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "assets", "Fonts"))) dir = dir.Parent;
    return dir != null ? Path.Combine(dir.FullName, "assets") : Path.GetFullPath("assets");
}
