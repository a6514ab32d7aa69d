using System.Text;
using PimboJigsaw.Game.Screens.Launch;
using PimboJigsaw.Game.Service;
using PimboJigsaw.Game.Shell;
using PimboJigsaw.ServiceCore;

namespace PimboJigsaw.Desktop.Tests.Service;

/// <summary>The start-up check as the game runs it, against the stand-in on loopback.</summary>
[Collection(PimboJigsaw.Desktop.Tests.Service.ServiceRig.Collection)]
public class StartUpChainTests
{
    /// <summary>
    /// The three form requests share this path and differ only in their body, which is why faults
    /// are keyed by Mode and not by path.
    /// </summary>
    private const string Data = "/appli/AppProperty/mysql_GetData.php";

    [Fact]
    public void APassingCheckSendsFourRequestsInOrderThenTheStartButtonTakesTaps()
    {
        using var rig = new ServiceRig();
        // Checked before the chain ends, so that the tap allowed at the end of the test can only
        // come from the check having passed.
        Assert.False(rig.CanTap("StartButton"));
        rig.EndChain();

        // Comparing whole arrays fixes both the order and the count: a repeated or extra request
        // fails as surely as a missing one.
        Assert.Equal(new[]
        {
            "GET /appli/ipcheck_v2.php",
            "POST Mode=CommonInfo",
            "POST Mode=Property&Bundle=pimbojigsaw",
            "POST Mode=Nortification&OS=Android&Bundle=pimbojigsaw",
        }, rig.Requests());
        // The first request is the country lookup, a GET without a form, so it is skipped here.
        Assert.All(rig.StandIn.Seen.Skip(1), r =>
        {
            Assert.Equal(Data, r.Path);
            Assert.Equal("application/x-www-form-urlencoded", r.ContentType);
        });
        // Nothing of the player travels: not the installation identifier, in no request and no log line.
        Assert.NotEmpty(CmnMng.UUID);
        // The body is raw bytes and has to be decoded before it can be searched; path and query
        // are searched too, since an identifier could travel in any of the three.
        Assert.DoesNotContain(rig.StandIn.Seen, r => Encoding.UTF8.GetString(r.Body).Contains(CmnMng.UUID) || r.Path.Contains(CmnMng.UUID) || r.Query.Contains(CmnMng.UUID));
        Assert.DoesNotContain(rig.Host.Log.Lines, l => l.Contains(CmnMng.UUID));

        Assert.Equal("JP", DataMng.Area);
        Assert.True(rig.Logged("country_code: JP"));
        Assert.True(rig.Logged("Notification is null"));
        Assert.Empty(rig.Panels());
        Assert.False(rig.Kaluma.canvas!.Enabled);
        Assert.False(rig.Kaluma.boxCollider!.Enabled);
        Assert.Equal(LoadState.Ready, LoadMng.mng!.State);
        Assert.True(rig.CanTap("StartButton"));
        Assert.Equal("com.pimbo.jigsaw.store", Kaluma.AppID);
    }

    /// <summary>
    /// Each row gives the Mode that fails, the fault and a fragment the log must hold. The large
    /// Property body is 1,048,576 spaces and then "[]", so it is valid JSON and only its size of
    /// 1,048,578 bytes gets it refused. The notice holding "Note":"Error" is valid JSON too, yet
    /// the word Error in it is enough. A body of "null" is the normal answer for no notices, so in
    /// the 503 row the status alone fails it, while "NULL" in capitals is refused as a body.
    /// </summary>
    public static TheoryData<string, Fault, string> FormFailures => new()
    {
        { "CommonInfo", new Fault { Status = 500 }, "HTTP/1.1 500" },
        { "CommonInfo", new Fault { Body = "Error: database" }, "Failed: Error: database" },
        { "CommonInfo", new Fault { Body = "" }, "Failed: " },
        { "Property", new Fault { Body = "[{\"Bundle\":\"All\"" }, "Failed: [{\"Bundle\":\"All\"" },
        { "Property", new Fault { Body = new string(' ', 1024 * 1024) + "[]" }, "response too large" },
        { "Property", new Fault { DelaySeconds = 6 }, "request timed out" },
        { "Nortification", new Fault { Body = "[{\"DiscriptJP\":\"x\",\"Note\":\"Error\"}]" }, "Failed: [{\"DiscriptJP\"" },
        { "Nortification", new Fault { Status = 503, Body = "null" }, "HTTP/1.1 503" },
        { "Nortification", new Fault { Body = "NULL" }, "Failed: NULL" },
    };

