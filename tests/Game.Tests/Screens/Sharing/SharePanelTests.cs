/*
 * Runs the game's own share panel on a started game host: when a share falls back to it, what it
 * draws, and what its copy, folder and close buttons do. The tests open it through
 * SharePanel.Open, or through ShareRoutines.Offer where the share sheet's answer matters, and step
 * a frame before reading or tapping it. Results are then read from the draw list, from the panel
 * itself or from the recording share sheet, clipboard and folder opener of the host.
 */
using static PimboJigsaw.Game.Tests.ShareFixtures;

namespace PimboJigsaw.Game.Tests;

public class SharePanelTests
{
    /// <summary>
    /// The text ResultMessage gives for Easy, stage index 0 and 83.456 seconds under en-US, held
    /// here as a fixed input so that the panel tests don't hang on the formatting.
    /// </summary>
    private const string Message = "ピムボのジグソーパズル【かんたんステージ1】を83.46秒でクリア！ #もりのピムボ #Pimbo #PimboJigsaw";
    private const string Link = "https://pimbo.pimbo-forest.example/jigsaw/";

    /// <summary>A real picture file where a capture would have written it.</summary>
    private static string Picture(GameHost host, string asset = "ComptImg/Easy0", string name = "screenshotR.png")
    {
        // Calling this again with another asset overwrites the same path, which is how the last
        // test puts new content behind an unchanged file name.
        var path = Path.Combine(host.Platform.Paths.Data, name);
        File.Copy(host.World.Resources.FileOf(asset, ".png"), path, overwrite: true);
        return path;
    }

    private static RecordingClipboard Clipboard(GameHost host) => (RecordingClipboard)host.Platform.Clipboard;

    private static UiText ShownText(GameHost host) => host.Find("ShareText")!.GetComponent<UiText>()!;

    private static UiImage ShownPicture(GameHost host) => host.Find("SharePicture")!.GetComponent<UiImage>()!;

    [Theory]
    [InlineData(ShareOutcome.Handed, false)]
    [InlineData(ShareOutcome.NoShareSheet, true)]
    public void TheGameOffersItsOwnPanelOnlyWhereTheSystemHasNoShareSheet(ShareOutcome outcome, bool panel)
    {
        using var host = TestGame.Start();
        host.ShareSheet.Outcome = outcome;
        var path = Picture(host);
        ShareRoutines.Offer(host.World, Message, Link, path);
        host.Step();
        // The sheet is asked exactly once in both cases, also where it answers NoShareSheet, so
        // the panel comes after the attempt and doesn't replace it.
        Assert.Equal([(Message, Link, path)], host.ShareSheet.Shared);
        Assert.Equal(panel, host.World.FindComponent<SharePanel>() != null);
    }

    [Fact]
    public void PanelShowsThePictureAndTheShareText()
    {
        using var host = TestGame.Start();
        var path = Picture(host);
        SharePanel.Open(host.World, Message, Link, path);
        host.Step();

        // On screen a newline parts message and link; the clipboard text checked further down uses
        // a tab instead.
        Assert.Equal(Message + "\n" + Link, ShownText(host).Text);
        var picture = ShownPicture(host);
        Assert.Equal(path, picture.Sprite?.File);
        Assert.Equal((1000, 1250), (picture.Sprite!.Width, picture.Sprite.Height));
        var draw = host.World.BuildDrawList();
        var image = Assert.Single(draw.Images, i => i.ObjectName == "SharePicture");
        // 1000 / 1250 is 0.8, and the drawn rectangle has to keep that ratio to three decimals, so
        // the picture may be scaled but not stretched.
        Assert.Equal(1000f / 1250f, image.Rect.Width / image.Rect.Height, 3);
        var lines = draw.Texts.Where(t => t.ObjectName == "ShareText").Select(t => t.Text).ToList();
        Assert.True(lines.Count >= 2, "the text wraps onto several lines");
        // A wrap may swallow the space it breaks at, so spaces are taken out of both sides before
        // comparing. The last line is left out because the link has to stand there alone and
        // unbroken.
        Assert.Equal(Message.Replace(" ", ""), string.Concat(lines.Take(lines.Count - 1)).Replace(" ", ""));
        Assert.Equal(Link, lines[^1]);
        var card = Assert.Single(draw.Images, i => i.ObjectName == "ShareCard").Rect;
        foreach (var t in draw.Texts.Where(t => t.ObjectName == "ShareText"))
        {
            Assert.InRange(t.Position.X, card.X, card.X + card.Width);
            // The right edge is the line's start plus its width as measured at the drawn font
            // size; checking it as well as the start catches a line that runs out over the card.
            Assert.InRange(t.Position.X + host.Platform.TextMeasurer.Width(t.Text, t.FontPixels), card.X, card.X + card.Width);
        }
    }

