/*
 * Checks the alert panels' words against the text catalogue, their fit in their rectangles, and
 * the notice panel's growth and waiting. Where a test needs a fault, the rig's before callback
 * plants it ahead of the start-up chain, and EndChain then runs the chain to its end. Texts and
 * Expected turn the screen and the catalogue into parallel arrays, so a whole language is compared
 * at once. Tests that measure the notice step the host a little further first, as its size follows
 * its text.
 */
using PimboJigsaw.Engine.Hosting;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game.Screens.ServiceAlerts;
using PimboJigsaw.Game.Service;
using PimboJigsaw.ServiceCore;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Desktop.Tests.Service;

/// <summary>The panels' texts in both languages, how they fit, and the notice panel's bounded layout wait.</summary>
[Collection(PimboJigsaw.Desktop.Tests.Service.ServiceRig.Collection)]
public class AlertTextTests
{
    /// <summary>
    /// Same order as Expected: the arrays are compared by position, so a text added to one must go
    /// in the other at the same place. The notice's body is left out because it comes from the
    /// service, not the catalogue.
    /// </summary>
    private static string[] Texts(Kaluma k) =>
    [
        k.NetworkIndex!.Text, k.NetworkDiscript!.Text, k.NetworkLink!.Text,
        k.MaintenanceIndex!.Text, k.MaintenanceDiscript!.Text, k.MaintenanceLink!.Text,
        k.UpdateIndex!.Text, k.UpdateDiscript!.Text, k.UpdateLink!.Text,
        k.NewsIndex!.Text, k.NewsCheck!.Text, k.NewsClose!.Text,
    ];

    private static KalumaTexts Catalogue(string language) => KalumaTexts.From(TextCatalogue.Load(AssetLocator.Find(), language));

    private static string[] Expected(KalumaTexts t) =>
    [
        t.NetworkIndex, t.NetworkDiscript, t.NetworkLink, t.MaintenanceIndex, t.MaintenanceDiscript, t.MaintenanceLink,
        t.UpdateIndex, t.UpdateDiscript, t.UpdateLink, t.NewsIndex, t.NewsCheck, t.NewsClose,
    ];

    [Theory]
    [InlineData("en", false)]
    [InlineData("fr", false)]
    [InlineData("ja", true)]
    public void EveryPanelSpeaksThePlayersLanguageFromTheFirstFrame(string language, bool japanese)
    {
        // The failing CommonInfo answer is what brings up the network panel once the chain has
        // run; the first check comes earlier and sees the texts before any answer.
        using var rig = new ServiceRig(language: language, before: s => s.Faults["CommonInfo"] = new Fault { Status = 500 });
        // Before any answer has come back.
        Assert.Equal(Expected(Catalogue(japanese ? "ja" : "en")), Texts(rig.Kaluma));
        rig.EndChain();
        Assert.Equal(new[] { "AlertNetwork" }, rig.Panels());
        Assert.Equal(japanese ? "つうしんエラー" : "No Network Connection", rig.Kaluma.NetworkIndex!.Text);
        Assert.Equal(japanese ? "リトライ" : "Retry", rig.Kaluma.NetworkLink!.Text);
    }

    [Fact]
    public void TheEnglishTextsAreTheOnesPlayersKnowWithTheNoticeTitleSpeltRight()
    {
        var en = Catalogue("en");
        Assert.Equal("Can't connect to the server.\nPlease check your internet connection and retry.", en.NetworkDiscript);
        Assert.Equal("We are currently performing maintenance.\nFor maintenance period and details,\nPlease check on our official Twitter account.", en.MaintenanceDiscript);
        Assert.Equal("The latest version has been published in the store\nPlease update from the store", en.UpdateDiscript);
        Assert.Equal(("Official Twitter", "Update Now", "Check More", "Close"), (en.MaintenanceLink, en.UpdateLink, en.NewsCheck, en.NewsClose));
        Assert.Equal("Notification", en.NewsIndex);
    }

    [Theory]
    [InlineData("ja")]
    [InlineData("en")]
    public void EveryFixedTextFitsItsPlace(string language)
    {
        using var rig = new ServiceRig(language: language);
        var w = rig.Host.World;
        // No chain has run here, so hidden panels must be included or their texts would go
        // unmeasured.
        foreach (var t in w.FindComponents<UiText>(includeInactive: true).Where(t => Canvas.Of(t.GameObject)?.GameObject.Name == "Kaluma" && t.Text.Length > 0))
        {
            var rect = t.GameObject.GetComponent<RectTransform>()!.Rect;
            // A text that does not wrap gets no width limit, so it splits only at its own line
            // breaks and an overlong line fails the width check.
            var lines = TextLayout.Lines(w, t.Text, t.FontSize, t.Wrap ? rect.Width : float.PositiveInfinity);
            Assert.All(lines, l => Assert.True(w.Platform.TextMeasurer.Width(l, t.FontSize) <= rect.Width + 0.5f, $"{t.Name}: '{l}' is wider than {rect.Width}"));
            // Three lines of size 20 at spacing 1.5 need 90, so a place 89.5 high just passes with
            // the half-unit allowance. A text with FitHeight is excused from this check.
            Assert.True(lines.Count * t.FontSize * t.LineSpacing <= rect.Height + 0.5f || t.FitHeight, $"{t.Name}: {lines.Count} lines do not fit {rect.Height}");
        }
    }