    [Theory]
    [MemberData(nameof(FormFailures))]
    public void AFailedFormRequestStillRunsTheRestThenShowsTheNetworkPanelAndNoStartButton(string mode, Fault fault, string logged)
    {
        using var rig = new ServiceRig(before: s => s.Faults[mode] = fault);
        rig.EndChain();

        // All four requests are seen whichever of them failed: a failure is remembered and does
        // not cut the chain short.
        Assert.Equal(4, rig.StandIn.Seen.Count);
        Assert.True(rig.Logged(logged), string.Join("\n", rig.Host.Log.Lines));
        Assert.Equal(new[] { "AlertNetwork" }, rig.Panels());
        Assert.True(rig.CanTap("RetryButton"));
        Assert.Equal(LoadState.Waiting, LoadMng.mng!.State);
        Assert.False(rig.CanTap("StartButton"));
        // The predicate accepts anything, so this asserts that the driver lists no tappable
        // StartButton at all.
        Assert.DoesNotContain(rig.Host.Driver.Tappables("StartButton"), _ => true);
    }

    [Fact]
    public void WithNoServiceAtAllTheCountryFallsBackAndTheNetworkPanelOffersRetry()
    {
        // Port 0 lets the system pick a free port. The number is read while the listener is bound,
        // and stopping it leaves an address where nothing answers.
        var free = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        free.Start();
        var closed = $"http://127.0.0.1:{((System.Net.IPEndPoint)free.LocalEndpoint).Port}";
        free.Stop();
        // The local clock is nine hours ahead of UTC (23:30 against 14:30), which is Japan's
        // offset, and JP is the country expected when the lookup gets no answer.
        using var rig = new ServiceRig(serviceBase: closed, localNow: () => new DateTime(2026, 1, 1, 23, 30, 0), utcNow: () => new DateTime(2026, 1, 1, 14, 30, 0));
        rig.EndChain();
        Assert.Equal("JP", DataMng.Area);
        Assert.True(rig.Logged("LanguageSetting: JP"));
        Assert.Equal(new[] { "AlertNetwork" }, rig.Panels());
        Assert.False(rig.CanTap("StartButton"));
    }

    [Fact]
    public void RetryRecoversOnceTheServiceAnswersAndIsIgnoredWhileItRuns()
    {
        using var rig = new ServiceRig(before: s => s.Faults["Property"] = new Fault { Status = 500 });
        rig.EndChain();
        Assert.Equal(new[] { "AlertNetwork" }, rig.Panels());
        // The launch screen needs a step to update its mark after the chain has ended.
        rig.Host.Step(1);
        Assert.False(LoadMng.mng!.Checking!.ActiveSelf, "nothing is being checked behind the network panel");

        // The service is back, but slow: a second press during the retry starts nothing.
        rig.StandIn.Faults.Clear();
        // Half a second keeps the retry running long enough for the second press to land inside
        // it, and is short enough for the request still to succeed.
        rig.StandIn.Faults["Nortification"] = new Fault { DelaySeconds = 0.5 };
        rig.Tap("RetryButton");
        Assert.True(rig.Kaluma.ChainRunning);
        // The retry button's label doubles as the progress text; it must be back to its usual
        // wording once the chain ends.
        Assert.Equal("かくにんちゅう…", rig.Kaluma.NetworkLink!.Text);
        Assert.True(rig.Kaluma.SpinnerObj!.ActiveInHierarchy);
        rig.Host.Step(1);
        Assert.True(LoadMng.mng!.Checking!.ActiveSelf, "the launch screen's mark turns again while the retry runs");
        rig.Tap("RetryButton");
        Assert.True(rig.Logged("Retry ignored"));
        rig.EndChain(2);

        Assert.Equal("リトライ", rig.Kaluma.NetworkLink!.Text);
        // Two chains of four requests. Had the second press started a chain of its own, the count
        // would be higher.
        Assert.Equal(8, rig.StandIn.Seen.Count);
        Assert.Empty(rig.Panels());
        Assert.False(rig.Kaluma.AlertObj!.ActiveSelf);
        Assert.False(rig.Kaluma.canvas!.Enabled);
        Assert.True(rig.CanTap("StartButton"));
    }

