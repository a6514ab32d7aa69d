namespace PimboJigsaw.Engine.Platform;

/// <summary>
/// What one HTTP request came to. <see cref="Ok"/> is a 2xx status with the whole body read;
/// anything else (no connection, time-out, a non-2xx status, a body over the cap, a refused content
/// type) is a failure whose <see cref="Error"/> is the client's short error text. The body is the
/// text that was read, decoded as UTF-8 with invalid bytes replaced (empty when nothing was read).
/// </summary>
public sealed record HttpOutcome(bool Ok, int Status, string Error, string Body, string ContentType = "")
{
    /// <summary>The address the answer finally came from, after any redirects ("" when none was reached).</summary>
    public string FinalUrl { get; init; } = "";

    public static HttpOutcome Failure(string error, int status = 0) => new(false, status, error, "");
}

/// <summary>Per-request limits. The time-out covers the whole request, body included.</summary>
public sealed record HttpOptions(double TimeoutSeconds, long MaxBodyBytes = HttpOptions.DefaultMaxBodyBytes)
{
    public const long DefaultMaxBodyBytes = 1024 * 1024;

    /// <summary>Media types the answer may have ("text/html"); empty accepts any.</summary>
    public IReadOnlyList<string> AcceptedMediaTypes { get; init; } = [];
}

/// <summary>
/// The HTTP facility: a GET, and a POST of a URL-encoded UTF-8 form whose fields go in the order
/// given. Never throws for a network or server fault: every outcome is an <see cref="HttpOutcome"/>.
/// A request still running when the game quits is cancelled through <paramref name="cancel"/>.
/// </summary>
public interface IHttp
{
    Task<HttpOutcome> Get(string url, HttpOptions options, CancellationToken cancel = default);

    Task<HttpOutcome> PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields,
        HttpOptions options, CancellationToken cancel = default);
}