    /// <summary>
    /// With an empty link the copied text is the bare message, with no tab left at its end.
    /// </summary>
    [Theory]
    [InlineData(Link, Message + "\t" + Link)]
    [InlineData("", Message)]
    public void CopyPutsTheExactShareTextOnTheClipboard(string link, string expected)
    {
        using var host = TestGame.Start();
        SharePanel.Open(host.World, Message, link, Picture(host));
        host.Step();
        Assert.Null(Clipboard(host).Text);
        host.Tap("ShareCopyBtn");
        Assert.Equal(expected, Clipboard(host).Text);
        Assert.NotNull(host.Find("SharePanel"));
    }

    [Fact]
    public void FolderButtonOpensTheFolderThatHoldsThePicture()
    {
        using var host = TestGame.Start(RuntimePlatform.IPhone, seed: 1);
        // The picture lies in the cache folder here, not in the data folder the Picture helper
        // uses, so a button tied to the data folder would fail.
        var path = Path.Combine(host.Platform.Paths.Cache, "screenshotC.png");
        File.Copy(host.World.Resources.FileOf("ComptImg/Hard1", ".png"), path);
        SharePanel.Open(host.World, ShareRoutines.CompletedMessage(TestTexts.Ja), Link, path);
        host.Step();
        host.Tap("ShareFolderBtn");
        Assert.Equal(new[] { host.Platform.Paths.Cache }, ((RecordingFolderOpener)host.Platform.FolderOpener).Opened);
    }

    [Theory]
    [InlineData("ja", "フォルダをひらけませんでした。")]
    [InlineData("en", "The folder couldn't be opened.")]
    public void WithoutAFileManagerThePanelShowsTheFoldersPathAndCopiesIt(string lang, string said)
    {
        using var host = TestGame.Start(RuntimePlatform.Other, seed: 1, language: lang);
        ((RecordingFolderOpener)host.Platform.FolderOpener).Fails = true;
        var path = Path.Combine(host.Platform.Paths.Cache, "screenshotC.png");
        File.Copy(host.World.Resources.FileOf("ComptImg/Hard1", ".png"), path);
        SharePanel.Open(host.World, ShareRoutines.CompletedMessage(TestTexts.Ja), Link, path);
        host.Step();
        host.Tap("ShareFolderBtn");
        host.Step();
        var panel = host.World.FindComponents<SharePanel>().Single();
        Assert.True(panel.ShowsFolderPath);
        // One tap does both things when the opener fails: the path goes to the clipboard and also
        // replaces the share text on the panel.
        Assert.Equal(host.Platform.Paths.Cache, Clipboard(host).Text);
        Assert.StartsWith(said, panel.Text!.Text);
        Assert.EndsWith("\n" + host.Platform.Paths.Cache, panel.Text.Text);
        // The copy button still copies the share text.
        host.Tap("ShareCopyBtn");
        Assert.Equal(panel.ShareText, Clipboard(host).Text);
    }