    [Theory]
    [InlineData("notice")]
    [InlineData("update")]
    public void AFlagSetBeforeARetryStaysAndItsPanelAloneIsShownAfterIt(string flag)
    {
        const string notice = """[{"DiscriptJP":"あたらしいステージ","DiscriptEN":"New stages"}]""";
        // The version 1.0.1 alone raises the update flag here, as both rows have maintenance off.
        const string update = """[{"Bundle":"All","Maintenance":"false"},{"Bundle":"pimbojigsaw","Maintenance":"false","AndroidVer":"1.0.1"}]""";
        using var rig = new ServiceRig(before: s =>
        {
            // This failure is there to bring up the network panel, which outranks the others. The
            // second fault sets its flag in the same chain, so the flag is already set but hidden
            // when retry is pressed.
            s.Faults["CommonInfo"] = new Fault { Status = 500 };
            s.Faults[flag == "notice" ? "Nortification" : "Property"] = new Fault { Body = flag == "notice" ? notice : update };
        });
        rig.EndChain();
        Assert.Equal(new[] { "AlertNetwork" }, rig.Panels());

        // The retried chain's answers would set neither flag.
        rig.StandIn.Faults.Clear();
        rig.Tap("RetryButton");
        rig.EndChain(2);
        // Comparing with a one-element array also proves that the network panel has gone.
        Assert.Equal(new[] { flag == "notice" ? "AlertNews" : "AlertUpdate" }, rig.Panels());
        Assert.True(rig.Kaluma.AlertObj!.ActiveSelf);
        Assert.Equal(LoadState.Ready, LoadMng.mng!.State);
        Assert.False(rig.CanTap("StartButton"));
    }

    /// <summary>
    /// The rows take the causes away one by one. The first has an update, maintenance and a notice
    /// together and shows the update; the second drops the update, the third the maintenance as
    /// well. In the last the property request itself fails, and the network panel wins over the
    /// notice.
    /// </summary>
    public static TheoryData<string, string, string> Precedence => new()
    {
        // property rows, notice rows, the one panel shown
        { """[{"Bundle":"All","Maintenance":"true"},{"Bundle":"pimbojigsaw","Maintenance":"false","AndroidVer":"2.0.0"}]""", "[{\"DiscriptJP\":\"n\"}]", "AlertUpdate" },
        { """[{"Bundle":"All","Maintenance":"true"}]""", "[{\"DiscriptJP\":\"n\"}]", "AlertMaintenance" },
        { """[{"Bundle":"All","Maintenance":"false"}]""", "[{\"DiscriptJP\":\"n\"}]", "AlertNews" },
        { "Error", "[{\"DiscriptJP\":\"n\"}]", "AlertNetwork" },
    };

    [Theory]
    [MemberData(nameof(Precedence))]
    public void OnePanelAChainNetworkThenUpdateThenMaintenanceThenNotice(string property, string notices, string shown)
    {
        using var rig = new ServiceRig(before: s =>
        {
            s.Faults["Property"] = new Fault { Body = property };
            s.Faults["Nortification"] = new Fault { Body = notices };
        });
        rig.EndChain();
        Assert.Equal(new[] { shown }, rig.Panels());
        // Start-up went on behind every panel but the network one; the panel keeps it out of reach.
        Assert.Equal(shown == "AlertNetwork" ? LoadState.Waiting : LoadState.Ready, LoadMng.mng!.State);
        Assert.False(rig.CanTap("StartButton"));
    }

    [Fact]
    public void UpdateAndMaintenanceOpenTheirPagesAndStay()
    {
        // The store identifier contains "&x=1" to show that it is escaped: it must arrive as
        // %26x%3D1 inside the id value and not as a second query parameter. Each rig is disposed
        // at the end of its block, before the next one starts on the same static state.
        using (var rig = new ServiceRig(before: s => s.Faults["Property"] = new Fault { Body = """[{"Bundle":"pimbojigsaw","Maintenance":"false","AndroidID":"com.pimbo.jigsaw&x=1","AndroidVer":"1.1.0"}]""" }))
        {
            rig.EndChain();
            rig.Tap("StoreButton");
            Assert.Equal("https://store.pimbo-forest.example/store/apps/details?id=com.pimbo.jigsaw%26x%3D1", Assert.Single(rig.Host.Browser.Opened));
            Assert.Equal(new[] { "AlertUpdate" }, rig.Panels());
            Assert.False(rig.CanTap("CloseButton"));
        }
        // Maintenance is written "True" here and "true" in the precedence rows; both must count.
        using (var rig = new ServiceRig(before: s => s.Faults["Property"] = new Fault { Body = """[{"Bundle":"All","Maintenance":"True"}]""" }))
        {
            rig.EndChain();
            rig.Tap("TwitterButton");
            Assert.Equal("https://social.pimbo-forest.example/pimbo_official", Assert.Single(rig.Host.Browser.Opened));
            Assert.Equal(new[] { "AlertMaintenance" }, rig.Panels());
        }
    }

