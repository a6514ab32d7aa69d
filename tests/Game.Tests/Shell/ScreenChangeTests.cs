/*
 * Drives a headless game through quick double clicks and the Escape key, and checks which screen,
 * panel or puzzle is up afterwards. Both test classes start the game through TestGame, queue raw
 * input on the world and step frames so that the game takes it in. The click tests wait until
 * presses are accepted, click, and press again at the same point 0.1 s later to see whether that
 * press lands on anything. The key tests open screens by tapping and then close them one Escape at
 * a time. Static game state such as GmMng.startFlag, GmMng.Score and SlctMng.StageLv is read
 * directly, so these tests rely on running one after another.
 */
using System.Numerics;
using PimboJigsaw.Engine.Hosting;
using PimboJigsaw.Engine.Input;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Screens.Completed;
using PimboJigsaw.Game.Screens.Puzzle;
using PimboJigsaw.Game.Screens.Sharing;
using PimboJigsaw.Game.Service;
using PimboJigsaw.Game.Shell;

namespace PimboJigsaw.Game.Tests;

/// <summary>
/// A double click on a button that changes the screen: the second click must not act on what the
/// new screen (or the one seen again) has under the pointer.
/// </summary>
public class ScreenChangeTests
{
    /// <summary>
    /// Presses and releases at a screen point, one frame for each. Unlike TestGame.TapAtScreen it
    /// doesn't wait until presses are accepted again, so a click made too soon after a screen
    /// change can be dropped, which is what these tests measure.
    /// </summary>
    private static void Click(GameHost host, Vector2 screen)
    {
        host.World.Pointer.QueueMove(screen);
        host.World.Pointer.QueueDown(screen);
        host.Step();
        host.World.Pointer.QueueUp(screen);
        host.Step();
    }

    /// <summary>
    /// Two clicks on the named button 0.1 s apart, the way a double click comes; gives what the
    /// second press landed on (null: nothing).
    /// </summary>
    private static GameObject? DoubleClick(GameHost host, string button) => DoubleClick(host, button, out _);

    /// <summary>
    /// Does the work for the overload above and also gives the point in at, so that a caller can
    /// look up what lies there or click it again. The point is worked out before the first click,
    /// because the button may be gone after it.
    /// </summary>
    private static GameObject? DoubleClick(GameHost host, string button, out Vector2 at)
    {
        // Without this wait the first click itself could fall in the hold-off after an earlier
        // screen change, and the second would then be the one that works the button.
        host.Run(host.Driver.WaitForPresses());
        at = host.Driver.ScreenPointOf(host.Tappable(button));
        Click(host, at);
        host.StepSeconds(0.1f);
        // No move is queued, since the pointer still rests where the first click left it.
        host.World.Pointer.QueueDown(at);
        host.Step();
        // Read while the press is still held, before the release is queued.
        var landed = host.World.Pointer.PressedObject;
        host.World.Pointer.QueueUp(at);
        host.Step();
        return landed;
    }

    /// <summary>
    /// Plays from the title through the selection into a puzzle, and fails here if none is running,
    /// so that a test doesn't go on from the wrong screen. Only "Hard" turns to the next level; any
    /// other text keeps the level the selection opens with.
    /// </summary>
    private static GameHost InPuzzle(string level = "Easy")
    {
        var host = TestGame.Start();
        host.Tap("StartBtn");
        if (level == "Hard") host.Tap("NextBtn");
        host.Tap("ImgBtn", 2);
        Assert.NotNull(GmMng.Running(host.World));
        return host;
    }

