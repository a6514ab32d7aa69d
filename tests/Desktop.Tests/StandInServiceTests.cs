using PimboJigsaw.Service;

namespace PimboJigsaw.Desktop.Tests;

public class StandInServiceTests
{
    [Fact]
    public async Task StartsOnLoopbackWithAPortOfItsOwnAndAnswersTheHealthRequest()
    {
        var (app, baseUrl) = await StandInService.StartLocalAsync();
        await using (app)
        {
            Assert.StartsWith("http://127.0.0.1:", baseUrl);
            Assert.NotEqual("http://127.0.0.1:0", baseUrl);
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            var answer = await http.GetAsync(baseUrl + "/health");
            Assert.True(answer.IsSuccessStatusCode);
            Assert.Equal("ok", await answer.Content.ReadAsStringAsync());
            Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(baseUrl + "/no-such-page")).StatusCode);
        }
    }
}
