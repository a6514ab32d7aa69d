using PimboJigsaw.Desktop.Window;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Hosting;
using PimboJigsaw.Engine.Rendering;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>The first frame's pictures, kept for the next start: what is kept, and a bad file.</summary>
public class FirstPicturesTests
{
    [Fact]
    public void TheFirstFramesPicturesAreReadBackNextTimeAndAnUnwritableFolderIsOnlyLogged()
    {
        using var host = GameHost.Create(new HostOptions { Seed = 1 });
        foreach (var (name, path) in new[] { ("Logo", "Title/Logo"), ("Again", "Title/Logo"), ("Start", "Buttons/Start") })
        {
            var o = host.World.Create(name);
            o.AddComponent<SpriteRenderer>().Sprite = host.World.Resources.LoadSprite(path);
        }
        var file = Path.Combine(host.DataDir, "cache", FirstPictures.FileName);
        using var log = new Log(null, toStderr: false);

        var first = new FirstPictures(file, log);
        Assert.Empty(first.Read()); // a first run
        first.Write(host.World.BuildDrawList());
        Assert.Equal(["Title/Logo", "Buttons/Start"], new FirstPictures(file, log).Read());

        // A folder that cannot take the file: the start goes on, the log says why.
        var blocked = Path.Combine(host.DataDir, "blocker");
        File.WriteAllText(blocked, "");
        var bad = new FirstPictures(Path.Combine(blocked, FirstPictures.FileName), log);
        Assert.Empty(bad.Read());
        bad.Write(host.World.BuildDrawList());
        Assert.True(log.Contains("cannot write"));
    }
}
