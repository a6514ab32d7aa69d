using System.Numerics;
using PimboJigsaw.Desktop.Window;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>The game's screen fitted into any window, and pointer positions mapped back to it.</summary>
public class LetterboxTests
{
    [Theory]
    // window w, h -> scale, bar left, bar top
    [InlineData(540, 960, 1f, 0f, 0f)]
    [InlineData(1080, 1920, 2f, 0f, 0f)]
    [InlineData(1280, 960, 1f, 370f, 0f)]     // wide: bars left and right
    [InlineData(540, 1200, 1f, 0f, 120f)]     // tall: bars above and below
    [InlineData(270, 1000, 0.5f, 0f, 260f)]
    public void TheScreenIsScaledToFitAndCentred(int ww, int wh, float scale, float left, float top)
    {
        var box = Letterbox.Fit(ww, wh, 540, 960);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(left, box.OffsetX, 3);
        Assert.Equal(top, box.OffsetY, 3);
        // The game's corners land on the picture's corners.
        Assert.Equal(new Vector2(0f, 0f), box.ToGame(new Vector2(left, top)));
        var far = box.ToGame(new Vector2(left + 540 * scale, top + 960 * scale));
        Assert.Equal(540f, far.X, 3);
        Assert.Equal(960f, far.Y, 3);
    }

    [Fact]
    public void APointOnABarIsNotOnTheGameButStillMaps()
    {
        var box = Letterbox.Fit(1280, 960, 540, 960);
        Assert.False(box.Covers(new Vector2(100f, 480f)));
        Assert.True(box.Covers(new Vector2(640f, 480f)));
        Assert.Equal(new Vector2(270f, 480f), box.ToGame(new Vector2(640f, 480f)));
        Assert.Equal(new Vector2(-270f, 480f), box.ToGame(new Vector2(100f, 480f)));
        Assert.Equal(new Vector2(640f, 480f), box.ToWindow(new Vector2(270f, 480f)));
    }

    [Fact]
    public void AMinimisedWindowDoesNotDivideByZero()
    {
        var box = Letterbox.Fit(0, 0, 540, 960);
        Assert.True(float.IsFinite(box.ToGame(new Vector2(10f, 10f)).X));
    }
}