    [Fact]
    public void ANoticeWithALinkOpensItAndClosesToTheLaunchScreen()
    {
        using var rig = new ServiceRig(before: s => s.Faults["Nortification"] = new Fault
        {
            Body = """[{"DiscriptJP":"はるの\u0007おしらせ","DiscriptEN":"Spring","LinkURL":"https://news.example/spring"}]""",
        });
        rig.EndChain();
        Assert.Equal(new[] { "AlertNews" }, rig.Panels());
        Assert.Equal("はるのおしらせ", rig.Kaluma.NewsDiscript!.Text);
        Assert.True(rig.CanTap("CheckButton") && rig.CanTap("CloseButton"));

        rig.Tap("CheckButton");
        Assert.Equal("https://news.example/spring", Assert.Single(rig.Host.Browser.Opened));
        Assert.Equal(new[] { "AlertNews" }, rig.Panels());

        rig.Tap("CloseButton");
        Assert.Empty(rig.Panels());
        Assert.True(rig.Kaluma.AlertObj!.ActiveSelf);
        // Closing has two stages: the panel goes at once, but the alert object stays active until
        // its closing time has run. Only then are the canvas and collider off and the start button
        // within reach.
        rig.Host.StepSeconds(0.3f);
        Assert.False(rig.Kaluma.AlertObj.ActiveSelf);
        Assert.False(rig.Kaluma.canvas!.Enabled);
        Assert.False(rig.Kaluma.boxCollider!.Enabled);
        Assert.True(rig.CanTap("StartButton"));
    }

    /// <summary>
    /// A missing LinkURL hides the button, while an empty one shows it and opens nothing. With two
    /// notices the link of the first is kept although the second has null.
    /// </summary>
    [Theory]
    [InlineData("""[{"DiscriptJP":"a"}]""", false, "")]
    [InlineData("""[{"DiscriptJP":"a","LinkURL":""}]""", true, "")]
    [InlineData("""[{"DiscriptJP":"a","LinkURL":"javascript:alert(1)"}]""", true, "javascript:alert(1)")]
    [InlineData("""[{"DiscriptJP":"a","LinkURL":"https://one.example"},{"DiscriptJP":"b","LinkURL":null}]""", true, "https://one.example")]
    public void TheLinkButtonIsShownExactlyForANoticeWithALinkAndOnlyWebAndMailLinksOpen(string rows, bool linkButton, string link)
    {
        using var rig = new ServiceRig(before: s => s.Faults["Nortification"] = new Fault { Body = rows });
        rig.EndChain();
        Assert.True(rig.CanTap("CloseButton"));
        Assert.Equal(linkButton, rig.CanTap("CheckButton"));
        if (!linkButton)
        {
            // A hidden button cannot be tapped by a script either.
            Assert.Throws<PimboJigsaw.Engine.Hosting.DriveException>(() => rig.Tap("CheckButton"));
            return;
        }
        rig.Tap("CheckButton");
        if (link.StartsWith("https")) Assert.Equal(link, Assert.Single(rig.Host.Browser.Opened));
        else
        {
            Assert.Empty(rig.Host.Browser.Opened);
            Assert.True(rig.Logged("not opened"));
        }
    }

    [Fact]
    public void ScreenInsetsAreLaidOutAfterTheCommonInfoRequestEvenWhenItFailsAndAgainOnRetry()
    {
        using var rig = new ServiceRig(width: 1080, height: 2340, before: s => s.Faults["CommonInfo"] = new Fault { Status = 500 });
        // Still false before the chain ends, so the true asserted below must come from the chain.
        Assert.False(UiMng.safeArea);
        rig.EndChain();
        Assert.True(UiMng.safeArea);
        Assert.Equal((53, 53), (UiMng.addTop, UiMng.addBot));
        rig.StandIn.Faults.Clear();
        rig.Tap("RetryButton");
        rig.EndChain(2);
        // The second layout must give the same 53 again; insets added on top of the earlier ones
        // would come to 106.
        Assert.Equal((53, 53), (UiMng.addTop, UiMng.addBot));
    }

    [Fact]
    public void ALongRefusedAnswerIsLoggedCutShort()
    {
        // The body is 10,011 characters long: 6, then 10,000, then a 5-character terminal colour
        // sequence.
        var body = "Error " + new string('x', 10_000) + "\u001b[31m";
        using var rig = new ServiceRig(before: s => s.Faults["Property"] = new Fault { Body = body });
        rig.EndChain();
        var line = Assert.Single(rig.Host.Log.Lines, l => l.Contains("Failed: Error"));
        // The 40 characters above 2,000 leave room for what the log puts in front of the cut body,
        // such as "Failed: ".
        Assert.InRange(line.Length, 2000, 2000 + 40);
        Assert.DoesNotContain('\u001b', string.Concat(rig.Host.Log.Lines));
    }
}
