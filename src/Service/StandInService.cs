using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace PimboJigsaw.Service;

/// <summary>
/// The stand-in for the maker's web service. Runs alone (dotnet run --project src/Service) or
/// inside the desktop program on 127.0.0.1 with a port of the system's choosing.
/// </summary>
public static class StandInService
{
    public static WebApplication Build(string[] args, string? url = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        if (url != null) builder.WebHost.UseUrls(url);
        var app = builder.Build();
        app.MapGet("/health", () => Results.Text("ok"));
        return app;
    }

    /// <summary>Starts the service on loopback with an ephemeral port; returns it and its base address.</summary>
    public static async Task<(WebApplication app, string baseUrl)> StartLocalAsync()
    {
        var app = Build(Array.Empty<string>(), "http://127.0.0.1:0");
        await app.StartAsync();
        var address = app.Urls.First();
        return (app, address.TrimEnd('/'));
    }
}
