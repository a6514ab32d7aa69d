/*
 * Drives the web page panel, mostly from the launch screen's privacy button, with page readers
 * that return prepared pages. KMWebViewMng.mng is the panel and KMWebViewMng.webView its current
 * page; both are static, and the page is null once the panel has closed. Slides run on game time,
 * which the tests step, while reading and layout run on workers in real time, so tests that look
 * at the text wait until the page is no longer busy. CmnMng.processFlag is the input lock that the
 * slides set and clear. Address and link rules are checked by direct calls.
 */
namespace PimboJigsaw.Game.Tests;

/// <summary>The web page panel: its addresses and titles, the slides, the input lock, and the page going exactly once.</summary>
public class WebPanelTests
{
    /// <summary>Answers every address with the same small page (or holds it until released).</summary>
    private sealed class FixedReader : IPageReader
    {
        public List<string> Asked { get; } = new();
        public List<CancellationToken> Tokens { get; } = new();
        /// <summary>
        /// While this is set, Load returns its task whatever the address. An unfinished task keeps
        /// the page busy until the test sets a result; null lets Load answer at once.
        /// </summary>
        public TaskCompletionSource<WebPage>? Held { get; set; }

        public Task<WebPage> Load(string url, CancellationToken cancel = default)
        {
            // Address and token are noted before Held is looked at, so a load that never finishes
            // is counted too, and both lists share their indexes.
            Asked.Add(url);
            Tokens.Add(cancel);
            if (Held != null) return Held.Task;
            return Task.FromResult(new WebPage(url, "Privacy policy",
            [
                new PageBlock(PageBlockKind.Heading, 1, [new PageRun("What we keep")]),
                new PageBlock(PageBlockKind.Paragraph, 0, [new PageRun("Records in prefs.json. See "), new PageRun("the help", "/help"), new PageRun(".")]),
            ]));
        }
    }

    /// <summary>A page far longer than the frame, with a link in its middle.</summary>
    private sealed class LongReader : IPageReader
    {
        /// <summary>
        /// The link is the ninth of sixty paragraphs, near enough to the top to be tapped without
        /// scrolling. Paragraph 59 is the last, so finding its line tells whether the foot is in
        /// view.
        /// </summary>
        public Task<WebPage> Load(string url, CancellationToken cancel = default) =>
            Task.FromResult(new WebPage(url, "Long", Enumerable.Range(0, 60).Select(i => i == 8
                ? new PageBlock(PageBlockKind.Paragraph, 0, [new PageRun("a link", "https://site.example/x")])
                : new PageBlock(PageBlockKind.Paragraph, 0, [new PageRun($"Paragraph {i}")])).ToList()));
    }

    [Fact]
    public void ALongPageScrollsWithTheWheelAndByDraggingAndADragIsNoTapOnALink()
    {
        using var host = LaunchHelpers.Launch(reader: new LongReader());
        LaunchHelpers.UntilReady(host);
        host.Tap("PrivacyButton");
        Settle(host);
        var view = KMWebViewMng.webView!;
        Assert.True(view.MaxScroll > 500);
        // Only what fits in the frame shows.
        Assert.DoesNotContain(host.World.FindAll("WebLine"), o => o.GetComponent<UiText>()!.Text == "Paragraph 59");
        // The frame's rectangle is in canvas units while the pointer works in screen points, hence
        // the conversion.
        var frame = Canvas.Of(view.GameObject)!.ToScreen(KMWebViewMng.mng!.WebviewFrame!.Rect);

        // The wheel turned towards the player scrolls down the page, and never past either end.
        host.World.Pointer.QueueMove(frame.Centre);
        host.World.Pointer.QueueWheel(-3);
        host.Step();
        Assert.Equal(3 * WebPageView.WheelStep, view.Scroll, 1);
        // Ten notches back against three forward would end seven steps above the top; the scroll
        // has to stop at 0.
        host.World.Pointer.QueueWheel(10);
        host.Step();
        Assert.Equal(0f, view.Scroll);

        // A press on the link that moves the page is a scroll: the link does not open.
        var link = host.Tappable("WebLink");
        var start = host.Driver.ScreenPointOf(link);
        host.World.Pointer.QueueMove(start);
        host.World.Pointer.QueueDown(start);
        host.Step();
        for (var i = 1; i <= 10; i++)
        {
            host.World.Pointer.QueueMove(start - new Vector2(0f, 20f * i));
            host.Step();
        }
        // The pointer returns to where it was pressed before it is released, so start and end look
        // like a tap. Just the 200 units travelled in between can tell the view that this was a
        // scroll.
        host.World.Pointer.QueueMove(start);
        host.Step();
        host.World.Pointer.QueueUp(start);
        host.Step();
        Assert.Empty(host.Browser.Opened);

        // A quick click right after, its press and release in one frame, opens the link.
        var at = host.Driver.ScreenPointOf(host.Tappable("WebLink"));
        // The link's point was looked up afresh, since the drag may have left the page at another
        // scroll position. Move, press and release are queued together and handled within one
        // step.
        host.World.Pointer.QueueMove(at);
        host.World.Pointer.QueueDown(at);
        host.World.Pointer.QueueUp(at);
        host.Step();
        Assert.Equal(["https://site.example/x"], host.Browser.Opened);

        // An absurdly large target is cut to MaxScroll, so a caller can reach the foot without
        // knowing the page's length.
        view.ScrollTo(float.MaxValue);
        host.Step();
        Assert.Equal(view.MaxScroll, view.Scroll);
        Assert.Contains(host.World.FindAll("WebLine"), o => o.GetComponent<UiText>()!.Text == "Paragraph 59");
    }

