/*
 * Pins down UI geometry by building a small scene, setting rectangles or text, and comparing the
 * result with worked numbers. Make supplies the scene and a canvas 640 units wide, and FittedText
 * adds a text object whose height follows its content. The static checks read a rectangle or the
 * wrapped lines straight after set-up. The height-fitting tests step the scene frame by frame,
 * because a fitted height appears at the end of a frame and the order of Update, fitting and
 * waiting routines is what they verify.
 */
using System.Collections;
using System.Numerics;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.Timing;
using PimboJigsaw.Engine.UI;

namespace PimboJigsaw.Engine.Tests;

/// <summary>UI rectangles inside canvases and parents, and text that wraps and sizes its rectangle.</summary>
public class UiLayoutTests
{
    /// <summary>
    /// The canvas is 640 units wide on a screen of 540 x 960 pixels, so one unit is 540 / 640 =
    /// 0.84375 pixels and the height is 960 / 0.84375 = 1137.78 units.
    /// </summary>
    private const float CanvasH = 960f * 640f / 540f; // 1137.78

    /// <summary>
    /// The caller owns the returned scene and must dispose it, which the tests do with a using on
    /// the first tuple element.
    /// </summary>
    private static (TestScene s, GameObject canvas) Make()
    {
        var s = new TestScene();
        var c = s.Create("Canvas");
        c.AddComponent<Canvas>().ReferenceResolution = new Vector2(640f, 960f);
        return (s, c);
    }

    [Fact]
    public void CanvasIsTheReferenceWidthAndAsTallAsTheScreenProportionsGive()
    {
        var (s, c) = Make();
        using var _ = s;
        var canvas = c.GetComponent<Canvas>()!;
        Assert.Equal(640f, canvas.Size.X);
        Assert.Equal(1137.78f, canvas.Size.Y, 2);
        Assert.Equal(0.84375f, canvas.ScaleFactor, 5);

        // Canvas units (y up) to screen pixels (y down).
        var r = canvas.ToScreen(new UiRect(0f, 0f, 640f, 100f));
        // The strip is 100 units high, or 84.375 pixels. It touches the canvas bottom, so with y
        // pointing down its top edge lies at 960 - 84.375.
        Assert.Equal(new UiRect(0f, 960f - 84.375f, 540f, 84.375f), r);
        // The reverse direction: pixel 270 is half the screen width and gives 320 units, and pixel
        // row 0 is the top edge, which is the full canvas height in units.
        Assert.Equal(new Vector2(320f, CanvasH), canvas.FromScreen(new Vector2(270f, 0f)));
    }

