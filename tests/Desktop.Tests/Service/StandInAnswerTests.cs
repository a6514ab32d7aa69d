using System.Text;
using PimboJigsaw.ServiceCore;

namespace PimboJigsaw.Desktop.Tests.Service;

/// <summary>The stand-in's answers, host-free, and through the in-process handler the game uses.</summary>
public class StandInAnswerTests
{
    private const string DataPath = "/appli/AppProperty/mysql_GetData.php";

    /// <summary>
    /// The "other" bundle, in maintenance, is there to be left out: a Property answer that includes
    /// it fails the exact comparison in EachModeAnswersItsRows.
    /// </summary>
    private static StandIn Make() => new(ServiceData.Parse("""
        {
          "country": "US",
          "commonInfo": [ { "Kind": "iPadModel", "Data": "iPad20" } ],
          "property": [
            { "Bundle": "All", "Maintenance": "false" },
            { "Bundle": "other", "Maintenance": "true", "AndroidVer": "9.9.9" },
            { "Bundle": "pimbojigsaw", "Maintenance": "false", "AndroidID": "com.pimbo.jigsaw", "AndroidVer": "1.2.0", "ReviewVer": "0.0.0" }
          ],
          "notices": [ { "DiscriptJP": "おしらせ", "DiscriptEN": "News", "LinkURL": "https://example.org/n" } ]
        }
        """));

    private static async Task<(int status, string body)> Post(StandIn s, string form, string type = "application/x-www-form-urlencoded")
    {
        var a = await s.Answer(new ServiceRequest("POST", DataPath, type, Encoding.UTF8.GetBytes(form)));
        return (a.Status, Encoding.UTF8.GetString(a.Body));
    }

    [Theory]
    [InlineData("😀")]
    [InlineData("👨‍👩‍👧")]
    [InlineData("e\u0301")]
    public async Task ALongPathIsLoggedCutBetweenCharacters(string g)
    {
        var lines = new List<string>();
        var s = new StandIn(ServiceData.Parse("""{ "country": "JP", "notices": [] }"""), lines.Add);
        // A character made of several UTF-16 units straddles the 200th place at every offset.
        for (var pad = 195; pad <= 200; pad++)
        {
            // With the leading slash, the first repeated character starts at index 196 to 201 as
            // pad runs from 195 to 200, so a cut at a fixed place meets the sequence at different
            // points.
            await s.Answer(ServiceRequest.Get("/" + new string('p', pad) + string.Concat(Enumerable.Repeat(g, 5))));
        }
        Assert.Equal(6, lines.Count);
        Assert.All(lines, l => Assert.False(PimboJigsaw.Engine.Text.Graphemes.HasLoneSurrogate(l), l));
    }

    /// <summary>
    /// A Property answer is the "All" row followed by the row of the bundle asked for; an unknown
    /// bundle gets "All" alone. The text is compared exactly, so key order and spacing count.
    /// </summary>
    [Theory]
    [InlineData("Mode=CommonInfo", "[{\"Kind\":\"iPadModel\",\"Data\":\"iPad20\"}]")]
    [InlineData("Mode=Property&Bundle=pimbojigsaw", "[{\"Bundle\":\"All\",\"Maintenance\":\"false\"},{\"Bundle\":\"pimbojigsaw\",\"Maintenance\":\"false\",\"AndroidID\":\"com.pimbo.jigsaw\",\"AndroidVer\":\"1.2.0\",\"ReviewVer\":\"0.0.0\"}]")]
    [InlineData("Mode=Property&Bundle=nobody", "[{\"Bundle\":\"All\",\"Maintenance\":\"false\"}]")]
    public async Task EachModeAnswersItsRows(string form, string json)
    {
        var (status, body) = await Post(Make(), form);
        Assert.Equal(200, status);
        Assert.Equal(json, body);
    }

    [Fact]
    public async Task NoticesAreRowsOrNull()
    {
        var s = Make();
        var (_, body) = await Post(s, "Mode=Nortification&OS=Android&Bundle=pimbojigsaw");
        Assert.Contains("\"LinkURL\":\"https://example.org/n\"", body);
        s.Data.Notices.Clear();
        Assert.Equal((200, "null"), await Post(s, "Mode=Nortification&OS=Android&Bundle=pimbojigsaw"));
    }