    [Fact]
    public void AnEndlessPageStopsAtItsLineLimitWithAnEllipsis()
    {
        var reader = new FixedReader { Held = new TaskCompletionSource<WebPage>() };
        // The task is completed before the panel opens, so the page arrives without delay. Its
        // 4000 items alternate between links, at even numbers, and plain text, so the limit is met
        // with both kinds.
        reader.Held.SetResult(new WebPage("https://x.example/", "", Enumerable.Range(0, 4000)
            .Select(i => new PageBlock(PageBlockKind.ListItem, 0, [new PageRun($"item {i}", i % 2 == 0 ? "/x" : null)])).ToList()));
        using var host = Open(reader);
        Settle(host);
        var view = KMWebViewMng.webView!;
        var lines = view.LineTexts;
        // The two lines over the limit are the ellipsis and the notice that the page was cut; they
        // are added after the limit and don't use up page lines.
        Assert.Equal(WebPageView.MaxLines + 2, lines.Count);
        Assert.Equal(["…", WebPageView.CutText(Languages.Texts(host.World))], lines.TakeLast(2));
        Assert.True(view.Cut);
        // The page's foot can be reached, and shows the cut.
        view.ScrollTo(float.MaxValue);
        host.Step();
        Assert.Contains(host.World.FindAll("WebLine"), o => o.GetComponent<UiText>()!.Text == WebPageView.CutText(Languages.Texts(host.World)));
    }

    /// <summary>Half a second of the game, then until the page is read and laid out on its workers (real time, bounded).</summary>
    private static void Settle(GameHost host)
    {
        host.StepSeconds(0.5f);
        UntilLaidOut(host);
    }

