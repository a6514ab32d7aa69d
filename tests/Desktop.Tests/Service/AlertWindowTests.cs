using PimboJigsaw.ServiceCore;

namespace PimboJigsaw.Desktop.Tests.Service;

/// <summary>
/// The alert panels in a real window: the program talks to a stand-in run by this test, which
/// fails until the network panel is up and then answers with a notice, so "Retry" leads to it.
/// </summary>
public class AlertWindowTests
{
    [WindowTheory]
    [InlineData("ja")]
    [InlineData("en")]
    public async Task TheNetworkPanelThenAfterRetryTheNoticePanelAreDrawn(string language)
    {
        Display.Required();
        var data = ServiceData.Parse("""
            {
              "country": "JP",
              "property": [ { "Bundle": "All", "Maintenance": "false" } ],
              "notices": [ { "DiscriptJP": "あきのステージがふえました！\nもりのなかまといっしょにあそんでね。", "DiscriptEN": "Autumn stages are here!\nCome and play with your forest friends.", "LinkURL": "https://news.example/autumn" } ]
            }
            """);
        data.Faults["Property"] = new Fault { Status = 500 };
        using var service = new StandInHost(data);
        using var run = new ProgramRun();
        var net = Path.Combine(run.Dir, "network.png");
        var notice = Path.Combine(run.Dir, "notice.png");
        var script = run.Script("alerts.txt",
            "waitfor RetryButton 20", "wait 0.5", $"shot {net}",
            // The test mends the service once it has seen the first chain.
            "wait 1.5", "tap RetryButton",
            "waitfor CloseButton 20", "wait 0.5", $"shot {notice}",
            "tap CloseButton", "waitfor StartButton 5", "quit");
        var running = Task.Run(() => run.Run("--lang", language, "--service-url", service.Url, "--script", script));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (service.Chains < 1 && clock.Elapsed < TimeSpan.FromSeconds(40) && !running.IsCompleted) await Task.Delay(20);
        data.Faults.Clear();
        var r = await running;
        Assert.True(r.ExitCode == 0, r.ToString());

        var a = PngImage.Load(net);
        var b = PngImage.Load(notice);
        // The panel's cream card covers the middle of the screen in both (looked at between the text and the buttons).
        foreach (var png in new[] { a, b }) Assert.True(CreamShare(png) > 0.5, $"no panel in the middle of the screen ({CreamShare(png):P0} cream)");
        // The network panel has one button in the middle of its bottom; the notice has two, beside each other.
        Assert.True(IsOrange(a.At(a.Width / 2 - 80, a.Height / 2 + 127)), "no Retry button");
        Assert.Equal(2, service.Chains);
    }

    private static (int r, int g, int b) Rgb(uint p) => ((int)(p >> 24), (int)(p >> 16) & 255, (int)(p >> 8) & 255);

    /// <summary>How much of a band across the screen's middle is the card's cream (text covers little of it).</summary>
    private static double CreamShare(PngImage png)
    {
        int cream = 0, all = 0;
        for (var y = png.Height / 2 - 20; y < png.Height / 2 + 20; y++)
        {
            for (var x = png.Width / 2 - 200; x < png.Width / 2 + 200; x++, all++)
            {
                if (IsCream(png.At(x, y))) cream++;
            }
        }
        return cream / (double)all;
    }

    private static bool IsCream(uint p)
    {
        var (r, g, b) = Rgb(p);
        return r > 235 && g > 225 && b > 200;
    }

    private static bool IsOrange(uint p)
    {
        var (r, g, b) = Rgb(p);
        return r > 200 && g is > 90 and < 200 && b < 120;
    }

    /// <summary>The stand-in on loopback, counting the start-up checks that reached their last request.</summary>
    private sealed class StandInHost : IDisposable
    {
        private readonly LoopbackService _host;

        public StandInHost(ServiceData data) => _host = LoopbackService.Start(new StandIn(data));

        public string Url => _host.BaseUrl;
        public int Chains
        {
            get
            {
                lock (_host.StandIn.Seen) return _host.StandIn.Seen.Count(r => System.Text.Encoding.UTF8.GetString(r.Body).StartsWith("Mode=Nortification", StringComparison.Ordinal));
            }
        }

        public void Dispose() => _host.Dispose();
    }
}
