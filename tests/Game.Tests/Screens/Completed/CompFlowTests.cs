/*
 * Plays through the completed-picture view and the two share buttons with taps on a hosted game,
 * starting from stored progress or from a stage played to its result. Between taps the tests step
 * the host's clock past the fade and the share delay. They then check which screens are still
 * alive, what reached the share sheet, and whether the static CmnMng.processFlag is still held.
 */
namespace PimboJigsaw.Game.Tests;

/// <summary>The completed picture and the shares, reached the way a player reaches them.</summary>
public class CompFlowTests
{
    private static string? PictureShown(GameObject view) => view.FindChild("CompImg")!.GetComponent<SpriteRenderer>()!.Sprite?.Path;

    [Theory]
    [InlineData("Easy", 2)]
    [InlineData("Easy", 0)]
    [InlineData("Hard", 4)]
    public void ACompletedTileOpensItsOwnPictureOverTheSelection(string level, int stage)
    {
        // Three stages cleared, so a view showing some other cleared stage's picture is caught.
        using var host = Start(stored: p =>
        {
            p.SetInt(PrefKeys.Complete("Easy", 0), 1);
            p.SetInt(PrefKeys.Complete("Easy", 2), 1);
            p.SetInt(PrefKeys.Complete("Hard", 4), 1);
        });
        host.Tap("StartBtn");
        if (level == "Hard") host.Tap("NextBtn");
        var select = Screen(host, "SelectScreen")!;
        // The selection stays active under the view, so the later checks can tell a covered screen
        // from a closed one.
        host.Tap(Tile(host, level, stage).GameObject.FindChild("CompBtn")!);

        var view = Screen(host, "CompScreen")!;
        Assert.Equal($"ComptImg/{level}{stage}", PictureShown(view));
        Assert.True(select.ActiveSelf);

        // While the view is up, presses land on it, never on the tiles below.
        host.StepSeconds(0.5f);
        // Aimed at a point in the world rather than at the tile's button, so whatever lies on top
        // there takes the press. Only 0.5 seconds of the one-second fade have passed, so it does
        // not close the view either.
        TapAtWorld(host, Tile(host, level, stage).GameObject.FindChild("ImgBtn")!.GetComponent<BoxCollider2D>()!.WorldCentre);
        Assert.Null(Screen(host, "PuzzleScreen"));
        // 0.5 + 0.6 = 1.1 seconds, past the fade, so the next tap closes the view.
        host.StepSeconds(0.6f);
        host.Tap(view);
        Assert.True(view.IsDestroyed);
        Assert.True(select.ActiveSelf);
        Assert.Null(Screen(host, "PuzzleScreen"));
        // The setup stored completion flags but no score, and the tile still reads 9999 after the
        // visit.
        Assert.Equal("9999", TileShows(host, level, stage));
    }

    [Fact]
    public void TheResultsFrameShowsTheStageJustClearedAndItsShareSharesThePicture()
    {
        using var host = Start();
        var result = PlayToResult(host, "Hard", 4, score: 321f);
        host.Tap("Frame");
        var view = Screen(host, "CompScreen")!;
        Assert.Equal("ComptImg/Hard4", PictureShown(view));

        // A press where the result's way back lies does nothing while the view is up.
        TapAtWorld(host, result.FindChild("MenuBtn")!.GetComponent<BoxCollider2D>()!.WorldCentre);
        Assert.False(result.IsDestroyed);

        // The view's share button takes taps only once the one-second fade is over.
        host.StepSeconds(1.1f);
        host.Tap("CompShareBtn");
        host.StepSeconds(0.6f);
        var (message, _, image) = Assert.Single(host.ShareSheet.Shared);
        Assert.Equal("ピムボのジグソーパズル完成！ #もりのピムボ #Pimbo #PimboJigsaw", message);
        Assert.Equal(host.Platform.Paths.Data + "/screenshotC.png", image);
        Assert.False(CmnMng.processFlag);
        Assert.False(view.IsDestroyed);
        Assert.False(result.IsDestroyed);
    }

    /// <summary>
    /// The platform decides the folder of the shared image: the cache path on iPhone, the data path
    /// otherwise.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Other, false)]
    [InlineData(RuntimePlatform.IPhone, true)]
    public void TheResultsShareButtonSharesTheClearedStageAndReleasesTheLock(RuntimePlatform platform, bool inCache)
    {
        using var culture = new ShareFixtures.CultureScope("en-US");
        using var host = Start(platform);
        // The message counts stages from 1 and rounds to two decimals: stage 0 reads as ステージ1, and
        // 83.456 as 83.46.
        PlayToResult(host, "Easy", 0, score: 83.456f);
        Assert.True(CmnMng.processFlag);
        host.Tap("ShareBtn");
        // The two steps bracket the half-second delay: nothing is shared at 0.4 seconds, and the
        // share is there by 0.55.
        host.StepSeconds(0.4f);
        Assert.Empty(host.ShareSheet.Shared);
        host.StepSeconds(0.15f);
        var (message, link, image) = Assert.Single(host.ShareSheet.Shared);
        Assert.Equal("ピムボのジグソーパズル【かんたんステージ1】を83.46秒でクリア！ #もりのピムボ #Pimbo #PimboJigsaw", message);
        Assert.Equal(GameSettings.Defaults[GameSettings.ShareLink], link);
        Assert.Equal((inCache ? host.Platform.Paths.Cache : host.Platform.Paths.Data) + "/screenshotR.png", image);
        Assert.False(CmnMng.processFlag);
    }

    [Fact]
    public void LeavingTheResultWithinHalfASecondOfShareSharesNothing()
    {
        using var host = Start();
        PlayToResult(host, "Easy", 1);
        host.Tap("ShareBtn");
        // Leaving destroys the result before the delay ends, and the pending share goes with it.
        // The lock is released on the share's path, so here it stays set.
        host.Tap("MenuBtn");
        Assert.Null(Screen(host, "ResultScreen"));
        host.StepSeconds(1f);
        Assert.Empty(host.ShareSheet.Shared);
        Assert.True(CmnMng.processFlag);
    }
}
