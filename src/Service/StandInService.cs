using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using PimboJigsaw.ServiceCore;

namespace PimboJigsaw.Service;

/// <summary>
/// The stand-in for the maker's web service as a program of its own:
/// dotnet run --project src/Service -- --urls http://127.0.0.1:5080 --data FILE.
/// Every request goes to the host-free stand-in; this only carries bytes in and out.
/// </summary>
public static class StandInService
{
    /// <summary>Builds the service; "--data FILE" names the data file (default: service-data.json beside the program).</summary>
    public static WebApplication Build(string[] args, string? url = null, StandIn? standIn = null)
    {
        var dataFile = ServiceData.DefaultPath;
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data" && i + 1 < args.Length) dataFile = Path.GetFullPath(args[++i]);
            else rest.Add(args[i]);
        }
        var builder = WebApplication.CreateSlimBuilder(rest.ToArray());
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = StandIn.MaxRequestBytes + 1);
        if (url != null) builder.WebHost.UseUrls(url);
        var app = builder.Build();
        standIn ??= new StandIn(ServiceData.Load(dataFile), line => Console.WriteLine(line));
        app.MapGet("/health", () => Results.Text("ok"));
        app.Map("/{**path}", async (HttpContext ctx) => await Serve(standIn, ctx));
        // On the request log's own stream: the host's information lines are not shown.
        Console.WriteLine($"stand-in: answers from {dataFile} ({standIn.Data.Faults.Count} fault modes set)");
        return app;
    }

    private static async Task Serve(StandIn standIn, HttpContext ctx)
    {
        try
        {
            await Exchange(standIn, ctx);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException && ctx.RequestAborted.IsCancellationRequested)
        {
            // The client left before the answer was done (its own time-out): nothing to report.
        }
    }

    private static async Task Exchange(StandIn standIn, HttpContext ctx)
    {
        var req = ctx.Request;
        byte[] body;
        if (req.ContentLength > StandIn.MaxRequestBytes)
        {
            body = new byte[StandIn.MaxRequestBytes + 1];
        }
        else
        {
            using var buffer = new MemoryStream();
            try
            {
                await req.Body.CopyToAsync(buffer, ctx.RequestAborted);
            }
            catch (BadHttpRequestException)
            {
                // Over Kestrel's body limit: refused as too large below.
                buffer.SetLength(StandIn.MaxRequestBytes + 1);
            }
            body = buffer.ToArray();
        }
        var answer = await standIn.Answer(new ServiceRequest(req.Method, req.Path.Value ?? "/", req.ContentType ?? "", body, req.QueryString.Value?.TrimStart('?') ?? ""), ctx.RequestAborted);
        await Write(answer, ctx);
    }

    /// <summary>
    /// Writes an answer as the stand-in made it: status, headers, and the body step by step
    /// (pauses, silence, a reset as an aborted connection). A status that forbids a body gets
    /// neither a body nor a content type or length.
    /// </summary>
    private static async Task Write(ServiceAnswer answer, HttpContext ctx)
    {
        var response = ctx.Response;
        response.StatusCode = answer.Status;
        foreach (var (name, value) in answer.Headers) response.Headers.Append(name, value);
        if (!answer.HasBody) return;
        response.ContentType = answer.ContentType;
        response.ContentLength = answer.Body.Length;
        var cancel = ctx.RequestAborted;
        foreach (var step in answer.BodySteps())
        {
            switch (step.Kind)
            {
                case BodyStepKind.Write:
                    await response.Body.WriteAsync(step.Bytes, cancel);
                    await response.Body.FlushAsync(cancel);
                    break;
                case BodyStepKind.Pause:
                    await Task.Delay(step.Delay, cancel);
                    break;
                case BodyStepKind.Silence:
                    await response.StartAsync(cancel);
                    await response.Body.FlushAsync(cancel);
                    await Task.Delay(Timeout.InfiniteTimeSpan, cancel);
                    break;
                case BodyStepKind.Reset:
                    await response.Body.FlushAsync(cancel);
                    ctx.Abort();
                    return;
            }
        }
    }

    /// <summary>Starts the service on loopback with an ephemeral port; returns it and its base address.</summary>
    public static async Task<(WebApplication app, string baseUrl)> StartLocalAsync(StandIn? standIn = null)
    {
        var app = Build(Array.Empty<string>(), "http://127.0.0.1:0", standIn);
        await app.StartAsync();
        var address = app.Urls.First();
        return (app, address.TrimEnd('/'));
    }
}
