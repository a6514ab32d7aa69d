using PimboJigsaw.Service;
using PimboJigsaw.ServiceCore;

namespace PimboJigsaw.Desktop.Tests;

public class StandInServiceTests
{
    [Fact]
    public async Task TheStandaloneServiceAnswersAsTheGamesOwnListenerDoes()
    {
        var standIn = new StandIn(ServiceData.Parse("""{ "country": "FR", "notices": [] }"""));
        // The listener's address is known only once it has started, so it comes back with the app;
        // disposing the app at the end of the block stops it.
        var (app, baseUrl) = await StandInService.StartLocalAsync(standIn);
        await using (app)
        {
            Assert.StartsWith("http://127.0.0.1:", baseUrl);
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            Assert.Equal("FR", await http.GetStringAsync(baseUrl + "/appli/ipcheck_v2.php"));
            var form = new FormUrlEncodedContent([new("Mode", "Nortification"), new("OS", "Android"), new("Bundle", "pimbojigsaw")]);
            var notice = await http.PostAsync(baseUrl + "/appli/AppProperty/mysql_GetData.php", form);
            // An empty notice list is answered with the text "null", not "[]".
            Assert.Equal("null", await notice.Content.ReadAsStringAsync());
            var unknown = await http.PostAsync(baseUrl + "/appli/AppProperty/mysql_GetData.php", new FormUrlEncodedContent([new("Mode", "X")]));
            Assert.Equal(System.Net.HttpStatusCode.BadRequest, unknown.StatusCode);
            Assert.Contains("Error", await unknown.Content.ReadAsStringAsync());
            Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(baseUrl + "/no-such-page")).StatusCode);
            // Refused requests are recorded too, in order of arrival: the unknown Mode and the
            // missing page both appear.
            Assert.Equal(["/appli/ipcheck_v2.php", "/appli/AppProperty/mysql_GetData.php", "/appli/AppProperty/mysql_GetData.php", "/no-such-page"], standIn.Seen.Select(r => r.Path));
        }
    }
}