    [Fact]
    public void ADoubleClickOnTheMenusYesDoesNotStartTheStageUnderIt()
    {
        // Opens the puzzle's menu and leaves by its YesBtn, which brings back the selection with a
        // tile right under the pointer.
        using var host = InPuzzle();
        host.Tap("MenuBtn");
        Assert.Null(DoubleClick(host, "YesBtn", out var at));
        // The selection is back, and the tile under the button was not taken.
        Assert.Null(GmMng.Running(host.World));
        Assert.True(FlowHelpers.Screen(host, "SelectScreen")!.ActiveSelf);
        // Shows that a tile does lie under the click point. Without this the null above would
        // prove nothing, as the second press might simply have hit an empty spot.
        var under = host.World.Pointer.TopmostBoxAt(host.World.Camera.ScreenToWorld(at));
        Assert.Equal("ImgBtn", under?.GameObject.Name);
        // A click a moment later is the player's own choice, and it counts.
        host.StepSeconds(AppearGuard.HoldOffSeconds);
        // Uses the raw Click, which has no wait of its own, at the same point. That the stage now
        // starts shows that only the time since the screen change made the difference.
        Click(host, at);
        Assert.NotNull(GmMng.Running(host.World));
    }

    // The button that changes the screen, and what its second click would have done had it landed.
    public static TheoryData<string> Changes => new()
    {
        "title start: the selection appears",
        "title how-to: the how-to screen appears",
        "how-to next: the second page would skip to the third",
        "selection level arrow: the other level appears",
        "tile: the puzzle appears",
        "pause: the pause panel appears",
        "pause panel resume: the pause button lies under nothing, the puzzle is seen again",
        "result select: the selection is seen again",
    };

    /// <summary>
    /// Runs one row of Changes per case: go to the button, double click it, check that the second
    /// press hit nothing and that the first one did its work. The row's text is also the case
    /// label, so the two must be changed together; a row without a case throws.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void TheSecondClickOfADoubleClickReachesNothingAfterAScreenChange(string change)
    {
        using var host = TestGame.Start();
        switch (change)
        {
            case "title start: the selection appears":
                Assert.Null(DoubleClick(host, "StartBtn"));
                // Exactly one selection screen: the first click made it, and no second one was
                // added.
                Assert.Single(host.World.FindAll("SelectScreen"));
                break;
            case "title how-to: the how-to screen appears":
                Assert.Null(DoubleClick(host, "HowtoBtn"));
                Assert.Single(host.World.FindAll("HowtoScreen"));
                Assert.True(host.Find("Page0")!.ActiveSelf);
                break;
            case "how-to next: the second page would skip to the third":
                host.Tap("HowtoBtn");
                Assert.Null(DoubleClick(host, "NextBtn"));
                // Hidden pages are searched too, so a page can be found and then asked whether it
                // is shown. Page1 on and Page2 off means the pages moved by exactly one.
                Assert.True(host.World.FindAll("Page1", includeInactive: true).Single().ActiveSelf);
                Assert.False(host.World.FindAll("Page2", includeInactive: true).Single().ActiveSelf);
                break;
            case "selection level arrow: the other level appears":
                host.Tap("StartBtn");
                Assert.Null(DoubleClick(host, "NextBtn"));
                Assert.Equal(Levels.Hard, SlctMng.StageLv);
                break;
            case "tile: the puzzle appears":
            {
                host.Tap("StartBtn");
                Assert.Null(DoubleClick(host, "ImgBtn"));
                Assert.NotNull(GmMng.Running(host.World));
                Assert.Single(host.World.FindAll("PuzzleScreen"));
                break;
            }
            case "pause: the pause panel appears":
            {
                host.Tap("StartBtn");
                host.Tap("ImgBtn");
                Assert.Null(DoubleClick(host, "PauseBtn"));
                Assert.True(host.Find("PausePanel")!.ActiveSelf);
                // The flag is false while the pause panel is up; the resume case below expects it
                // to be true again.
                Assert.False(GmMng.startFlag);
                break;
            }
            case "pause panel resume: the pause button lies under nothing, the puzzle is seen again":
            {
                host.Tap("StartBtn");
                host.Tap("ImgBtn");
                host.Tap("PauseBtn");
                Assert.Null(DoubleClick(host, "CloseBtn"));
                Assert.Null(host.Find("PausePanel"));
                // Had the second press reached the pause button, the puzzle would be paused again
                // and this flag false, as in the case above.
                Assert.True(GmMng.startFlag);
                break;
            }
            case "result select: the selection is seen again":
                FlowHelpers.PlayToResult(host, "Easy", 1);
                host.StepSeconds(1f);
                Assert.Null(DoubleClick(host, "MenuBtn"));
                Assert.Null(GmMng.Running(host.World));
                Assert.Null(FlowHelpers.Screen(host, "ResultScreen"));
                break;
            default:
                // Makes a row whose text matches no case fail instead of passing without a check.
                throw new ArgumentException(change);
        }
    }
}

