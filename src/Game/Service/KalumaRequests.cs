using System.Collections;
using System.Text.Json;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Engine.Timing;
using PimboJigsaw.Game.Shell;

namespace PimboJigsaw.Game.Service;

/// <summary>
/// The four requests of the start-up chain, one after another, each a routine that waits for its
/// request, reads the answer and starts the next. No failure stops the chain: a failed form
/// request is logged and sets the network flag, and the chain goes on to its end. Whatever an
/// answer holds, its step ends read, unreadable or failed; an exception in a step is a failed
/// step, and the next one still starts.
/// </summary>
public sealed partial class Kaluma
{
    public const string CountryPath = "/appli/ipcheck_v2.php";
    public const string DataPath = "/appli/AppProperty/mysql_GetData.php";

    private Task<HttpOutcome> Send(string path, KeyValuePair<string, string>[]? form, double seconds)
    {
        try
        {
            return SendNow(path, form, seconds);
        }
        catch (Exception e)
        {
            return Task.FromResult(HttpOutcome.Failure($"the request could not be made ({e.GetType().Name}: {e.Message})"));
        }
    }

    private Task<HttpOutcome> SendNow(string path, KeyValuePair<string, string>[]? form, double seconds)
    {
        var http = World.Platform.Http;
        var service = World.Platform.ServiceBase;
        // The address may still be on its way (the built-in stand-in starts beside the window).
        return service.ContinueWith(t =>
        {
            var baseUrl = t.IsCompletedSuccessfully ? t.Result : "";
            if (baseUrl.Length == 0) return Task.FromResult(HttpOutcome.Failure("no service address"));
            var options = new HttpOptions(seconds);
            return form == null ? http.Get(baseUrl + path, options) : http.PostForm(baseUrl + path, form, options);
        }, TaskScheduler.Default).Unwrap();
    }

    private static HttpOutcome Outcome(Task<HttpOutcome> t) =>
        t.IsCompletedSuccessfully ? t.Result : HttpOutcome.Failure(t.Exception?.GetBaseException().Message ?? "request cancelled");

    private IEnumerator CountryCode()
    {
        var request = Send(CountryPath, null, countryTimeOut);
        yield return new WaitTask(request);
        // The country request never fails the chain, not even by an exception.
        Guarded("country", network: false, () =>
        {
            // Only an answer that succeeded names the country: an error page is no country code.
            var outcome = Outcome(request);
            var text = outcome.Ok ? outcome.Body : "";
            if (text.Length == 2)
            {
                DataMng.Area = text;
                World.Log.Info("country_code: " + ServiceReplies.Cut(text));
            }
            else
            {
                if (ServiceReplies.ClockSaysJapan(World.App.LocalNow(), World.App.UtcNow())) DataMng.Area = "JP";
                World.Log.Info("LanguageSetting: " + DataMng.Area);
            }
        });
        StartRoutine(GetCommonInfo());
    }

    private IEnumerator GetCommonInfo()
    {
        var request = Send(DataPath, [new("Mode", "CommonInfo")], timeOut);
        yield return new WaitTask(request);
        Guarded("common-info", network: true, () => ReadCommonInfo(Outcome(request)));
        Guarded("screen layout", network: false, () => UiMng.mng?.UIControl());
        StartRoutine(GetProperty());
    }

    private void ReadCommonInfo(HttpOutcome outcome)
    {
        if (Accepted(outcome, notice: false) is { } text)
        {
            Read(text, row =>
            {
                var kind = ServiceReplies.Text(row, "Kind");
                if (kind == "iPadModel")
                {
                    var model = ServiceReplies.Text(row, "Data") ?? throw new UnreadableReply("an iPadModel row has no Data");
                    if (!iPadModelList.Contains(model))
                    {
                        iPadModelList.Add(model);
                        World.Log.Info(ServiceReplies.Cut(model, 200));
                    }
                }
                else if (kind == "iPhoneSize")
                {
                    var size = ServiceReplies.Size(ServiceReplies.Text(row, "Data") ?? throw new UnreadableReply("an iPhoneSize row has no Data"));
                    if (!iPhoneList.Contains(size)) iPhoneList.Add(size);
                }
            });
        }
    }

