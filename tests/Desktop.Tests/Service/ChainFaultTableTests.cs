using System.Text;
using PimboJigsaw.Game.Service;
using PimboJigsaw.Game.Screens.Launch;
using PimboJigsaw.ServiceCore;

namespace PimboJigsaw.Desktop.Tests.Service;

/// <summary>
/// Every request of the start-up chain against every fault mode the stand-in has: the chain always
/// ends, a form request's fault leaves the network panel, "Retry" passes once the service is
/// healed, nothing is logged as an exception or an error, and the player's records stay as they were.
/// </summary>
[Collection(ServiceRig.Collection)]
public class ChainFaultTableTests
{
    /// <summary>The faulted request's time-out, so the slow modes take a moment rather than 5 s; the others keep theirs.</summary>
    private const double TimeOut = 0.5;

    /// <summary>A refused text whose multi-byte characters sit across the 200th and the 2,000th character and every cut of the wire.</summary>
    private static readonly string MultiByteAtEveryCut =
        "Error " + new string('a', 193) + "😀" + "ピムボ" + new string('b', 1794) + "😀" + "𠮷が" + string.Concat(Enumerable.Repeat("もり😀", 400));

    private static readonly Dictionary<string, Fault> Modes = new()
    {
        ["status 500"] = new Fault { Status = 500 },
        ["204, no body"] = new Fault { Status = 204 },
        ["delay past the time-out"] = new Fault { DelaySeconds = 2 },
        ["trickle past the time-out"] = new Fault { TrickleSeconds = 0.3 },
        ["head, then silence"] = new Fault { Silence = true },
        ["reset mid-body"] = new Fault { ResetAfterBytes = 5 },
        ["redirect to another host"] = new Fault { Redirect = "http://203.0.113.9/appli/AppProperty/mysql_GetData.php", Status = 307 },
        ["redirect to another scheme"] = new Fault { Redirect = "file:///etc/passwd" },
        ["lone surrogate in every string"] = new Fault { LoneSurrogate = "*" },
        ["multi-byte character at every cut"] = new Fault { Body = MultiByteAtEveryCut, SplitCharacters = true },
        ["body over 1 MiB"] = new Fault { Body = new string('x', 1024 * 1024 + 1) },
    };

    private static readonly string[] Requests = ["country", "CommonInfo", "Property", "Nortification"];

    public static TheoryData<string, string> Table()
    {
        var data = new TheoryData<string, string>();
        foreach (var request in Requests)
        {
            foreach (var mode in Modes.Keys) data.Add(request, mode);
        }
        return data;
    }

    private const string Notice = """{"DiscriptJP":"おしらせ","DiscriptEN":"News","LinkURL":"https://news.example/"}""";

    [Theory]
    [MemberData(nameof(Table))]
    public void EveryRequestUnderEveryFaultEndsInAPanelAndRetryPassesOnceHealed(string request, string mode)
    {
        var country = request == "country";
        using var rig = new ServiceRig(timeOut: country ? null : TimeOut, countryTimeOut: country ? TimeOut : null, before: s =>
        {
            // A notice to read, so the notice request has strings a fault can spoil.
            using (var row = System.Text.Json.JsonDocument.Parse(Notice)) s.Data.Notices.Add(row.RootElement.Clone());
            s.Faults[request] = Modes[mode];
        });
        var records = Records(rig);
        rig.EndChain();

        // Every request was made, in order, whatever the fault.
        Assert.Equal(4, rig.StandIn.Seen.Count(r => r.Path != "/collect"));
        if (country)
        {
            // The country request never fails the chain: the clock decides, and the notice is next.
            Assert.Equal(["AlertNews"], rig.Panels());
            rig.Tap("CloseButton");
            rig.Host.StepSeconds(0.5f);
            Assert.True(rig.CanTap("StartButton"));
        }
        else
        {
            Assert.Equal(["AlertNetwork"], rig.Panels());
            Assert.True(rig.CanTap("RetryButton"));
            Assert.False(rig.CanTap("StartButton"));

            rig.StandIn.Faults.Clear();
            rig.Kaluma.timeOut = 5;
            rig.Tap("RetryButton");
            rig.EndChain(2);
            Assert.Equal(["AlertNews"], rig.Panels());
            Assert.Equal("おしらせ", rig.Kaluma.NewsDiscript!.Text);
            rig.Tap("CloseButton");
            rig.Host.StepSeconds(0.5f);
            Assert.Empty(rig.Panels());
            Assert.True(rig.CanTap("StartButton"));
            Assert.Equal(LoadState.Ready, LoadMng.mng!.State);
        }

        var log = rig.Host.Log.Lines;
        Assert.DoesNotContain(log, l => l.Contains("Exception", StringComparison.Ordinal) || l.StartsWith("error ", StringComparison.Ordinal));
        // What the log keeps of an answer is cut between whole characters.
        Assert.All(log, l => Assert.False(HasLoneSurrogate(l), "a log line holds half of a surrogate pair: " + l));
        if (mode.StartsWith("redirect", StringComparison.Ordinal) && request != "country")
            Assert.Contains(log, l => l.Contains("redirect to '", StringComparison.Ordinal) && l.Contains("refused", StringComparison.Ordinal));
        Assert.Equal(records, Records(rig));
    }

    /// <summary>Every stored key and value.</summary>
    private static string Records(ServiceRig rig)
    {
        var prefs = rig.Host.Prefs;
        var b = new StringBuilder();
        foreach (var key in prefs.Keys.Order(StringComparer.Ordinal))
            b.Append(key).Append('=').Append(prefs.GetString(key)).Append('|').Append(prefs.GetInt(key)).Append('|').Append(prefs.GetFloat(key)).Append('\n');
        return b.ToString();
    }

    private static bool HasLoneSurrogate(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && (i + 1 == s.Length || !char.IsLowSurrogate(s[++i]))) return true;
            if (char.IsLowSurrogate(s[i]) && (i == 0 || !char.IsHighSurrogate(s[i - 1]))) return true;
        }
        return false;
    }
}