    [Fact]
    public void WithoutAPictureThePanelSharesTextOnly()
    {
        using var host = TestGame.Start();
        SharePanel.Open(host.World, Message, Link, "");
        host.Step();
        // An empty path means no picture: no image is drawn, and the folder button can't be
        // tapped, which the driver reports by throwing.
        Assert.DoesNotContain(host.World.BuildDrawList().Images, i => i.ObjectName == "SharePicture");
        Assert.Throws<DriveException>(() => host.Tappable("ShareFolderBtn"));
        host.Tap("ShareCopyBtn");
        Assert.Equal(Message + "\t" + Link, Clipboard(host).Text);
    }

    [Fact]
    public void CopyAnswersForAMomentThatTheTextWasCopied()
    {
        using var host = TestGame.Start();
        SharePanel.Open(host.World, Message, Link, "");
        host.Step();
        var panel = host.World.FindComponent<SharePanel>()!;
        var button = panel.CopyImage!;
        var copy = button.Sprite;
        Assert.NotNull(copy);
        Assert.False(panel.ShowsCopied);
        host.Tap("ShareCopyBtn");
        Assert.True(panel.ShowsCopied);
        Assert.Same(panel.CopiedSprite, button.Sprite);
        Assert.NotSame(copy, button.Sprite);
        // Steps 0.1 s beyond the limit, so the check doesn't depend on a frame landing exactly on
        // it.
        host.StepSeconds(SharePanel.CopiedSeconds + 0.1f);
        Assert.False(panel.ShowsCopied);
        // Compared by reference: the very sprite the button had before the tap has to come back.
        Assert.Same(copy, button.Sprite);
        // Copied again, it answers again.
        host.Tap("ShareCopyBtn");
        Assert.Same(panel.CopiedSprite, button.Sprite);
    }

    [Fact]
    public void CloseRemovesThePanelAndTheGameTakesTapsAgain()
    {
        using var host = TestGame.Start();
        var below = ButtonBelow(host, Vector2.Zero);
        SharePanel.Open(host.World, Message, Link, Picture(host));
        host.Step();
        var centre = host.World.Camera.WorldToScreen(Vector2.Zero);
        TapAtScreen(host, centre);
        // The button below lies at this same point, so a count of 0 shows that the panel took the
        // tap. The same tap after closing gives 1, which proves that the button could be reached.
        Assert.Equal(0, below.Releases);

        host.Tap("ShareCloseBtn");
        Assert.Null(host.Find("SharePanel"));
        Assert.DoesNotContain(host.World.BuildDrawList().Images, i => i.ObjectName.StartsWith("Share", StringComparison.Ordinal));
        TapAtScreen(host, centre);
        Assert.Equal(1, below.Releases);
    }

    [Fact]
    public void ASecondShareShowsTheNewPictureInOnePanel()
    {
        // The screenshot file is rewritten by every share of its kind; the panel must not show
        // the earlier picture.
        using var host = TestGame.Start();
        var path = Picture(host);
        SharePanel.Open(host.World, Message, Link, path);
        host.Step();
        var first = ShownPicture(host).Sprite!;

        // Same file name, other content: this picture is 440 by 80 where the first was 1000 by
        // 1250, so the size tells which one the panel shows.
        Picture(host, "Comp/Hint");
        SharePanel.Open(host.World, ShareRoutines.CompletedMessage(TestTexts.Ja), Link, path);
        host.Step();
        Assert.Single(host.World.FindAll("SharePanel"));
        var second = ShownPicture(host).Sprite!;
        Assert.Equal((440, 80), (second.Width, second.Height));
        // Both sprites come from one file, so their Path values have to differ for the second not
        // to be mistaken for the first.
        Assert.NotEqual(first.Path, second.Path);
        Assert.Equal(ShareRoutines.CompletedMessage(TestTexts.Ja) + "\n" + Link, ShownText(host).Text);
    }
}
