using Microsoft.AspNetCore.Builder;
using PimboJigsaw.Service;
using PimboJigsaw.ServiceCore;

namespace PimboJigsaw.Desktop.Tests.Service;

/// <summary>
/// The stand-in as a real server on 127.0.0.1 (the ASP.NET Core host of src/Service, a port the
/// system picks), for the tests that need a socket: closed ports, resets, the desktop client's
/// own connection handling, and the program run as a separate process.
/// </summary>
public sealed class LoopbackService : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;

    private LoopbackService(WebApplication app, string baseUrl, StandIn standIn)
    {
        _app = app;
        BaseUrl = baseUrl;
        StandIn = standIn;
    }

    /// <summary>"http://127.0.0.1:PORT", no trailing slash.</summary>
    public string BaseUrl { get; }

    public StandIn StandIn { get; }

    public static LoopbackService Start(StandIn standIn)
    {
        var (app, baseUrl) = StandInService.StartLocalAsync(standIn).GetAwaiter().GetResult();
        return new LoopbackService(app, baseUrl, standIn);
    }

    public async ValueTask DisposeAsync()
    {
        using (var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2))) await _app.StopAsync(stop.Token);
        await _app.DisposeAsync();
    }

    public void Dispose() => DisposeAsync().AsTask().Wait();
}
