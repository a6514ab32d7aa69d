/*
 * Checks the placing of what the screens show, using world bounds and not rendered images.
 * AssertLaidOut takes one open screen, tests its buttons against the visible area and against each
 * other, and then tests its pictures against the edges. The tests open the screens by tapping
 * through the game and call it for each page. A further test compares sorting orders, so that a
 * screen opened over another is drawn above it.
 */
namespace PimboJigsaw.Game.Tests;

/// <summary>
/// Every screen as drawn on the 9:16 screen: its buttons lie apart from each other and inside the
/// visible area, and its pictures are not cut off at the edges.
/// </summary>
public class FlowLayoutTests
{
    /// <summary>
    /// Half the width and half the height in world units around the origin: the visible area is 6.4
    /// x 11.38, which is 9:16.
    /// </summary>
    private static readonly Vector2 Visible = new(3.2f, 5.69f);

    /// <summary>Boxes that are meant to lie over another: the cleared badge on its own picture.</summary>
    private static bool Intended(BoxCollider2D a, BoxCollider2D b) =>
        (a.Name, b.Name) is ("CompBtn", "ImgBtn") or ("ImgBtn", "CompBtn") && a.GameObject.Parent == b.GameObject.Parent;

    /// <summary>
    /// Objects named in fullScreen are left out of both the button and the picture checks, since a
    /// background or sheet of paper may reach past the edges.
    /// </summary>
    internal static void AssertLaidOut(GameHost host, GameObject screen, params string[] fullScreen)
    {
        // A box counts as a button when it can be tapped and its object has some component besides
        // boxes and sprite renderers. A bare box that carries no behaviour is left out.
        var buttons = screen.SelfAndDescendants()
            .Where(o => o.ActiveInHierarchy && !fullScreen.Contains(o.Name))
            .SelectMany(o => o.GetComponents<BoxCollider2D>())
            .Where(b => b.Tappable && b.GameObject.GetComponents<Component>().Any(c => c is not BoxCollider2D and not SpriteRenderer))
            .ToList();
        // Without a button the loops below would have nothing to check and the test would pass for
        // an empty screen.
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var (min, max) = b.WorldBounds();
            Assert.True(min.X >= -Visible.X && max.X <= Visible.X && min.Y >= -Visible.Y && max.Y <= Visible.Y, $"{b.Name} reaches off the screen: {min} {max}");
        }
        for (var i = 0; i < buttons.Count; i++)
        {
            for (var j = i + 1; j < buttons.Count; j++)
            {
                // The exception needs a common parent, so a badge that lies over the picture of a
                // neighbouring tile still fails.
                if (Intended(buttons[i], buttons[j])) continue;
                Assert.False(buttons[i].Overlaps(buttons[j]), $"{buttons[i].Name} and {buttons[j].Name} overlap");
            }
        }
        var shown = screen.SelfAndDescendants()
            .Where(o => o.ActiveInHierarchy && !fullScreen.Contains(o.Name))
            .Select(o => o.GetComponent<SpriteRenderer>())
            .Where(r => r is { Enabled: true, Sprite: not null });
        foreach (var r in shown)
        {
            var o = r!.GameObject;
            var scale = o.LossyScale;
            var size = r.Sprite!.WorldSize;
            // A mirrored picture has a negative scale, which would give a negative half size and
            // let it pass at the edge.
            var half = new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y)) / 2f;
            // A sprite's pivot need not be its middle, so the offset is applied in local space
            // before the centre is measured.
            var c3 = o.TransformPoint(new Vector3(r.Sprite.CentreOffset, 0f));
            var c = new Vector2(c3.X, c3.Y);
            // The margin of 0.01 lets a picture that exactly fills the width pass despite
            // rounding.
            Assert.True(MathF.Abs(c.X) + half.X <= Visible.X + 0.01f && MathF.Abs(c.Y) + half.Y <= Visible.Y + 0.01f, $"{o.Name} is cut off at the screen's edge");
        }
    }

    [Fact]
    public void TitleHowtoAndSelectionButtonsLieApartOnTheScreen()
    {
        using var host = Start();
        AssertLaidOut(host, Screen(host, "TitleScreen")!, "Background");

        host.Tap("HowtoBtn");
        var howto = Screen(host, "HowtoScreen")!;
        for (var page = 0; page < HowtoScreen.PageCount; page++)
        {
            // Only the top page's buttons can be reached; check it with the ones under it hidden.
            for (var p = 0; p < HowtoScreen.PageCount; p++) howto.FindChild("Page" + p)!.SetActive(p == page);
            AssertLaidOut(host, howto, "Paper");
        }
        host.World.Destroy(howto);

        host.Tap("StartBtn");
        AssertLaidOut(host, Screen(host, "SelectScreen")!, "Background");
        host.Tap("NextBtn");
        AssertLaidOut(host, Screen(host, "SelectScreen")!, "Background");
    }

    [Fact]
    public void EveryScreenSitsAboveTheOneItIsOpenedOver()
    {
        // Lowest looks at active objects, while Highest below includes hidden ones, so a part of
        // the lower screen that is shown later is covered too.
        int Lowest(GameHost h, string screen) => Screen(h, screen)!.SelfAndDescendants().Where(o => o.ActiveInHierarchy)
            .Select(o => o.GetComponent<SpriteRenderer>()).Where(r => r != null).Min(r => r!.SortingOrder);
        int Highest(GameHost h, string screen) => Screen(h, screen)!.SelfAndDescendants()
            .Select(o => o.GetComponent<SpriteRenderer>()).Where(r => r != null).Max(r => r!.SortingOrder);

        using var host = Start();
        var titleTop = Highest(host, "TitleScreen");
        host.Tap("HowtoBtn");
        // The comparison is strict, because equal orders would leave it open which screen is drawn
        // on top.
        Assert.True(Lowest(host, "HowtoScreen") > titleTop);
        host.Tap("TopBtn");
        host.Tap("StartBtn");
        Assert.True(Lowest(host, "SelectScreen") > titleTop);
        Assert.True(Highest(host, "SelectScreen") < 200, "the puzzle draws from 200 up");
    }
}