    /// <summary>
    /// Returns at once when there is no page, as the pattern doesn't match null. After ten seconds
    /// it gives up without failing, and the caller's next check reports the trouble.
    /// </summary>
    private static void UntilLaidOut(GameHost host)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (KMWebViewMng.webView is { Busy: true } && clock.Elapsed.TotalSeconds < 10)
        {
            // The sleep gives the workers real time, and the step lets the game go on and take up
            // what they finished; either one alone could leave the page busy.
            Thread.Sleep(1);
            host.Step();
        }
    }

    /// <summary>
    /// Returns with the panel still opening, so that a test can look at the slide itself; the
    /// others call Settle first. The caller disposes the host.
    /// </summary>
    private static GameHost Open(FixedReader reader, string language = "ja", int width = 540, int height = 960)
    {
        var host = LaunchHelpers.Launch(language: language, reader: reader, width: width, height: height);
        LaunchHelpers.UntilReady(host);
        host.Tap("PrivacyButton");
        return host;
    }

    /// <summary>
    /// French has no policy page of its own here and gets the English title and address.
    /// </summary>
    [Theory]
    [InlineData("ja", "プライバシーポリシー", "/appli/privacy/jp/")]
    [InlineData("en", "PRIVACY POLICY", "/appli/privacy/en/")]
    [InlineData("fr", "PRIVACY POLICY", "/appli/privacy/en/")]
    public void PrivacyOpensThePolicyInThePlayersLanguage(string lang, string title, string path)
    {
        var reader = new FixedReader();
        using var host = LaunchHelpers.Launch(language: lang, reader: reader);
        LaunchHelpers.UntilReady(host);
        host.Tap("PrivacyButton");
        Settle(host);
        Assert.Equal(title, KMWebViewMng.mng!.TitleText!.Text);
        Assert.Equal([PimboJigsaw.ServiceCore.StandInHandler.BaseUrl + path], reader.Asked);
        Assert.Equal(PanelState.Open, KMWebViewMng.mng.State);
    }

    [Fact]
    public void ThePanelSlidesUpAfterOneFrameInATenthOfHalfAndLiftsTheLock()
    {
        var reader = new FixedReader();
        using var host = Open(reader);
        var panel = KMWebViewMng.mng!;
        var canvasH = Canvas.Of(panel.GameObject)!.Size.Y;
        Assert.Equal(PanelState.Opening, panel.State);
        Assert.True(Canvas.Of(panel.GameObject)!.Enabled);
        Assert.NotNull(KMWebViewMng.webView);
        Assert.False(KMWebViewMng.webView!.Shown, "the page waits hidden until the panel is up");
        // Set by hand so that finding it false later proves that the end of the slide cleared it,
        // and not that it was never set.
        CmnMng.processFlag = true;
        host.StepSeconds(0.1f);
        // After 0.1 s the content is within half a canvas height of its place but not there yet;
        // after 0.25 s in all it has to rest at exactly 0.
        Assert.InRange(panel.Content!.AnchoredPosition.Y, -canvasH / 2f, -1f);
        host.StepSeconds(0.15f);
        Assert.Equal(0f, panel.Content.AnchoredPosition.Y);
        Assert.Equal(PanelState.Open, panel.State);
        Assert.False(CmnMng.processFlag, "the end of the slide-in clears the lock");
        Assert.True(KMWebViewMng.webView.Shown);
        // The panel can be up before the page is read and laid out, so the text is checked only
        // after this wait.
        UntilLaidOut(host);
        Assert.Contains("What we keep", KMWebViewMng.webView.LineTexts);
        Assert.Contains("the help", KMWebViewMng.webView.LineTexts);
    }

    [Fact]
    public void CloseSlidesDownUnderTheLockIgnoresASecondCloseAndThrowsThePageAwayOnce()
    {
        var reader = new FixedReader();
        using var host = Open(reader);
        Settle(host);
        var panel = KMWebViewMng.mng!;
        // Kept in a local because webView becomes null on closing, and the object is still needed
        // to see that it was destroyed.
        var page = KMWebViewMng.webView!.GameObject;
        host.Tap("WebCloseButton");
        Assert.Equal(PanelState.Closing, panel.State);
        Assert.True(CmnMng.processFlag);
        host.Tap("WebCloseButton");
        Assert.Equal(PanelState.Closing, panel.State);
        host.StepSeconds(0.25f);
        Assert.Equal(PanelState.Closed, panel.State);
        Assert.False(CmnMng.processFlag);
        Assert.True(page.IsDestroyed);
        Assert.Null(KMWebViewMng.webView);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(Canvas.Of(panel.GameObject)!.Enabled);
        // Inactive objects are included, so a page that was merely hidden would be found.
        Assert.Empty(host.World.FindAll("WebPageView", includeInactive: true));
        // The launch screen is as it was.
        Assert.Equal(LoadState.Ready, LoadMng.mng!.State);
        Assert.NotNull(host.Driver.Tappables("StartButton").FirstOrDefault());

        // Opening again reads the page afresh.
        host.Tap("PrivacyButton");
        Settle(host);
        // Nothing is reused between openings: the reader is asked a second time and a new page
        // object is made.
        Assert.Equal(2, reader.Asked.Count);
        Assert.NotSame(page, KMWebViewMng.webView!.GameObject);
    }

    [Fact]
    public void ACloseWhileTheLockIsHeldElsewhereIsIgnored()
    {
        using var host = Open(new FixedReader());
        Settle(host);
        CmnMng.processFlag = true;
        // Called directly, so the close handler itself has to turn the call down while the lock is
        // on.
        KMWebViewMng.mng!.OnCloseButton();
        Settle(host);
        Assert.Equal(PanelState.Open, KMWebViewMng.mng.State);
        // The flag is static and would outlast this host, so it is put back for the tests that
        // follow.
        CmnMng.processFlag = false;
    }

    /// <summary>
    /// Closes before a further frame, one frame in and six frames in; the panel is still opening in
    /// all three cases. The page is held back, so the close also meets a reading that hasn't
    /// finished.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(6)]
    public void ACloseDuringTheSlideInEndsClosedWithThePageGoneExactlyOnce(int framesIn)
    {
        var reader = new FixedReader { Held = new TaskCompletionSource<WebPage>() };
        using var host = Open(reader);
        host.Step(framesIn);
        var panel = KMWebViewMng.mng!;
        var page = KMWebViewMng.webView!.GameObject;
        var destroyed = 0;
        // Counting destructions on the page's own object shows a second removal, which a look at
        // IsDestroyed would miss.
        page.AddComponent(new OnDestroyCounter(() => destroyed++));
        Assert.Equal(PanelState.Opening, panel.State);
        // The return value says whether this call started the close: true the first time, false
        // while the panel is already on its way out.
        Assert.True(KMWebViewMng.Close());
        Assert.False(KMWebViewMng.Close(), "a second close during the slide-out does nothing");
        Settle(host);
        Assert.Equal(PanelState.Closed, panel.State);
        Assert.Equal(1, destroyed);
        Assert.False(CmnMng.processFlag);
        Assert.False(panel.GameObject.ActiveSelf);
        // A page that arrives after the close finds nothing to show it in.
        reader.Held.SetResult(WebPage.Failed("x", PageFailure.Network));
        host.Step(3);
        Assert.Equal(PanelState.Closed, panel.State);
    }

    [Fact]
    public void ClosingThePanelCancelsTheReadingAndAPageCutByTheReaderSaysSo()
    {
        var reader = new FixedReader { Held = new TaskCompletionSource<WebPage>() };
        using var host = Open(reader);
        // Steps game time without Settle, because the held page never finishes and Settle would
        // wait out its full ten seconds.
        host.StepSeconds(0.5f);
        Assert.True(KMWebViewMng.webView!.Busy);
        host.Tap("WebCloseButton");
        host.StepSeconds(0.5f);
        Assert.True(Assert.Single(reader.Tokens).IsCancellationRequested, "the closed panel's reading is called off");

        // The first task is never completed, so the second opening needs a new one. Its result is
        // marked Cut by the reader although it is a single paragraph, so the cut notice can't come
        // from the view's own line limit.
        reader.Held = new TaskCompletionSource<WebPage>();
        reader.Held.SetResult(new WebPage("https://x.example/", "Cut", [new PageBlock(PageBlockKind.Paragraph, 0, [new PageRun("the start")])]) { Cut = true });
        host.Tap("PrivacyButton");
        Settle(host);
        var view = KMWebViewMng.webView!;
        Assert.Equal(["Cut", "the start", "…", WebPageView.CutText(Languages.Texts(host.World))], view.LineTexts);
        // Four short lines fit into the frame, so no scroll bar is made.
        Assert.Null(view.Bar);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    public void ThePageFillsThePanelToItsFootAndTheBarShowsWhereTheReaderIs(int w, int h)
    {
        using var host = LaunchHelpers.Launch(reader: new LongReader(), width: w, height: h);
        LaunchHelpers.UntilReady(host);
        host.Tap("PrivacyButton");
        Settle(host);
        var view = KMWebViewMng.webView!;
        var rect = view.GameObject.GetComponent<RectTransform>()!.Rect;
        // Down to the bottom inset: no band is left blank under the text.
        Assert.Equal(UiMng.addBot, rect.Y, 2);
        // Y grows upwards here, so the smallest value belongs to the lowest line.
        var lowest = host.World.FindAll("WebLine").Select(o => o.GetComponent<RectTransform>()!.Rect.Y).Min();
        // The bound comes to 30.8 + 14 + 1 = 45.8 units above the foot, so a larger blank band
        // under the text fails.
        Assert.InRange(lowest - rect.Y, 0f, 22f * 1.4f + 14f + 1f);

        var bar = view.Bar!;
        Assert.True(bar.GameObject.ActiveInHierarchy);
        var top = bar.Rect.Y + bar.Rect.Height;
        Assert.Equal(rect.Y + rect.Height, top, 1);
        view.ScrollTo(float.MaxValue);
        host.Step();
        // At full scroll the bar's lower edge meets the frame's foot, as its upper edge met the
        // frame's top before. Its length stays between BarMinLength and half the frame, so it
        // remains visible on very long pages.
        Assert.Equal(rect.Y, bar.Rect.Y, 1);
        Assert.InRange(bar.Rect.Height, WebPageView.BarMinLength, rect.Height / 2f);
    }

    /// <summary>
    /// Calls the given action when its object is destroyed, which lets a test count destructions
    /// from outside.
    /// </summary>
    private sealed class OnDestroyCounter(Action onDestroy) : Component
    {
        protected override void OnDestroy() => onDestroy();
    }

    /// <summary>
    /// NotHtml and TooLarge share one message, shown here in English for the first and in Japanese
    /// for the second. The message takes the place of the page's lines, and Page stays null.
    /// </summary>
    [Theory]
    [InlineData(PageFailure.Network, "ja", "ページを読み込めませんでした。")]
    [InlineData(PageFailure.TimedOut, "en", "The page took too long to load.")]
    [InlineData(PageFailure.NotHtml, "en", "This page cannot be shown here.")]
    [InlineData(PageFailure.TooLarge, "ja", "このページはここでは表示できません。")]
    public void APageThatCannotBeReadShowsAShortMessageInThePlayersLanguage(PageFailure why, string lang, string firstLine)
    {
        var reader = new FixedReader { Held = new TaskCompletionSource<WebPage>() };
        reader.Held.SetResult(WebPage.Failed("https://x.example/", why));
        using var host = Open(reader, lang);
        Settle(host);
        var view = KMWebViewMng.webView!;
        Assert.Equal(firstLine, view.LineTexts[0]);
        Assert.Null(view.Page);
    }

    [Theory]
    [InlineData("www.site.example", "https://www.site.example")]
    [InlineData("www.site.example:8443", "https://www.site.example:8443")]
    [InlineData("https://www.site.example/", "https://www.site.example")]
    [InlineData("https://www.site.example/base/", "https://www.site.example/base")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080")]
    [InlineData("http://www.site.example", "")]
    [InlineData("https://user:pw@www.site.example", "")]
    [InlineData("www.site.example/path", "")]
    [InlineData("ftp://www.site.example", "")]
    [InlineData("www.site .example", "")]
    [InlineData("", "")]
    public void AHostSettingIsABareHostOverHttpsOrABaseAddressWithPlainHttpOnlyHere(string setting, string expected) =>
        Assert.Equal(expected, PageAddresses.Base(setting));

    [Theory]
    [InlineData("ja", "/appli/pimbojigsaw/help.php?Lang=Ja", "ヘルプ")]
    [InlineData("en", "/appli/pimbojigsaw/help.php?Lang=En", "HELP")]
    public void TheHelpKindOpensTheServicesHelpPageOfThisApp(string lang, string path, string title)
    {
        var reader = new FixedReader();
        using var host = LaunchHelpers.Launch(language: lang, reader: reader);
        LaunchHelpers.UntilReady(host);
        // The type is static and chooses address and title, so it has to be set before OpenPanel
        // reads it.
        KMWebViewMng.type = "help";
        KMWebViewMng.OpenPanel(host.World);
        Settle(host);
        Assert.Equal([PimboJigsaw.ServiceCore.StandInHandler.BaseUrl + path], reader.Asked);
        Assert.Equal(title, KMWebViewMng.mng!.TitleText!.Text);
    }

    /// <summary>
    /// A relative href is resolved against the page's address: /help starts at the root and so
    /// replaces /appli/privacy/jp/. For script, file and empty addresses the result is null.
    /// </summary>
    [Theory]
    [InlineData("https://site.example/appli/privacy/jp/", "/help", "https://site.example/help")]
    [InlineData("https://site.example/appli/privacy/jp/", "mailto:support@site.example", "mailto:support@site.example")]
    [InlineData("https://site.example/a/", "javascript:alert(1)", null)]
    [InlineData("https://site.example/a/", "file:///etc/passwd", null)]
    [InlineData("https://site.example/a/", "", null)]
    public void ALinkOpensInTheBrowserOnlyForWebAndMailAddresses(string page, string href, string? opened) =>
        Assert.Equal(opened, WebPageView.ResolveLink(page, href));

    [Fact]
    public void TappingALinkHandsItToTheBrowser()
    {
        using var host = Open(new FixedReader());
        Settle(host);
        host.Tap("WebLink");
        Assert.Single(host.Browser.Opened);
        // The page's href is just /help; the browser has to receive a full address, of which the
        // ending is checked here.
        Assert.EndsWith("/help", host.Browser.Opened[0]);
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1080, 2340, true)]
    public void OnATallScreenTheTopBarComesDownAndTheFrameLeavesTheBottomInsetFree(int w, int h, bool tall)
    {
        using var host = Open(new FixedReader(), width: w, height: h);
        Settle(host);
        var panel = KMWebViewMng.mng!;
        Assert.Equal(tall, UiMng.safeArea);
        Assert.Equal(tall ? -40f : 0f, panel.TopObj!.AnchoredPosition.Y);
        var frame = panel.WebviewFrame!.Rect;
        var top = panel.TopObj.Rect;
        // Y is a rectangle's lower edge, so the frame's top, Y plus height, has to meet the
        // underside of the top bar. When the bar comes down by 40 on the tall screen, the frame
        // has to shrink with it.
        Assert.Equal(top.Y, frame.Y + frame.Height, 2);
        Assert.Equal(KMWebViewMng.BottomRoom + UiMng.addBot, frame.Y, 2);
    }
}