/// <summary>Escape on a desktop closes what is on top and goes back; it never quits or skips the result.</summary>
public class BackKeyTests
{
    /// <summary>
    /// Sends one Escape and steps one frame, so a single call stands for a single step back. Where
    /// closing takes longer, the caller steps on before it looks.
    /// </summary>
    private static void Escape(GameHost host)
    {
        host.World.Keys.Queue(Key.Escape);
        host.Step();
    }

    [Fact]
    public void FromTheHowtoPagesBackStepsAPageAtATimeAndThenClosesThem()
    {
        // Two taps on NextBtn lead from the first page to Page2, so it takes three Escapes to get
        // out: to Page1, to the first page, and then out of the screen.
        using var host = TestGame.Start();
        host.Tap("HowtoBtn");
        host.Tap("NextBtn");
        host.Tap("NextBtn", 0);
        Assert.True(host.World.FindAll("Page2").Any());
        Escape(host);
        Assert.False(host.World.FindAll("Page2").Any());
        Assert.True(host.World.FindAll("Page1").Any());
        Escape(host);
        Assert.False(host.World.FindAll("Page1").Any());
        Escape(host);
        // Hidden objects are included, so this shows that the screen was removed and not just
        // switched off.
        Assert.Empty(host.World.FindAll("HowtoScreen", includeInactive: true));
        // On the bare title nothing is left to close, and the game goes on.
        Escape(host);
        Assert.False(host.World.QuitRequested);
        Assert.NotNull(host.Find("StartBtn"));
    }

    [Fact]
    public void InAPuzzleBackOpensTheMenuClosesItAndResumesFromThePausePanel()
    {
        using var host = TestGame.Start();
        host.Tap("StartBtn");
        host.Tap("ImgBtn");
        Escape(host);
        Assert.NotNull(host.Find("Menu"));
        // Opening the menu doesn't pause the puzzle: the flag stays true, unlike under the pause
        // panel.
        Assert.True(GmMng.startFlag);
        Escape(host);
        Assert.Null(host.Find("Menu"));
        Assert.NotNull(GmMng.Running(host.World));

        host.Tap("PauseBtn");
        // The score is the sign of time passing. It must stand still for a second under the pause
        // panel and then rise within half a second of resuming, without a move by the player.
        var score = GmMng.Score;
        host.StepSeconds(1f);
        Assert.Equal(score, GmMng.Score);
        Escape(host);
        Assert.Null(host.Find("PausePanel"));
        Assert.True(GmMng.startFlag);
        host.StepSeconds(0.5f);
        Assert.True(GmMng.Score > score);
        Assert.NotNull(GmMng.Running(host.World));
    }

    [Fact]
    public void BackFromTheSelectionGoesToTheTitleAndOverATileOpenedViewClosesTheViewFirst()
    {
        // The stored value is written before the game starts, as if an earlier run had left it,
        // and CompBtn then opens the picture view over the selection. The first Escape must take
        // away only that view, the second the selection.
        using var host = TestGame.Start(stored: p => p.SetInt("recCompleteEasy0", 1));
        host.Tap("StartBtn");
        host.Tap("CompBtn");
        Assert.NotNull(host.World.FindComponent<CompMng>());
        Escape(host);
        Assert.Null(host.World.FindComponent<CompMng>());
        Assert.NotNull(FlowHelpers.Screen(host, "SelectScreen"));
        Escape(host);
        Assert.Null(FlowHelpers.Screen(host, "SelectScreen"));
        Assert.NotNull(host.Find("StartBtn"));
        Assert.False(host.World.QuitRequested);
    }

