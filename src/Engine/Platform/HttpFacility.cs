using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using PimboJigsaw.Engine.Diagnostics;

namespace PimboJigsaw.Engine.Platform;

/// <summary>
/// The HTTP facility: one shared client over a sockets handler (certificates are always checked;
/// nothing here can switch that off), and, when the game embeds a stand-in service, its message
/// handler for the addresses it answers (in-process, no socket).
/// Each request has a time-out over the whole exchange, body included, and a body cap; the body
/// is read no further than the cap. Redirects are followed here, at most five, and every target
/// must pass the same rule as a service address (https, or plain http on this machine only, and
/// never from https down to http); any other target ends the request as a failure that names
/// the address and the reason. Requests run off the main thread; <see cref="CancelAll"/> ends
/// every one still running at quit.
/// </summary>
public class HttpFacility : IHttp, IDisposable
{
    public const int MaxRedirects = 5;

    private static readonly HttpClient Shared = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        // Followed by hand, so each target can be checked before anything is sent to it.
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private static readonly UTF8Encoding Lenient = new(false, throwOnInvalidBytes: false);

    private readonly CancellationTokenSource _quit = new();
    private readonly HttpClient? _standIn;
    private readonly Func<Uri, bool> _answersInProcess;
    private readonly Log? _log;

    /// <param name="standIn">an embedded stand-in's handler; the requests <paramref name="answers"/> picks go to it</param>
    /// <param name="answers">which addresses the stand-in answers</param>
    /// <param name="log">where a refused address or redirect is written, whichever part of the game asked</param>
    public HttpFacility(HttpMessageHandler? standIn = null, Func<Uri, bool>? answers = null, Log? log = null)
    {
        _log = log;
        _answersInProcess = answers ?? (_ => false);
        if (standIn != null) _standIn = new HttpClient(standIn, disposeHandler: false) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    /// <summary>Cancels every request still running (the game is quitting); later ones fail at once.</summary>
    public void CancelAll()
    {
        if (!_quit.IsCancellationRequested) _quit.Cancel();
    }

    public Task<HttpOutcome> Get(string url, HttpOptions options, CancellationToken cancel = default) =>
        Send(HttpMethod.Get, url, null, options, cancel);

    public Task<HttpOutcome> PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields,
        HttpOptions options, CancellationToken cancel = default)
    {
        // Copied now: the caller may change its list while the request runs.
        var form = fields.ToArray();
        return Send(HttpMethod.Post, url, () => new FormUrlEncodedContent(form), options, cancel);
    }

    /// <summary>A POST of a JSON body (the usage ping's hits).</summary>
    public Task<HttpOutcome> PostJson(string url, byte[] json, HttpOptions options, CancellationToken cancel = default) =>
        Send(HttpMethod.Post, url, () =>
        {
            var content = new ByteArrayContent(json);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
            return content;
        }, options, cancel);

    private Task<HttpOutcome> Send(HttpMethod method, string url, Func<HttpContent>? content, HttpOptions options, CancellationToken cancel) =>
        Task.Run(() => SendAsync(method, url, content, options, cancel));

    private async Task<HttpOutcome> SendAsync(HttpMethod method, string url, Func<HttpContent>? content, HttpOptions options, CancellationToken cancel)
    {
        if (_quit.IsCancellationRequested) return HttpOutcome.Failure("request cancelled");
        if (!(options.TimeoutSeconds > 0) || double.IsInfinity(options.TimeoutSeconds)) return HttpOutcome.Failure("bad time-out");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return HttpOutcome.Failure($"bad address: '{url}'");
        if (Refusal(uri, null) is { } refused) return Refused($"address '{uri.OriginalString}' refused: {refused}", 0);
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(options.TimeoutSeconds));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel, _quit.Token, deadline.Token);
        HttpResponseMessage? response = null;
        try
        {
            for (var hop = 0; ; hop++)
            {
                using (var request = new HttpRequestMessage(method, uri) { Content = content?.Invoke() })
                {
                    response = await ClientFor(uri).SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token);
                }
                var status = (int)response.StatusCode;
                if (status is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location) break;
                if (hop == MaxRedirects) return HttpOutcome.Failure($"too many redirects (more than {MaxRedirects})", status);
                if (!Uri.TryCreate(uri, location, out var target))
                    return Refused($"redirect to '{location.OriginalString}' refused: not an address", status, uri);
                if (Refusal(target, uri) is { } why) return Refused($"redirect to '{target.OriginalString}' refused: {why}", status, uri);
                // 301, 302 and 303 go on as a GET without the body; 307 and 308 repeat the request as it was.
                if (status is 303 || status is 301 or 302 && method == HttpMethod.Post)
                {
                    method = HttpMethod.Get;
                    content = null;
                }
                uri = target;
                response.Dispose();
                response = null;
            }
            var code = (int)response.StatusCode;
            var type = response.Content.Headers.ContentType;
            var media = type?.MediaType ?? "";
            var finalUrl = uri.AbsoluteUri;
            if (options.AcceptedMediaTypes.Count > 0 && !options.AcceptedMediaTypes.Contains(media, StringComparer.OrdinalIgnoreCase))
                return HttpOutcome.Failure($"refused content type '{media}'", code) with { FinalUrl = finalUrl };
            if (response.Content.Headers.ContentLength > options.MaxBodyBytes) return HttpOutcome.Failure("response too large", code) with { FinalUrl = finalUrl };
            var (body, tooLarge) = await ReadCapped(response.Content, options.MaxBodyBytes, linked.Token);
            if (tooLarge) return HttpOutcome.Failure("response too large", code) with { FinalUrl = finalUrl };
            var text = Decode(body, type);
            var ok = code is >= 200 and <= 299;
            var error = ok ? "" : $"HTTP/1.1 {code} {response.ReasonPhrase}".TrimEnd();
            return new HttpOutcome(ok, code, error, text, media) { FinalUrl = finalUrl };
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
        catch (Exception e) when (e is IOException or SocketException or InvalidOperationException or NotSupportedException or ArgumentException or UriFormatException)
        {
            return HttpOutcome.Failure(e.Message);
        }
        finally
        {
            response?.Dispose();
        }
    }

    /// <summary>Why the game may not send to that address (null: it may): the service address rule, and no step down from https.</summary>
    public static string? Refusal(Uri target, Uri? from)
    {
        if (target.Scheme != Uri.UriSchemeHttps && target.Scheme != Uri.UriSchemeHttp) return $"the scheme '{target.Scheme}' is not https or http";
        if (target.UserInfo.Length > 0) return "an address with a user name is not sent to";
        if (!ServiceAddress.IsAllowed(target)) return "plain http goes to this machine only";
        if (from?.Scheme == Uri.UriSchemeHttps && target.Scheme == Uri.UriSchemeHttp) return "a redirect from https to plain http";
        return null;
    }

    /// <summary>A failure the log names with its address and reason, since a caller may keep only its kind.</summary>
    private HttpOutcome Refused(string error, int status, Uri? from = null)
    {
        _log?.Warn("http: " + (from == null ? error : $"{error} (from {from.AbsoluteUri})"));
        return HttpOutcome.Failure(error, status);
    }

    private HttpClient ClientFor(Uri uri) => _standIn != null && _answersInProcess(uri) ? _standIn : Shared;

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
        _standIn?.Dispose();
        _quit.Dispose();
        GC.SuppressFinalize(this);
    }
}
