/*
 * Replaces or spoils the answer to one request of the start-up chain, runs the chain to its end,
 * and checks the flags, lists, texts and panels it leaves. Run does this for plain bodies; tests
 * that need a status, a clock or a spoiled string build their ServiceRig themselves. Results are
 * read partly from the rig and partly from static members of Kaluma and DataMng, which outlive a
 * rig. Classes in the shared collection do not run at the same time, so they cannot disturb each
 * other's static state.
 */
using PimboJigsaw.Game.Service;
using PimboJigsaw.Game.Shell;
using PimboJigsaw.ServiceCore;

namespace PimboJigsaw.Desktop.Tests.Service;

/// <summary>
/// How strictly the game reads the service's JSON, one body a row, each through the real chain.
/// A body that breaks a rule is a failure (network panel); rows before the faulty one keep their effect.
/// </summary>
[Collection(PimboJigsaw.Desktop.Tests.Service.ServiceRig.Collection)]
public class ServiceAnswerReadingTests
{
    /// <summary>
    /// The caller owns the returned rig and disposes it. Only the request named by mode gets the
    /// body; the others answer as usual.
    /// </summary>
    private static ServiceRig Run(string mode, string body)
    {
        var rig = new ServiceRig(before: s => s.Faults[mode] = new Fault { Body = body });
        rig.EndChain();
        return rig;
    }

    /// <summary>
    /// The columns are the body, whether reading fails, and the maintenance flag left behind. Rows
    /// apply in order: the "All" row sets the flag, even back to false after an app row's true,
    /// while an app row after "All" can raise it but not lower it. The value must be a string, with
    /// case and outer spaces ignored, so " TRUE " counts but 1 and a bare true fail. "All" true
    /// followed by a numeric AndroidVer ends both failed and under maintenance.
    /// </summary>
    [Theory]
    [InlineData("""[{"Bundle":"All","Maintenance":" TRUE "}]""", false, true)]
    [InlineData("""[{"Bundle":"All","Maintenance":"False"}]""", false, false)]
    [InlineData("""[{"Bundle":"All","Maintenance":"false"},{"Bundle":"pimbojigsaw","Maintenance":"true"}]""", false, true)]
    [InlineData("""[{"Bundle":"All","Maintenance":"true"},{"Bundle":"pimbojigsaw","Maintenance":"false"}]""", false, true)]
    [InlineData("""[{"Bundle":"pimbojigsaw","Maintenance":"true"},{"Bundle":"All","Maintenance":"false"}]""", false, false)]
    [InlineData("""[{"Bundle":"All","Maintenance":1}]""", true, false)]
    [InlineData("""[{"Bundle":"All","Maintenance":true}]""", true, false)]
    [InlineData("""[{"Bundle":"All"}]""", true, false)]
    [InlineData("""[{"Bundle":"All","Maintenance":"yes"}]""", true, false)]
    [InlineData("""[{"Bundle":"All","Maintenance":"true"},{"Bundle":"pimbojigsaw","Maintenance":"false","AndroidVer":100}]""", true, true)]
    // Under maintenance from the "All" row the app row's flag is not read: its absence changes nothing.
    [InlineData("""[{"Bundle":"All","Maintenance":"true"},{"Bundle":"pimbojigsaw","AndroidVer":"1.0.0"}]""", false, true)]
    [InlineData("""[{"Bundle":"All","Maintenance":"true"},{"Bundle":"pimbojigsaw","Maintenance":"maybe"}]""", false, true)]
    [InlineData("""[{"Bundle":"All","Maintenance":"false"},{"Bundle":"pimbojigsaw","AndroidVer":"1.0.0"}]""", true, false)]
    [InlineData("""[{"Bundle":"pimbojigsaw","AndroidVer":"1.0.0"},{"Bundle":"All","Maintenance":"true"}]""", true, false)]
    [InlineData("""[{"Bundle":5,"Maintenance":"true"}]""", true, false)]
    [InlineData("""{"Bundle":"All","Maintenance":"true"}""", true, false)]
    [InlineData("""[1]""", true, false)]
    [InlineData("""[{"Bundle":"All","Maintenance":"false","Note":"Error"}]""", true, false)]
    [InlineData("""[{"Bundle":"All","Maintenance":"false"}] trailing""", true, false)]
    public void PropertyBodies(string body, bool fails, bool maintenance)
    {
        using var rig = Run("Property", body);
        Assert.Equal(fails, rig.Kaluma.NonNetworkFlag);
        // The flag is static, so rows that expect false also depend on a new run clearing what an
        // earlier one left.
        Assert.Equal(maintenance, Kaluma.MaintenanceFlag);
        Assert.Equal(fails, rig.Logged("Failed: "));
    }