    [Fact]
    public void BackNeverSkipsTheResultNorTheClearButClosesAViewOrPanelOverTheResult()
    {
        using var host = TestGame.Start();
        host.Tap("StartBtn");
        host.Tap("ImgBtn");
        // During the clear's 1.5 s the key does nothing: the result still comes.
        foreach (var _ in GameScripts.Solve(host.Driver)) host.Step();
        // The puzzle is solved but its result isn't up yet. In a running puzzle this key would
        // open the menu; here it must not.
        Escape(host);
        Assert.Null(host.Find("Menu"));
        // Steps until the result appears, for at most 300 frames. If it never comes, the check
        // below fails instead of the test hanging.
        for (var i = 0; i < 300 && FlowHelpers.Screen(host, "ResultScreen") == null; i++) host.Step();
        var result = FlowHelpers.Screen(host, "ResultScreen");
        Assert.NotNull(result);
        Escape(host);
        Escape(host);
        // Compares the object itself, so a result that was closed and built anew would fail too.
        Assert.Same(result, FlowHelpers.Screen(host, "ResultScreen"));
        Assert.False(host.World.QuitRequested);

        // The picture view and the share panel over it close one by one; the result stays.
        host.StepSeconds(1f);
        host.Tap("Frame");
        host.StepSeconds(1.2f);
        Assert.NotNull(host.World.FindComponent<CompMng>());
        // Opened by a direct call, which puts the share panel over the picture view. Each Escape
        // may then close only the topmost of the two.
        SharePanel.Open(host.World, "m", "l", "");
        host.Step();
        Escape(host);
        Assert.Null(host.World.FindComponent<SharePanel>());
        Assert.NotNull(host.World.FindComponent<CompMng>());
        Escape(host);
        Assert.Null(host.World.FindComponent<CompMng>());
        Assert.Same(result, FlowHelpers.Screen(host, "ResultScreen"));
    }

    [Fact]
    public void BackClosesTheWebPagePanelAndTheNoticeButNotTheAlertsThatMustStay()
    {
        using var host = TestGame.Start();
        KMWebViewMng.OpenPanel(host.World);
        // The panel needs some time to open and to close, so its state is read only after half a
        // second each way.
        host.StepSeconds(0.5f);
        Assert.Equal(PanelState.Open, KMWebViewMng.mng!.State);
        Escape(host);
        host.StepSeconds(0.5f);
        Assert.Equal(PanelState.Closed, KMWebViewMng.mng.State);
        Assert.NotNull(host.Find("StartBtn"));

        // The notice, once its close button is offered, closes as that button does.
        var k = Kaluma.mng!;
        k.AlertObj!.SetActive(true);
        k.AlertNews!.SetActive(true);
        // With its close button hidden the notice must ignore the key; once the button is shown,
        // the same key closes it.
        k.NewsCloseObj!.SetActive(false);
        host.Step();
        Escape(host);
        Assert.True(k.AlertNews.ActiveSelf);
        k.NewsCloseObj.SetActive(true);
        Escape(host);
        host.StepSeconds(0.5f);
        Assert.False(k.AlertNews.ActiveSelf);

        // A blocking alert (a newer version) stays whatever the key.
        k.AlertObj.SetActive(true);
        // This alert must still be up after the key, and the key must not quit the game either.
        k.AlertUpdate!.SetActive(true);
        host.Step();
        Escape(host);
        Assert.True(k.AlertUpdate.ActiveInHierarchy);
        Assert.False(host.World.QuitRequested);
    }

    [Fact]
    public void OnAndroidTheBackKeyQuitsAsThePhoneDoesWhateverIsOpen()
    {
        // Only the platform differs from the other tests here. A single Escape asks to quit even
        // though the how-to screen is open, where elsewhere it would step back.
        using var host = TestGame.Start(platform: RuntimePlatform.Android);
        host.Tap("HowtoBtn");
        Escape(host);
        Assert.True(host.World.QuitRequested);
    }
}