    /// <summary>
    /// In the first row the anchor is the canvas centre (320, 568.89), the position moves the pivot
    /// to (330, 588.89), and taking off half of 200 x 100 gives the corner (230, 538.89). Where the
    /// anchors differ on an axis, the size delta is added to the span between them: in the third
    /// row 640 - 40 = 600 wide, starting at 20.
    /// </summary>
    [Theory]
    // anchor min x, y, max x, y, pivot x, y, position x, y, size delta x, y, in a parent (200 x 100 in the middle); expected rect x, y, w, h
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10f, 20f, 200f, 100f, false, 230f, 538.89f, 200f, 100f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 100f, 50f, false, 20f, 1057.78f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -100f, false, 20f, 50f, 600f, 1037.78f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0.5f, 0f, 0f, -20f, 80f, false, 10f, 528.89f, 620f, 80f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 0f, 0f, 50f, 20f, true, 370f, 518.89f, 50f, 20f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -10f, -10f, true, 225f, 523.89f, 190f, 90f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -5f, 0f, 30f, true, 220f, 583.89f, 200f, 30f)]
    public void RectFollowsAnchorsPivotPositionAndSize(
        float aminX, float aminY, float amaxX, float amaxY, float pX, float pY, float posX, float posY, float sdX, float sdY,
        bool inParent, float x, float y, float w, float h)
    {
        var (s, c) = Make();
        using var _ = s;
        var holder = c;
        if (inParent)
        {
            holder = s.Create("Panel", c);
            // Anchors and pivot keep their defaults, and the expected numbers need those to be
            // central: the panel then spans 220 to 420 across and 518.89 to 618.89 up. An item
            // pinned to its lower right corner with a width of 50 therefore starts at 370.
            holder.AddComponent<RectTransform>().SizeDelta = new Vector2(200f, 100f);
        }
        var rt = s.Create("Item", holder).AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(aminX, aminY);
        rt.AnchorMax = new Vector2(amaxX, amaxY);
        rt.Pivot = new Vector2(pX, pY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        rt.SizeDelta = new Vector2(sdX, sdY);
        var r = rt.Rect;
        // One decimal is compared because the expected numbers in the table are themselves rounded
        // to two.
        Assert.Equal(x, r.X, 1);
        Assert.Equal(y, r.Y, 1);
        Assert.Equal(w, r.Width, 1);
        Assert.Equal(h, r.Height, 1);
    }

    [Fact]
    public void RectTransformsBetweenTheObjectAndItsCanvasAreSkippedOverWhenTheyHaveNoRect()
    {
        var (s, c) = Make();
        using var _ = s;
        var group = s.Create("Group", c); // a plain object, no rectangle
        // The group has no rectangle to resolve against, so the stretched item must fill the
        // nearest ancestor that has one, here the whole canvas.
        var rt = s.Create("Item", group).AddComponent<RectTransform>().Stretch();
        Assert.Equal(new UiRect(0f, 0f, 640f, CanvasH), rt.Rect);
    }

    /// <summary>
    /// A Japanese character takes the font size in width, so five fit in 100 units at size 20. In
    /// the row with the full stop, a plain break after five characters would start the second line
    /// with the stop, so the fifth character moves down with it. The small kana row works alike:
    /// the fifth character would fit, but goes down to stay with the small one after it.
    /// </summary>
    [Theory]
    // text, font size, width, lines
    [InlineData("あいうえおかきくけこさしすせそ", 20f, 100f, new[] { "あいうえお", "かきくけこ", "さしすせそ" })]
    [InlineData("the quick brown fox", 20f, 110f, new[] { "the quick", "brown fox" })]
    [InlineData("short", 20f, 110f, new[] { "short" })]
    [InlineData("one\ntwo", 20f, 500f, new[] { "one", "two" })]
    [InlineData("ステージ clear!", 20f, 100f, new[] { "ステージ", "clear!" })]
    [InlineData("supercalifragilistic", 20f, 50f, new[] { "supe", "rcal", "ifra", "gili", "stic" })] // a word wider than the line breaks at its edge
    // closing punctuation and small kana stay with the character before them
    [InlineData("あいうえお。かきく", 20f, 100f, new[] { "あいうえ", "お。かきく" })]
    [InlineData("あいうえお、かきく", 20f, 100f, new[] { "あいうえ", "お、かきく" })]
    [InlineData("あいうえきょう", 20f, 100f, new[] { "あいうえ", "きょう" })]
    [InlineData("prefs.json に、", 20f, 140f, new[] { "prefs.json", "に、" })]
    public void TextWrapsLatinAtSpacesAndJapaneseAnywhere(string text, float size, float width, string[] lines)
    {
        using var s = new TestScene();
        Assert.Equal(lines, TextLayout.Lines(s.World, text, size, width));
    }

    /// <summary>
    /// One line is 20 * 1.5 = 30 units high and holds five Japanese characters in the width of 100.
    /// The starting height of 10 is no multiple of 30, so a rectangle that has not been fitted yet
    /// is easy to tell apart.
    /// </summary>
    private static (UiText text, RectTransform rt) FittedText(TestScene s, GameObject canvas)
    {
        var o = s.Create("Descript", canvas);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(100f, 10f);
        var t = o.AddComponent<UiText>();
        t.FontSize = 20f;
        t.LineSpacing = 1.5f;
        t.FitHeight = true;
        return (t, rt);
    }

    [Fact]
    public void FitHeightGrowsTheRectAtTheEndOfTheFrameNotBefore()
    {
        var (s, c) = Make();
        using var _ = s;
        var (text, rt) = FittedText(s, c);
        var seenInUpdate = new List<float>();
        // The recorder reads the height during Update, before the fitting of the same frame, while
        // the assertions after each Step read it afterwards.
        s.Create("Setter").AddComponent(new Recorder(new List<string>(), "set")
        {
            OnUpdate = self =>
            {
                if (s.World.FrameCount == 2) text.Text = "あいうえおかきくけこさしすせそ";
                seenInUpdate.Add(rt.Rect.Height);
            },
        });
        s.Step(); // frame 1: empty text, one empty line
        Assert.Equal(30f, rt.Rect.Height, 3);
        s.Step(); // frame 2: the text arrives in Update; the height follows at the end of that frame
        // Frame 1 sees the starting height of 10. Frame 2 still sees 30, the fit of the empty
        // text, although the new text was set just before the reading.
        Assert.Equal(new[] { 10f, 30f }, seenInUpdate);
        // Fifteen characters at five to a line make three lines, and 3 * 30 = 90.
        Assert.Equal(90f, rt.Rect.Height, 3);
        Assert.Equal(90f, text.PreferredHeight, 3);
    }

    [Fact]
    public void RoutineWaitingForTheEndOfTheFrameSeesTheFittedHeight()
    {
        var (s, c) = Make();
        using var _ = s;
        var (text, rt) = FittedText(s, c);
        // This frame fits the empty text, so the height taken as the start is 30 and not the
        // initial 10.
        s.Step();
        var start = rt.Rect.Height;
        var seen = new List<float>();
        IEnumerator Show()
        {
            text.Text = "あいうえおかきくけこ";
            seen.Add(rt.Rect.Height);
            // The routine resumes in the same frame, after the fitting has run, so the second
            // reading differs from the first without another Step.
            yield return WaitEndOfFrame.Instance;
            seen.Add(rt.Rect.Height);
        }
        s.Create("Panel").AddComponent(new Recorder(new List<string>(), "p")
        {
            OnUpdate = self =>
            {
                // One frame has already run and two more follow, so this condition holds once, in
                // the last of them. Both readings must therefore come from frame 3.
                if (s.World.FrameCount == 3) self.StartRoutine(Show());
            },
        });
        s.Step(2);
        // The first value shows that setting the text does not resize at once; the second is two
        // lines of 30.
        Assert.Equal(new[] { start, 60f }, seen);
    }

    [Fact]
    public void FitHeightLeavesVerticallyStretchedRectsAlone()
    {
        var (s, c) = Make();
        using var _ = s;
        var (text, rt) = FittedText(s, c);
        rt.AnchorMin = new Vector2(0.5f, 0f);
        rt.AnchorMax = new Vector2(0.5f, 1f);
        // With the vertical anchors at 0 and 1 this is an offset from the parent's height, not a
        // height: the rectangle is 1137.78 - 100 = 1037.78 high. Writing the fitted 90 here would
        // make it taller than the canvas.
        rt.SizeDelta = new Vector2(100f, -100f);
        text.Text = "あいうえおかきくけこさしすせそ";
        s.Step();
        Assert.Equal(-100f, rt.SizeDelta.Y);
    }
}