    [Fact]
    public void ADeeplyNestedBodyIsUnreadableNotACrash()
    {
        // The brackets balance, so depth is the only trouble. A stack overflow cannot be caught in
        // .NET and would end the whole test process.
        using var rig = Run("CommonInfo", new string('[', 5000) + new string(']', 5000));
        Assert.True(rig.Kaluma.NonNetworkFlag);
        Assert.Equal(new[] { "AlertNetwork" }, rig.Panels());
    }

    /// <summary>
    /// The last two columns are list lengths: 6 sizes and 2 models when nothing is added.
    /// "750,1334" is new and makes 7, while "1125,2436" and "iPad8" leave the counts alone. In the
    /// third row iPadX is added, "750" fails for want of a second number, and iPadY is not reached,
    /// giving 3. An unknown or missing Kind is passed over without failing.
    /// </summary>
    [Theory]
    [InlineData("""[{"Kind":"iPhoneSize","Data":"750,1334"}]""", false, 7, 2)]
    [InlineData("""[{"Kind":"iPhoneSize","Data":"1125,2436"},{"Kind":"iPadModel","Data":"iPad8"}]""", false, 6, 2)]
    [InlineData("""[{"Kind":"iPadModel","Data":"iPadX"},{"Kind":"iPhoneSize","Data":"750"},{"Kind":"iPadModel","Data":"iPadY"}]""", true, 6, 3)]
    [InlineData("""[{"Kind":"iPhoneSize","Data":"750,x"}]""", true, 6, 2)]
    [InlineData("""[{"Kind":"iPadModel"}]""", true, 6, 2)]
    [InlineData("""[{"Kind":5}]""", true, 6, 2)]
    [InlineData("""[{"Kind":"Watch","Data":"w1"},{"Data":"none"}]""", false, 6, 2)]
    [InlineData("[]", false, 6, 2)]
    public void CommonInfoBodies(string body, bool fails, int sizes, int models)
    {
        using var rig = Run("CommonInfo", body);
        Assert.Equal(fails, rig.Kaluma.NonNetworkFlag);
        Assert.Equal(sizes, Kaluma.iPhoneList.Count);
        Assert.Equal(models, Kaluma.iPadModelList.Count);
        if (body.Contains("iPadX")) Assert.True(rig.Logged("iPadX"));
    }

    /// <summary>
    /// A bare null or an empty array means no notice, but an empty body or a space before null
    /// fails. Of several rows the last text read stays: "いち" then "に" shows "に", and "いち" then 7
    /// fails with "いち" still in place. Direction marks are dropped from the text.
    /// </summary>
    [Theory]
    [InlineData("null", false, false, "")]
    [InlineData("""[{"DiscriptJP":null,"DiscriptEN":"only English"}]""", false, true, "")]
    [InlineData("""[{"DiscriptJP":"いち"},{"DiscriptJP":"に"}]""", false, true, "に")]
    // A notice shows only once a row of it was read.
    [InlineData("""[{"DiscriptJP":5}]""", true, false, "")]
    [InlineData("""[{"DiscriptJP":"x","LinkURL":5}]""", true, false, "")]
    [InlineData("""[1]""", true, false, "")]
    [InlineData("""[]""", false, false, "")]
    [InlineData("""[{"DiscriptJP":"いち"},{"DiscriptJP":7}]""", true, true, "いち")]
    [InlineData("""[{"DiscriptJP":"\u2067みぎ\u2069\u061Cひだり"}]""", false, true, "みぎひだり")]
    [InlineData("Error", true, false, "")]
    [InlineData("", true, false, "")]
    [InlineData(" null", true, false, "")]
    public void NoticeBodies(string body, bool fails, bool notice, string shown)
    {
        using var rig = Run("Nortification", body);
        Assert.Equal(fails, rig.Kaluma.NonNetworkFlag);
        Assert.Equal(notice, rig.Kaluma.NewsFlag);
        Assert.Equal(shown, rig.Kaluma.NewsDiscript!.Text);
        // Failure outranks the notice: "いち" then 7 leaves NewsFlag set, yet only the network panel
        // shows.
        Assert.Equal(fails ? ["AlertNetwork"] : notice ? ["AlertNews"] : Array.Empty<string>(), rig.Panels());
    }