    private IEnumerator GetProperty()
    {
        var request = Send(DataPath, [new("Mode", "Property"), new("Bundle", Bundle)], timeOut);
        yield return new WaitTask(request);
        Guarded("property", network: true, () => ReadProperty(Outcome(request)));
        Guarded("update decision", network: false, () =>
        {
            if (ServiceReplies.UpdateOffered(World.App.Version, Version, ReviewVer, out var why)) UpdateFlag = true;
            if (why != null) World.Log.Info(why);
        });
        StartRoutine(GetNortification());
    }

    private void ReadProperty(HttpOutcome outcome)
    {
        if (Accepted(outcome, notice: false) is { } text)
        {
            Read(text, row =>
            {
                if (ServiceReplies.Text(row, "Bundle") == "All")
                {
                    MaintenanceFlag = ServiceReplies.Flag(row, "Maintenance");
                    return;
                }
                // In this order: a faulty value stops the reading where it stands.
                AppID = ServiceReplies.Text(row, OS + "ID");
                Version = ServiceReplies.Text(row, OS + "Ver");
                ReviewVer = ServiceReplies.Text(row, "ReviewVer");
                // The app's own flag is read only while maintenance is still off: under maintenance
                // from the "All" row, an app row without "Maintenance" changes nothing.
                if (!MaintenanceFlag) MaintenanceFlag = ServiceReplies.Flag(row, "Maintenance");
            });
        }
    }

    private IEnumerator GetNortification()
    {
        var request = Send(DataPath, [new("Mode", "Nortification"), new("OS", OS), new("Bundle", Bundle)], timeOut);
        yield return new WaitTask(request);
        Guarded("notice", network: true, () => ReadNotice(Outcome(request)));
        Guarded("alert", network: false, () =>
        {
            if (NonNetworkFlag || UpdateFlag || MaintenanceFlag || NewsFlag)
            {
                StartRoutine(ShowAlert());
            }
            else
            {
                // A retried chain that passed leaves nothing of the network panel behind.
                AlertNetwork?.SetActive(false);
                AlertObj?.SetActive(false);
                if (canvas != null) canvas.Enabled = false;
                if (boxCollider != null) boxCollider.Enabled = false;
            }
        });
        ProcessContinue();
    }

    private void ReadNotice(HttpOutcome outcome)
    {
        if (outcome.Ok && outcome.Body == "null")
        {
            World.Log.Info("Notification is " + outcome.Body);
        }
        else if (Accepted(outcome, notice: true) is { } text)
        {
            Read(text, row =>
            {
                var body = ServiceReplies.Text(row, World.App.IsJapanese ? "DiscriptJP" : "DiscriptEN");
                var link = ServiceReplies.Text(row, "LinkURL");
                // A notice is shown once one of its rows has been read; an unreadable first row shows none.
                NewsFlag = true;
                if (NewsDiscript != null) NewsDiscript.Text = ServiceReplies.Shown(body);
                if (link != null)
                {
                    NewsLinkFlag = true;
                    LinkURL = link;
                }
            });
        }
    }

    /// <summary>
    /// Runs one step's work; an exception there is logged and, for the form requests, fails the
    /// step (the network flag) instead of stopping the chain.
    /// </summary>
    private void Guarded(string step, bool network, Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            World.Log.Warn($"Failed: the {step} step stopped at {e.GetType().Name}: {ServiceReplies.Cut(e.Message, 200)}");
            if (network) NonNetworkFlag = true;
        }
    }

    /// <summary>The text to read, or null when the request failed or its text is refused (logged, network flag set).</summary>
    private string? Accepted(HttpOutcome outcome, bool notice)
    {
        if (!outcome.Ok)
        {
            World.Log.Warn(ServiceReplies.Cut(outcome.Error.Length > 0 ? outcome.Error : "request failed"));
            NonNetworkFlag = true;
            return null;
        }
        var refused = notice ? outcome.Body.Contains("Error", StringComparison.Ordinal) : ServiceReplies.Rejected(outcome.Body);
        if (!refused) return outcome.Body;
        Failed(outcome.Body);
        return null;
    }

    /// <summary>Goes through the rows in order; an unreadable answer or row is a failure, and rows before it keep their effect.</summary>
    private void Read(string text, Action<JsonElement> each)
    {
        try
        {
            foreach (var row in ServiceReplies.Rows(text)) each(row);
        }
        catch (UnreadableReply e)
        {
            World.Log.Info("unreadable answer: " + e.Message);
            Failed(text);
        }
    }

    private void Failed(string text)
    {
        World.Log.Warn("Failed: " + ServiceReplies.Cut(text));
        NonNetworkFlag = true;
    }
}
