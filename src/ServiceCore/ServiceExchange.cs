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
/// What the stand-in answers: a status, headers, a body, and how the body goes out. By default it
/// goes at once; the fault modes trickle it (a pause after every 8 bytes), cut it inside every
/// multi-byte character, fall silent after the head, or reset the connection part-way. Every host
/// writes the answer by its <see cref="BodySteps"/>, so the embedded and the standalone stand-in
/// send the same bytes the same way.
/// </summary>
public sealed record ServiceAnswer(int Status, string ContentType, byte[] Body)
{
    public const string PlainText = "text/plain; charset=utf-8";
    public const string Json = "application/json; charset=utf-8";
    public const string Html = "text/html; charset=utf-8";

    /// <summary>Headers beside the content type and length ("Location" for a redirect).</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; } = [];

    /// <summary>A pause after every 8-byte piece of the body.</summary>
    public TimeSpan TrickleDelay { get; init; }

    /// <summary>The body goes in pieces that each end inside a multi-byte UTF-8 character.</summary>
    public bool SplitCharacters { get; init; }

    /// <summary>The head goes out and then nothing more, until the client gives up.</summary>
    public bool SilentAfterHead { get; init; }

    /// <summary>The connection is reset after this many bytes of the body (a shorter body goes whole).</summary>
    public int? ResetAfterBytes { get; init; }

    public static ServiceAnswer Text(int status, string text, string contentType = PlainText) =>
        new(status, contentType, Encoding.UTF8.GetBytes(text));

    /// <summary>A redirect to that address, without a body.</summary>
    public static ServiceAnswer Redirect(int status, string location) =>
        new(status, PlainText, []) { Headers = [new("Location", location)] };

    /// <summary>1xx, 204 No Content and 304 Not Modified carry no body, by the protocol.</summary>
    public static bool AllowsBody(int status) => status is >= 200 and not 204 and not 304;

    /// <summary>Whether a content type and length go with the answer (a bodiless status has neither).</summary>
    public bool HasBody => AllowsBody(Status);

    /// <summary>The answer with no body at all when its status forbids one.</summary>
    public ServiceAnswer Normalised() => HasBody || Body.Length == 0 ? this : this with { Body = [] };

    /// <summary>How the body goes out, step by step; hosts follow these and nothing else.</summary>
    public IEnumerable<BodyStep> BodySteps()
    {
        if (!HasBody) yield break;
        if (SilentAfterHead)
        {
            yield return BodyStep.Silence;
            yield break;
        }
        var sent = 0;
        foreach (var piece in Pieces())
        {
            if (ResetAfterBytes is { } reset && sent + piece.Length > reset)
            {
                if (reset > sent) yield return BodyStep.Write(piece[..(reset - sent)]);
                yield return BodyStep.Reset;
                yield break;
            }
            yield return BodyStep.Write(piece);
            sent += piece.Length;
            if (TrickleDelay > TimeSpan.Zero) yield return BodyStep.Pause(TrickleDelay);
        }
        // A body shorter than the reset point has gone whole: the client has read all it was told of.
    }

    private IEnumerable<ReadOnlyMemory<byte>> Pieces()
    {
        var body = (ReadOnlyMemory<byte>)Body;
        if (SplitCharacters)
        {
            // A cut after the lead byte of every multi-byte character.
            var from = 0;
            for (var i = 0; i < Body.Length; i++)
            {
                if (Body[i] < 0xC0) continue;
                yield return body[from..(i + 1)];
                from = i + 1;
            }
            if (from < Body.Length) yield return body[from..];
            yield break;
        }
        if (TrickleDelay <= TimeSpan.Zero)
        {
            if (Body.Length > 0) yield return body;
            yield break;
        }
        const int piece = 8;
        for (var i = 0; i < Body.Length; i += piece) yield return body.Slice(i, Math.Min(piece, Body.Length - i));
    }

    /// <summary>Writes the body to a stream as the steps say; a reset throws <see cref="AnswerReset"/>.</summary>
    public async Task WriteBodyAsync(Stream to, CancellationToken cancel)
    {
        foreach (var step in BodySteps())
        {
            switch (step.Kind)
            {
                case BodyStepKind.Write:
                    await to.WriteAsync(step.Bytes, cancel);
                    await to.FlushAsync(cancel);
                    break;
                case BodyStepKind.Pause:
                    await Task.Delay(step.Delay, cancel);
                    break;
                case BodyStepKind.Silence:
                    await to.FlushAsync(cancel);
                    await Task.Delay(Timeout.InfiniteTimeSpan, cancel);
                    break;
                case BodyStepKind.Reset:
                    throw new AnswerReset();
            }
        }
    }
}

public enum BodyStepKind { Write, Pause, Silence, Reset }

/// <summary>One step of sending a body: bytes, a pause, silence until the client leaves, or a reset.</summary>
public readonly record struct BodyStep(BodyStepKind Kind, ReadOnlyMemory<byte> Bytes, TimeSpan Delay)
{
    public static BodyStep Write(ReadOnlyMemory<byte> bytes) => new(BodyStepKind.Write, bytes, default);
    public static BodyStep Pause(TimeSpan delay) => new(BodyStepKind.Pause, default, delay);
    public static readonly BodyStep Silence = new(BodyStepKind.Silence, default, default);
    public static readonly BodyStep Reset = new(BodyStepKind.Reset, default, default);
}

/// <summary>The answer asks for its connection to be reset here (the host aborts it).</summary>
public sealed class AnswerReset : IOException
{
    public AnswerReset() : base("the stand-in reset the connection mid-body") { }
}
