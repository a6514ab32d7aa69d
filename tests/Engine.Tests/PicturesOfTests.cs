using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Engine.Tests;

/// <summary>
/// A screen's list of pictures is read off its template built in a scratch world: every picture
/// of the tree, hidden parts and alternate faces included, with nothing woken, nothing asked for
/// ahead and nothing left in the real scene.
/// </summary>
public class PicturesOfTests
{
    private sealed class Counter : Component
    {
        public static int Woken;

        protected internal override void Awake() => Woken++;
    }

    [Fact]
    public void TheTemplatesPicturesAreListedWithoutWakingAnythingOrAskingForThem()
    {
        using var scene = new TestScene(dir =>
        {
            foreach (var p in new[] { "A/Shown", "A/Hidden", "A/Ui", "A/Face0", "A/Face1", "A/Nested" }) PngFixture.Write(dir, p, 4, 4);
        });
        var w = scene.World;
        var nested = new Template("Nested", (tw, parent) =>
        {
            var n = tw.Create("Nested", parent);
            n.AddComponent<SpriteRenderer>().Sprite = tw.Resources.LoadSprite("A/Nested");
            n.AddComponent<Counter>();
            return n;
        });
        var template = new Template("Screen", (tw, parent) =>
        {
            var root = tw.Create("Screen", parent);
            root.AddComponent<Counter>();
            root.AddComponent<SpriteRenderer>().Sprite = tw.Resources.LoadSprite("A/Shown");
            var hidden = tw.Create("Hidden", root);
            hidden.AddComponent<SpriteRenderer>().Sprite = tw.Resources.LoadSprite("A/Hidden");
            hidden.SetActive(false);
            tw.Create("Canvas", root).AddComponent<UiImage>().Sprite = tw.Resources.LoadSprite("A/Ui");
            var digit = tw.Create("Digit", root);
            digit.AddComponent<SpriteRenderer>().Sprite = tw.Resources.LoadSprite("A/Face0");
            digit.AddComponent<AlternatePictures>().Sprites = new[] { tw.Resources.LoadSprite("A/Face0"), tw.Resources.LoadSprite("A/Face1"), null };
            tw.Instantiate(nested, root);
            tw.Create("Missing", root).AddComponent<SpriteRenderer>().Sprite = tw.Resources.LoadSprite("A/NotThere");
            return root;
        });
        var wanted = new List<string>();
        w.Resources.SpriteWanted += s => wanted.Add(s.Path);
        var objectsBefore = w.AllObjects().Count();
        Counter.Woken = 0;

        var pictures = w.PicturesOf(template);

        Assert.Equal(new[] { "A/Face0", "A/Face1", "A/Hidden", "A/Nested", "A/Shown", "A/Ui" }, pictures.Order(StringComparer.Ordinal));
        Assert.Equal(0, Counter.Woken);
        Assert.Empty(wanted);
        Assert.Equal(objectsBefore, w.AllObjects().Count());

        // The same template built for real wakes and asks for its pictures as ever.
        w.Instantiate(template);
        Assert.Equal(2, Counter.Woken);
        Assert.Contains("A/Shown", wanted);
    }
}
