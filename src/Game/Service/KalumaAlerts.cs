using System.Collections;
using PimboJigsaw.Engine.Timing;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.Screens.ServiceAlerts;
using PimboJigsaw.Game.Shell;

namespace PimboJigsaw.Game.Service;

/// <summary>
/// The alert panels at the end of the chain: network before update before maintenance before
/// notice, one panel a chain. Their buttons call <see cref="ButtonControl"/> with an action name.
/// </summary>
public sealed partial class Kaluma
{
    /// <summary>How long the notice panel waits for its body to be laid out before showing its buttons anyway.</summary>
    public const float NoticeLayoutLimit = 1f;

    private IEnumerator ShowAlert()
    {
        AlertObj?.SetActive(true);
        if (NonNetworkFlag)
        {
            AlertNetwork?.SetActive(true);
            yield break;
        }
        // A retried chain that passed the network leaves its panel.
        AlertNetwork?.SetActive(false);
        if (UpdateFlag)
        {
            AlertUpdate?.SetActive(true);
            yield break;
        }
        if (MaintenanceFlag)
        {
            AlertMaintenance?.SetActive(true);
            yield break;
        }
        if (!NewsFlag) yield break;

        if (NewsDiscript != null) NewsDiscript.Text = CutToPanel(NewsDiscript.Text);
        var body = NewsDiscriptObj?.GetComponent<RectTransform>();
        var start = body?.Height ?? 0f;
        NewsCheckObj?.SetActive(false);
        NewsCloseObj?.SetActive(false);
        AlertObj?.SetActive(true);
        AlertNews?.SetActive(true);
        var shownAt = World.Time;
        while (true)
        {
            if (body == null || body.Height > start) break;
            if (World.Time - shownAt >= NoticeLayoutLimit)
            {
                World.Log.Info($"notice body did not grow within {NoticeLayoutLimit:0} s; showing its buttons anyway");
                break;
            }
            yield return WaitEndOfFrame.Instance;
        }
        NewsCheckObj?.SetActive(NewsLinkFlag);
        NewsCloseObj?.SetActive(true);
    }

    /// <summary>A notice longer than the panel can grow to ends its last line with an ellipsis.</summary>
    private string CutToPanel(string text)
    {
        var most = (int)((KalumaScreen.NoticeMaxHeight - KalumaScreen.NoticeChrome) / (KalumaScreen.BodyFontSize * KalumaScreen.BodyLineSpacing));
        var lines = TextLayout.Lines(World, text, KalumaScreen.BodyFontSize, KalumaScreen.BodyWidth);
        if (lines.Count <= most) return text;
        var last = lines[most - 1];
        while (last.Length > 0 && World.Platform.TextMeasurer.Width(last + "…", KalumaScreen.BodyFontSize) > KalumaScreen.BodyWidth) last = Engine.Text.Graphemes.DropLast(last);
        return string.Join("\n", lines.Take(most - 1).Append(last.TrimEnd() + "…"));
    }

    /// <summary>The panels' buttons: "Retry", "Twitter", "Store", "Check", "Close" (exact names; others do nothing).</summary>
    public void ButtonControl(string type)
    {
        if (type == "Retry")
        {
            if (ChainRunning) World.Log.Info("Retry ignored: a check is still running");
            else Init();
        }
        if (type == "Twitter") OpenLink(GameSettings.Get(World, GameSettings.SocialPage), "the social page");
        if (type == "Store") OpenLink(GameSettings.Get(World, GameSettings.StorePrefix) + "/store/apps/details?id=" + Engine.Platform.UriData.Escape(AppID ?? ""), "the store page");
        if (type == "Check") OpenLink(LinkURL, "the notice's link");
        if (type == "Close") OnClose();
    }

    /// <summary>Only https, http and mailto addresses reach the browser; anything else is logged and dropped.</summary>
    private void OpenLink(string? url, string what)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || !Engine.Platform.BrowserLinks.IsOpenable(uri) || url.Any(char.IsControl))
        {
            World.Log.Info($"{what} not opened: '{ServiceReplies.Cut(url ?? "", 200)}' is not an https, http or mailto address");
            return;
        }
        Links.Open(World, url);
    }

    private void OnClose()
    {
        AlertNetwork?.SetActive(false);
        AlertUpdate?.SetActive(false);
        AlertMaintenance?.SetActive(false);
        AlertNews?.SetActive(false);
        StartRoutine(OnCloseEnd());
    }

    private IEnumerator OnCloseEnd()
    {
        yield return new WaitSeconds(0.25f);
        AlertObj?.SetActive(false);
        if (canvas != null) canvas.Enabled = false;
        if (boxCollider != null) boxCollider.Enabled = false;
    }

    /// <summary>Puts the texts of the language the game shows on every panel (network, maintenance, update, notice).</summary>
    private void TextLocarize()
    {
        Apply(KalumaTexts.From(Languages.Texts(World)));
        // The English sentences are longer: a size smaller keeps their last words off lines of their own.
        foreach (var body in new[] { NetworkDiscript, MaintenanceDiscript, UpdateDiscript })
        {
            if (body != null) body.FontSize = KalumaScreen.EnglishBodyFontSize;
        }
    }

    /// <summary>Puts one language's texts on the panels; the notice body is the service's.</summary>
    internal void Apply(KalumaTexts t)
    {
        static void Set(UiText? ui, string text)
        {
            if (ui != null) ui.Text = text;
        }
        Set(NetworkIndex, t.NetworkIndex);
        Set(NetworkDiscript, t.NetworkDiscript);
        Set(NetworkLink, t.NetworkLink);
        Set(MaintenanceIndex, t.MaintenanceIndex);
        Set(MaintenanceDiscript, t.MaintenanceDiscript);
        Set(MaintenanceLink, t.MaintenanceLink);
        Set(UpdateIndex, t.UpdateIndex);
        Set(UpdateDiscript, t.UpdateDiscript);
        Set(UpdateLink, t.UpdateLink);
        Set(NewsIndex, t.NewsIndex);
        Set(NewsCheck, t.NewsCheck);
        Set(NewsClose, t.NewsClose);
    }
}
