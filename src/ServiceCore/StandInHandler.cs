using System.Net;
using System.Net.Http.Headers;

namespace PimboJigsaw.ServiceCore;

/// <summary>
/// The stand-in answering inside the program, as a message handler of the HTTP facility: no
/// socket, no listener. A request becomes a <see cref="ServiceRequest"/>, the answer comes back
/// as a response whose body is read as the answer's steps say, so delays, trickles, silence and
/// resets reach the client as they would over a connection (a reset is an <see cref="IOException"/>
/// from the body, silence a read that ends only when the client gives up).
/// </summary>
public sealed class StandInHandler : HttpMessageHandler
{
    /// <summary>
    /// The address that names the embedded stand-in. Port 0 can never be dialled, so no real
    /// server answers for it by mistake; the facility hands requests for it to this handler.
    /// </summary>
    public const string BaseUrl = "http://127.0.0.1:0";

    private readonly Task<StandIn?> _standIn;

    /// <param name="standIn">the stand-in once it is loaded (null: it could not start, every request fails)</param>
    public StandInHandler(Task<StandIn?> standIn) => _standIn = standIn;

    public StandInHandler(StandIn standIn) : this(Task.FromResult<StandIn?>(standIn)) { }

    /// <summary>Whether an address is one the embedded stand-in answers.</summary>
    public static bool Serves(Uri uri) =>
        uri.Scheme == Uri.UriSchemeHttp && uri.Host == "127.0.0.1" && uri.Port == 0;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        var standIn = await _standIn.WaitAsync(cancel).ConfigureAwait(false)
            ?? throw new HttpRequestException("the built-in stand-in service is not running");
        var uri = request.RequestUri ?? throw new InvalidOperationException("a request without an address");
        var body = request.Content == null ? [] : await ReadCapped(request.Content, cancel).ConfigureAwait(false);
        var type = request.Content?.Headers.ContentType?.ToString() ?? "";
        var path = Uri.UnescapeDataString(uri.AbsolutePath);
        var query = uri.Query.TrimStart('?');
        var answer = await standIn.Answer(new ServiceRequest(request.Method.Method, path, type, body, query), cancel).ConfigureAwait(false);

        var response = new HttpResponseMessage((HttpStatusCode)answer.Status) { RequestMessage = request, Version = HttpVersion.Version11 };
        foreach (var (name, value) in answer.Headers) response.Headers.TryAddWithoutValidation(name, value);
        if (answer.HasBody && request.Method != HttpMethod.Head)
        {
            response.Content = new AnswerContent(answer);
            if (answer.ContentType.Length > 0) response.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(answer.ContentType);
            response.Content.Headers.ContentLength = answer.Body.Length;
        }
        else
        {
            response.Content = new NoContent();
        }
        return response;
    }

    /// <summary>The content of a bodiless answer: no length, no type, nothing to read (as a connection gives it).</summary>
    private sealed class NoContent : HttpContent
    {
        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) => Task.CompletedTask;

        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }

    /// <summary>The request's body, read no further than one byte past the stand-in's limit.</summary>
    private static async Task<byte[]> ReadCapped(HttpContent content, CancellationToken cancel)
    {
        await using var from = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var into = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while (into.Length <= StandIn.MaxRequestBytes && (n = await from.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0) into.Write(buffer, 0, n);
        return into.ToArray();
    }

    /// <summary>A response body that is read step by step, as the answer sends it.</summary>
    private sealed class AnswerContent(ServiceAnswer answer) : HttpContent
    {
        protected override Task<Stream> CreateContentReadStreamAsync(CancellationToken cancel) => Task.FromResult<Stream>(new StepStream(answer));

        protected override Task<Stream> CreateContentReadStreamAsync() => CreateContentReadStreamAsync(CancellationToken.None);

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancel)
        {
            await using var from = new StepStream(answer);
            await from.CopyToAsync(stream, cancel).ConfigureAwait(false);
        }

        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
            SerializeToStreamAsync(stream, context, CancellationToken.None);

        protected override bool TryComputeLength(out long length)
        {
            length = answer.Body.Length;
            return true;
        }
    }

    /// <summary>Reads through the answer's body steps; pauses and silence wait on the reader's token.</summary>
    private sealed class StepStream(ServiceAnswer answer) : Stream
    {
        private readonly IEnumerator<BodyStep> _steps = answer.BodySteps().GetEnumerator();
        private ReadOnlyMemory<byte> _piece;

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancel = default)
        {
            while (_piece.IsEmpty)
            {
                if (!_steps.MoveNext()) return 0;
                var step = _steps.Current;
                switch (step.Kind)
                {
                    case BodyStepKind.Write:
                        _piece = step.Bytes;
                        break;
                    case BodyStepKind.Pause:
                        await Task.Delay(step.Delay, cancel).ConfigureAwait(false);
                        break;
                    case BodyStepKind.Silence:
                        await Task.Delay(Timeout.InfiniteTimeSpan, cancel).ConfigureAwait(false);
                        break;
                    case BodyStepKind.Reset:
                        throw new AnswerReset();
                }
            }
            var n = Math.Min(buffer.Length, _piece.Length);
            _piece[..n].CopyTo(buffer);
            _piece = _piece[n..];
            return n;
        }

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancel) =>
            ReadAsync(buffer.AsMemory(offset, count), cancel).AsTask();

        public override int Read(byte[] buffer, int offset, int count) => ReadAsync(buffer, offset, count, CancellationToken.None).GetAwaiter().GetResult();

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) _steps.Dispose();
            base.Dispose(disposing);
        }
    }
}
