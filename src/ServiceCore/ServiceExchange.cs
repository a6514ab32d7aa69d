using System.Text;

namespace PimboJigsaw.ServiceCore;

/// <summary>One request as the stand-in sees it, whatever hosts it.</summary>
public sealed record ServiceRequest(string Method, string Path, string ContentType, byte[] Body, string Query = "")
{
    public static ServiceRequest Get(string path) => new("GET", path, "", []);

    public static ServiceRequest Form(string path, string body) =>
        new("POST", path, "application/x-www-form-urlencoded", Encoding.UTF8.GetBytes(body));
}

/// <summary>
/// What the stand-in answers. A trickle delay writes the body a few bytes at a time with that
/// pause between pieces (a fault mode for a client's time-out).
/// </summary>
public sealed record ServiceAnswer(int Status, string ContentType, byte[] Body)
{
    public TimeSpan TrickleDelay { get; init; }

    public const string PlainText = "text/plain; charset=utf-8";
    public const string Json = "application/json; charset=utf-8";
    public const string Html = "text/html; charset=utf-8";

    public static ServiceAnswer Text(int status, string text, string contentType = PlainText) =>
        new(status, contentType, Encoding.UTF8.GetBytes(text));

    /// <summary>Writes the body as the answer asks: at once, or trickled.</summary>
    public async Task WriteBodyAsync(Stream to, CancellationToken cancel)
    {
        if (TrickleDelay <= TimeSpan.Zero)
        {
            await to.WriteAsync(Body, cancel);
            return;
        }
        const int piece = 8;
        for (var i = 0; i < Body.Length; i += piece)
        {
            await to.WriteAsync(Body.AsMemory(i, Math.Min(piece, Body.Length - i)), cancel);
            await to.FlushAsync(cancel);
            await Task.Delay(TrickleDelay, cancel);
        }
    }
}
