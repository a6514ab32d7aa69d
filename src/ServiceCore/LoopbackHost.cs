/*
 * Accepts loopback connections and passes each parsed request to the StandIn, whose answer goes
 * back over the same socket. Start opens the listener, and the constructor launches AcceptLoop,
 * which gives each client its own Serve task. Serve reads through ReadRequest, which yields either
 * a request or a ready refusal, and then calls Write. The _stop token reaches all of these steps,
 * and DisposeAsync cancels it to end them.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace PimboJigsaw.ServiceCore;

/// <summary>
/// A small HTTP/1.1 server for the stand-in inside the game: 127.0.0.1 only, a port of the
/// system's choosing, one request per connection (answered with "Connection: close"). Request
/// heads over 16 KiB and bodies over the stand-in's limit are refused without reading them.
/// </summary>
public sealed class LoopbackHost : IAsyncDisposable
{
    public const int MaxHeadBytes = 16 * 1024;
    /// <summary>
    /// One limit for head and body together, counted from the start of Serve's reading.
    /// </summary>
    private static readonly TimeSpan ReadLimit = TimeSpan.FromSeconds(10);

    private readonly TcpListener _listener;
    private readonly StandIn _standIn;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;

    private LoopbackHost(TcpListener listener, StandIn standIn)
    {
        _listener = listener;
        _standIn = standIn;
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        // Started last, because the loop uses the fields set above; the task is kept so that
        // DisposeAsync can wait for it.
        _accepting = Task.Run(AcceptLoop);
    }

    /// <summary>"http://127.0.0.1:PORT", no trailing slash.</summary>
    public string BaseUrl { get; }

    public StandIn StandIn => _standIn;

    public static LoopbackHost Start(StandIn standIn)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        // Must come before the constructor, which reads the port from LocalEndpoint: port 0
        // becomes a real number only once the listener has started.
        listener.Start();
        return new LoopbackHost(listener, standIn);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            // Not awaited, so a slow answer or a long fault delay does not hold up the next
            // connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        // Serve owns the client: every way out of this method closes the connection.
        using var _ = client;
        if (client.Client.RemoteEndPoint is not IPEndPoint { } remote || !IPAddress.IsLoopback(remote.Address)) return;
        // Cancelled by the program stopping or by this connection's own time limit, whichever
        // comes first.
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        var stream = client.GetStream();
        try
        {
            cancel.CancelAfter(ReadLimit);
            var (request, refusal) = await ReadRequest(stream, cancel.Token);
            // Reading is bounded; the answer may wait as long as a fault mode says.
            cancel.CancelAfter(Timeout.InfiniteTimeSpan);
            var answer = refusal ?? await _standIn.Answer(request!, cancel.Token);
            // After a refusal request is null, so headOnly is false and the error text is sent.
            await Write(stream, answer, request?.Method == "HEAD", cancel.Token);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // The client went away or the program is stopping.
        }
    }

    /// <summary>
    /// Returns a refusal for input that deserves an answer, but throws IOException when the client
    /// closes early; Serve swallows that, since nobody is left to answer.
    /// </summary>
    private static async Task<(ServiceRequest? request, ServiceAnswer? refusal)> ReadRequest(NetworkStream stream, CancellationToken cancel)
    {
        var buffer = new byte[4096];
        var head = new MemoryStream();
        int end;
        // Searches all bytes so far after each read, so a blank line split between two reads is
        // still found.
        while ((end = HeadEnd(head)) < 0)
        {
            if (head.Length > MaxHeadBytes) return (null, ServiceAnswer.Text(431, "Error: request head too large"));
            var n = await stream.ReadAsync(buffer, cancel);
            if (n == 0) throw new IOException("closed before the request head ended");
            head.Write(buffer, 0, n);
        }
        var all = head.ToArray();
        // Latin-1 maps each byte to one character, so no byte in the head can make decoding fail.
        // The slice stops before the blank line, so the last entry is a real header.
        var lines = Encoding.Latin1.GetString(all, 0, end).Split("\r\n");
        var first = lines[0].Split(' ');
        if (first.Length != 3 || !first[2].StartsWith("HTTP/1.", StringComparison.Ordinal)) return (null, ServiceAnswer.Text(400, "Error: bad request line"));
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon <= 0) return (null, ServiceAnswer.Text(400, "Error: bad header"));
            // A repeated header keeps its last value, and names match in any case.
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // The body is read by its declared length alone, so a chunked one could not be measured.
        if (headers.ContainsKey("Transfer-Encoding")) return (null, ServiceAnswer.Text(411, "Error: a body needs a Content-Length"));
        long length = 0;
        if (headers.TryGetValue("Content-Length", out var cl) && (!long.TryParse(cl, out length) || length < 0))
            return (null, ServiceAnswer.Text(400, "Error: bad Content-Length"));
        // Checked before the array below is allocated, so a client cannot claim a huge body and
        // have memory set aside for it.
        if (length > StandIn.MaxRequestBytes) return (null, ServiceAnswer.Text(413, "Error: request too large"));
        var body = new byte[length];
        // The head reads may already have taken in part of the body. With end = 100 and 150 bytes
        // read, 150 - 104 = 46 belong to it; a length of 60 leaves 14 to read, while a length of
        // 30 copies 30 and ignores the rest.
        var have = Math.Min(all.Length - (end + 4), (int)length);
        Array.Copy(all, end + 4, body, 0, have);
        while (have < length)
        {
            var n = await stream.ReadAsync(body.AsMemory(have), cancel);
            if (n == 0) throw new IOException("closed before the body ended");
            have += n;
        }
        var target = first[1];
        var q = target.IndexOf('?');
        var path = q >= 0 ? target[..q] : target;
        var query = q >= 0 ? target[(q + 1)..] : "";
        headers.TryGetValue("Content-Type", out var type);
        // The path is unescaped for route matching, while the query stays as it was sent.
        return (new ServiceRequest(first[0], Uri.UnescapeDataString(path), type ?? "", body, query), null);
    }

    private static int HeadEnd(MemoryStream head)
    {
        // GetBuffer avoids a copy but can be longer than the data, so the loop is bounded by
        // head.Length.
        var b = head.GetBuffer();
        for (var i = 0; i + 3 < head.Length; i++)
        {
            if (b[i] == '\r' && b[i + 1] == '\n' && b[i + 2] == '\r' && b[i + 3] == '\n') return i;
        }
        return -1;
    }

    private static async Task Write(NetworkStream stream, ServiceAnswer answer, bool headOnly, CancellationToken cancel)
    {
        // Content-Length gives the full body size even for HEAD, where no body follows.
        var head = $"HTTP/1.1 {answer.Status} {Reason(answer.Status)}\r\n" +
                   $"Content-Type: {answer.ContentType}\r\nContent-Length: {answer.Body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), cancel);
        if (!headOnly) await answer.WriteBodyAsync(stream, cancel);
        await stream.FlushAsync(cancel);
    }

    /// <summary>
    /// Codes outside the list get a filler word, as in "204 Status"; clients act on the number.
    /// </summary>
    private static string Reason(int status) => status switch
    {
        200 => "OK",
        400 => "Bad Request",
        404 => "Not Found",
        405 => "Method Not Allowed",
        411 => "Length Required",
        413 => "Content Too Large",
        431 => "Request Header Fields Too Large",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };

    public async ValueTask DisposeAsync()
    {
        // Cancel comes first to release the pending accept and the connections being served. Only
        // the accept loop is awaited before _stop is disposed.
        _stop.Cancel();
        _listener.Stop();
        try
        {
            await _accepting;
        }
        catch (Exception)
        {
        }
        _stop.Dispose();
    }
}
