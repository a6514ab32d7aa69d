using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using PimboJigsaw.Engine.Platform;

namespace PimboJigsaw.Desktop.Platform;

/// <summary>
/// The HTTP facility on a desktop: one shared client over a sockets handler (certificates are
/// always checked; nothing here can switch that off). Each request has a time-out over the whole
/// exchange, body included, and a body cap; the body is read no further than the cap. Requests
/// run off the main thread; <see cref="CancelAll"/> ends every one still running at quit.
/// </summary>
public sealed class DesktopHttp : IHttp, IDisposable
{
    private static readonly HttpClient Shared = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private static readonly UTF8Encoding Lenient = new(false, throwOnInvalidBytes: false);

    private readonly CancellationTokenSource _quit = new();

    /// <summary>Cancels every request still running (the game is quitting); later ones fail at once.</summary>
    public void CancelAll()
    {
        if (!_quit.IsCancellationRequested) _quit.Cancel();
    }

    public Task<HttpOutcome> Get(string url, HttpOptions options, CancellationToken cancel = default) =>
        Send(() => new HttpRequestMessage(HttpMethod.Get, url), options, cancel);

    public Task<HttpOutcome> PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields,
        HttpOptions options, CancellationToken cancel = default)
    {
        // Copied now: the caller may change its list while the request runs.
        var form = fields.ToArray();
        return Send(() => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(form) }, options, cancel);
    }

    private Task<HttpOutcome> Send(Func<HttpRequestMessage> make, HttpOptions options, CancellationToken cancel) =>
        Task.Run(() => SendAsync(make, options, cancel));

    private async Task<HttpOutcome> SendAsync(Func<HttpRequestMessage> make, HttpOptions options, CancellationToken cancel)
    {
        if (_quit.IsCancellationRequested) return HttpOutcome.Failure("request cancelled");
        if (!(options.TimeoutSeconds > 0) || double.IsInfinity(options.TimeoutSeconds)) return HttpOutcome.Failure("bad time-out");
        HttpRequestMessage request;
        try
        {
            request = make();
        }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or ArgumentException)
        {
            return HttpOutcome.Failure("bad address: " + e.Message);
        }
        using var _ = request;
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(options.TimeoutSeconds));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel, _quit.Token, deadline.Token);
        try
        {
            using var response = await Shared.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token);
            var status = (int)response.StatusCode;
            var type = response.Content.Headers.ContentType;
            var media = type?.MediaType ?? "";
            if (options.AcceptedMediaTypes.Count > 0 && !options.AcceptedMediaTypes.Contains(media, StringComparer.OrdinalIgnoreCase))
                return HttpOutcome.Failure($"refused content type '{media}'", status);
            if (response.Content.Headers.ContentLength > options.MaxBodyBytes) return HttpOutcome.Failure("response too large", status);
            var (body, tooLarge) = await ReadCapped(response.Content, options.MaxBodyBytes, linked.Token);
            if (tooLarge) return HttpOutcome.Failure("response too large", status);
            var text = Decode(body, type);
            var ok = status is >= 200 and <= 299;
            var error = ok ? "" : $"HTTP/1.1 {status} {response.ReasonPhrase}".TrimEnd();
            return new HttpOutcome(ok, status, error, text, media);
        }
        catch (OperationCanceledException)
        {
            if (deadline.IsCancellationRequested) return HttpOutcome.Failure("request timed out");
            return HttpOutcome.Failure("request cancelled");
        }
        catch (HttpRequestException e)
        {
            return HttpOutcome.Failure(ErrorText(e));
        }
        catch (Exception e) when (e is IOException or SocketException or InvalidOperationException or NotSupportedException)
        {
            return HttpOutcome.Failure(e.Message);
        }
    }

    private static async Task<(byte[] body, bool tooLarge)> ReadCapped(HttpContent content, long cap, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel);
        using var into = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            var n = await stream.ReadAsync(buffer, cancel);
            if (n == 0) return (into.ToArray(), false);
            if (into.Length + n > cap) return ([], true);
            into.Write(buffer, 0, n);
        }
    }

    /// <summary>UTF-8 (the charset a server names, when it is one .NET knows, else UTF-8); bad bytes become U+FFFD.</summary>
    private static string Decode(byte[] body, MediaTypeHeaderValue? type)
    {
        Encoding encoding = Lenient;
        var charset = type?.CharSet?.Trim('"');
        if (!string.IsNullOrEmpty(charset) && !charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset, EncoderFallback.ReplacementFallback, DecoderFallback.ReplacementFallback);
            }
            catch (ArgumentException)
            {
                encoding = Lenient;
            }
        }
        var text = encoding.GetString(body);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    private static string ErrorText(HttpRequestException e)
    {
        var inner = e.InnerException is SocketException s ? s.Message : null;
        return inner == null || e.Message.Contains(inner, StringComparison.Ordinal) ? e.Message : $"{e.Message} ({inner})";
    }

    public void Dispose()
    {
        CancelAll();
        _quit.Dispose();
    }
}