    [Fact]
    public void ALongNoticeGrowsThePanelToItsLimitThenEndsInAnEllipsis()
    {
        var longText = string.Concat(Enumerable.Repeat("もりのなかまたちから、たのしいおしらせがあります。", 40));
        using var rig = new ServiceRig(before: s => s.Faults["Nortification"] = new Fault { Body = $$"""[{"DiscriptJP":"{{longText}}"}]""" });
        rig.EndChain();
        rig.Host.Step(2);
        var card = rig.Kaluma.AlertNews!.GetComponent<RectTransform>()!;
        var line = KalumaScreen.BodyFontSize * KalumaScreen.BodyLineSpacing;
        // The card may stop short of its limit by up to one body line, since another line may not
        // fit in what is left.
        Assert.InRange(card.SizeDelta.Y, KalumaScreen.NoticeMaxHeight - line, KalumaScreen.NoticeMaxHeight);
        Assert.EndsWith("…", rig.Kaluma.NewsDiscript!.Text);
        var body = rig.Kaluma.NewsDiscriptObj!.GetComponent<RectTransform>()!.Rect;
        var close = rig.Kaluma.NewsCloseObj!.GetComponent<RectTransform>()!.Rect;
        // Y is the lower edge and grows upwards: with buttons at 20 that are 60 high, the body
        // must start at 80 or above.
        Assert.True(body.Y >= close.Y + close.Height, "the body runs into the buttons");
        Assert.True(card.Rect.Y >= 0f && card.Rect.Y + card.Rect.Height <= rig.Kaluma.canvas!.Size.Y, "the panel leaves the screen");

        using var shortRig = new ServiceRig(before: s => s.Faults["Nortification"] = new Fault { Body = """[{"DiscriptJP":"みじかい"}]""" });
        shortRig.EndChain();
        shortRig.Host.Step(2);
        // A four-character notice must leave a small card; a panel fixed at its greatest height
        // would pass the checks above.
        Assert.True(shortRig.Kaluma.AlertNews!.GetComponent<RectTransform>()!.SizeDelta.Y < 400f);
    }

    [Theory]
    // One word longer than the panel, emoji and a rare kanji with it, and a line of Arabic.
    [InlineData(10_000, "w")]
    [InlineData(3_000, "😀𠮷")]
    [InlineData(40, "مرحبا ")]
    public void ANoticeOfAWordLongerThanThePanelIsBrokenInsideItAndEndsInAnEllipsis(int count, string unit)
    {
        // Length counts UTF-16 units: the emoji and kanji make 4, so 3,000 gives 750 repeats, and
        // the 6-unit Arabic gives 6 repeats from 40.
        var body = "おしらせ " + string.Concat(Enumerable.Repeat(unit, count / unit.Length));
        using var rig = new ServiceRig(before: s => s.Faults["Nortification"] = new Fault { Body = System.Text.Json.JsonSerializer.Serialize(new[] { new { DiscriptJP = body } }) });
        rig.EndChain();
        rig.Host.Step(2);
        var w = rig.Host.World;
        var t = rig.Kaluma.NewsDiscript!;
        var rect = t.GameObject.GetComponent<RectTransform>()!.Rect;
        var card = rig.Kaluma.AlertNews!.GetComponent<RectTransform>()!.Rect;
        var lines = TextLayout.Lines(w, t.Text, t.FontSize, rect.Width);
        Assert.All(lines, l => Assert.True(w.Platform.TextMeasurer.Width(l, t.FontSize) <= rect.Width + 0.5f, $"'{l[..Math.Min(30, l.Length)]}…' runs outside the notice"));
        // A break inside a word must still fall between whole characters; cutting the emoji or the
        // kanji in two would leave half a pair.
        Assert.All(lines, l => Assert.False(PimboJigsaw.Engine.Text.Graphemes.HasLoneSurrogate(l)));
        Assert.True(rect.X >= card.X && rect.X + rect.Width <= card.X + card.Width);
        // The Arabic row repeats to only 36 characters, so it is not required to end in an
        // ellipsis.
        if (count > 1000) Assert.EndsWith("…", t.Text);
    }

    [Fact]
    public void ANoticeBodyThatNeverGrowsStillGetsItsButtonsAfterASecond()
    {
        using var rig = new ServiceRig(before: s => s.Faults["Nortification"] = new Fault { Body = """[{"DiscriptJP":"x","LinkURL":"https://a.example"}]""" });
        // The layout never touches this body.
        rig.Kaluma.NewsDiscript!.FitHeight = false;
        rig.EndChain();
        Assert.Equal(new[] { "AlertNews" }, rig.Panels());
        Assert.False(rig.CanTap("CloseButton"));
        rig.Host.StepSeconds(0.9f);
        Assert.False(rig.CanTap("CloseButton"));
        // 0.9 s plus 0.2 s makes 1.1 s, so the buttons are checked on both sides of the one-second
        // wait. The log line below tells that time-out from a body that grew normally.
        rig.Host.StepSeconds(0.2f);
        Assert.True(rig.CanTap("CloseButton") && rig.CanTap("CheckButton"));
        Assert.True(rig.Logged("notice body did not grow"));
    }
}