    /// <summary>
    /// Besides the unknown mode, the rows are a Property request with no bundle, an empty form, a
    /// broken percent escape, a key with no value, and escapes that decode to bytes which are not
    /// UTF-8.
    /// </summary>
    [Theory]
    [InlineData("Mode=Nothing")]
    [InlineData("Mode=Property")]
    [InlineData("")]
    [InlineData("Mode=%ZZ")]
    [InlineData("Mode")]
    [InlineData("Mode=%FF%FE")]
    public async Task AnUnknownModeOrAMalformedFormIs400WithError(string form)
    {
        var (status, body) = await Post(Make(), form);
        Assert.Equal(400, status);
        Assert.Contains("Error", body);
    }

    [Fact]
    public async Task ANonFormBodyAndAnOversizedBodyAreRefused()
    {
        Assert.Equal(400, (await Post(Make(), "{\"Mode\":\"CommonInfo\"}", "application/json")).status);
        // The form is valid apart from its length, which is the limit plus the 20 characters
        // before the padding.
        var big = "Mode=CommonInfo&Pad=" + new string('a', StandIn.MaxRequestBytes);
        Assert.Equal(413, (await Post(Make(), big)).status);
    }

    [Fact]
    public async Task TheInProcessHandlerCarriesAnswersAndRefusesLargeBodies()
    {
        using var client = new HttpClient(new StandInHandler(Make()));
        var baseUrl = StandInHandler.BaseUrl;
        Assert.Equal("US", await client.GetStringAsync(baseUrl + "/appli/ipcheck_v2.php"));
        var missing = await client.GetAsync(baseUrl + "/nothing-here");
        Assert.Equal(System.Net.HttpStatusCode.NotFound, missing.StatusCode);

        // The refusal must come back through the handler as an ordinary 413 response, not as an
        // exception thrown in the client.
        var big = new ByteArrayContent(new byte[StandIn.MaxRequestBytes * 4]);
        big.Headers.ContentType = new("application/x-www-form-urlencoded");
        var r = await client.PostAsync(baseUrl + DataPath, big);
        Assert.Equal(System.Net.HttpStatusCode.RequestEntityTooLarge, r.StatusCode);
    }

    [Fact]
    public async Task ALongRunKeepsOnlyTheLatestRequestsAndHits()
    {
        var s = Make();
        // Three times SeenKept requests force trimming. The count may lie anywhere from SeenKept
        // to twice that, so old requests need not be dropped one by one, but the newest, numbered
        // 3 * SeenKept - 1, must be last.
        for (var i = 0; i < 3 * StandIn.SeenKept; i++)
            await s.Answer(new ServiceRequest("POST", "/collect", "application/json", Encoding.UTF8.GetBytes($"{{\"t\":\"n{i}\"}}")));
        Assert.InRange(s.Seen.Count, StandIn.SeenKept, 2 * StandIn.SeenKept);
        Assert.Equal("{\"t\":\"n" + (3 * StandIn.SeenKept - 1) + "\"}", Encoding.UTF8.GetString(s.Seen[^1].Body));
        Assert.Equal(HitLog.Keep, s.Hits.Recent().Count);
    }

    [Fact]
    public void TheShippedDataFileReadsAndABrokenOneSaysWhy()
    {
        var shipped = ServiceData.Load(ServiceData.DefaultPath);
        Assert.Equal("JP", shipped.Country);
        Assert.Contains(shipped.Property, r => r.GetProperty("Bundle").GetString() == "All");
        // The root must be an object and "property" an array. The misspelled fault key below must
        // be refused too, or a fault meant for a test would silently not happen.
        Assert.Throws<FormatException>(() => ServiceData.Parse("[1]"));
        Assert.Throws<FormatException>(() => ServiceData.Parse("{\"property\": {}}"));
        Assert.Throws<FormatException>(() => ServiceData.Parse("{\"faults\": {\"Property\": {\"dleay\": 1}}}"));
        // A final status only: an informational one cannot end an exchange.
        Assert.Throws<FormatException>(() => ServiceData.Parse("{\"faults\": {\"Property\": {\"status\": 101}}}"));
        var faults = ServiceData.Parse("""
            { "faults": { "country": { "redirect": "file:///x", "status": 307, "loneSurrogate": "*", "splitCharacters": true, "silence": true, "reset": 10 } } }
            """).Faults["country"];
        // Ties each JSON key to its property; note that "reset" is read into ResetAfterBytes.
        Assert.Equal(new Fault { Redirect = "file:///x", Status = 307, LoneSurrogate = "*", SplitCharacters = true, Silence = true, ResetAfterBytes = 10 }, faults);
    }
}