    [Fact]
    public void MaintenanceFromTheAllRowWithAnAppRowLackingItsFlagShowsTheMaintenancePanel()
    {
        using var rig = Run("Property", """[{"Bundle":"All","Maintenance":"true"},{"Bundle":"pimbojigsaw","AndroidID":"com.pimbo.jigsaw","AndroidVer":"1.0.0"}]""");
        Assert.Equal(["AlertMaintenance"], rig.Panels());
        Assert.True(rig.CanTap("TwitterButton"));
        Assert.False(rig.Logged("Failed: "));
    }

    public static TheoryData<string, string> LoneSurrogates => new()
    {
        // answer, the field that gets "\ud800"
        { "CommonInfo", "Kind" },
        { "CommonInfo", "Data" },
        { "Property", "Bundle" },
        { "Property", "Maintenance" },
        { "Property", "AndroidVer" },
        { "Property", "ReviewVer" },
        { "Nortification", "DiscriptJP" },
        { "Nortification", "LinkURL" },
        { "Nortification", "*" },
    };

    [Theory]
    [MemberData(nameof(LoneSurrogates))]
    public void ALoneSurrogateInAStringThatIsReadMakesTheAnswerUnreadableAndTheChainEnds(string mode, string field)
    {
        const string notices = """[{"DiscriptJP":"おしらせ","DiscriptEN":"News","LinkURL":"https://news.example/"}]""";
        using var rig = new ServiceRig(before: s =>
        {
            s.Faults[mode] = mode == "Nortification" ? new Fault { Body = notices, LoneSurrogate = field } : new Fault { LoneSurrogate = field };
        });
        rig.EndChain();
        // All four requests go out even when the second one's answer is unreadable: the chain
        // carries on and shows the failure at its end.
        Assert.Equal(4, rig.StandIn.Seen.Count);
        Assert.True(rig.Kaluma.NonNetworkFlag);
        Assert.True(rig.Logged("holds a lone surrogate"), string.Join("\n", rig.Host.Log.Lines));
        Assert.Equal(["AlertNetwork"], rig.Panels());
        Assert.DoesNotContain(rig.Host.Log.Lines, l => l.Contains("Exception"));
    }

    /// <summary>
    /// A line break counts as a character: "JP\n" is three long and is refused rather than trimmed.
    /// </summary>
    [Theory]
    [InlineData("JP", "JP")]
    [InlineData("US", "US")]
    [InlineData("JPN", "")]
    [InlineData("JP\n", "")]
    [InlineData("", "")]
    public void TheCountryIsTakenOnlyWhenItIsTwoCharacters(string answer, string area)
    {
        // The clock is 6 hours behind UTC, so the fallback leaves the area as it was.
        using var rig = new ServiceRig(before: s => s.Faults["country"] = new Fault { Body = answer },
            localNow: () => new DateTime(2026, 1, 1, 6, 0, 0), utcNow: () => new DateTime(2026, 1, 1, 12, 0, 0));
        rig.EndChain();
        Assert.Equal(area, DataMng.Area);
        Assert.True(rig.Logged(area == "" ? "LanguageSetting: " : "country_code: " + area));
        // A refused country falls back to the clock and does not count as a network failure.
        Assert.False(rig.Kaluma.NonNetworkFlag);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    [InlineData(302)]
    public void ACountryAnsweredWithAnErrorStatusIsNotTaken(int status)
    {
        // A server's error page may well be two characters ("KO", "no"); it names no country.
        using var rig = new ServiceRig(before: s => s.Faults["country"] = new Fault { Status = status, Body = "US" },
            localNow: () => new DateTime(2026, 1, 1, 6, 0, 0), utcNow: () => new DateTime(2026, 1, 1, 12, 0, 0));
        rig.EndChain();
        // The body "US" would pass the two-character rule, so an empty area shows that the status
        // ruled it out.
        Assert.Equal("", DataMng.Area);
        Assert.True(rig.Logged("LanguageSetting: "), string.Join("\n", rig.Host.Log.Lines));
        Assert.False(rig.Kaluma.NonNetworkFlag);
    }
}
