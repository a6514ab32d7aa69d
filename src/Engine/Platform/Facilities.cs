namespace PimboJigsaw.Engine.Platform;

/// <summary>What became of an address handed to the browser.</summary>
public enum OpenResult
{
    /// <summary>A program took it.</summary>
    Opened,

    /// <summary>Not an address the game opens (only https, http and mailto are).</summary>
    Refused,

    /// <summary>Nothing on this system could open it.</summary>
    NothingCouldOpen,
}

/// <summary>The result, and the address as it was handed over (in the form the opener got it).</summary>
public readonly record struct OpenOutcome(OpenResult Result, string Address);

/// <summary>
/// The system browser and mail client. It only reports: what the player is then shown (the
/// address copied instead) is the game's to decide.
/// </summary>
public interface IBrowser
{
    Task<OpenOutcome> Open(string url);
}

/// <summary>The addresses the game hands to the browser: web pages and mail, nothing else.</summary>
public static class BrowserLinks
{
    public static bool IsOpenable(Uri uri) =>
        uri.Scheme.Equals("https", StringComparison.OrdinalIgnoreCase)
        || uri.Scheme.Equals("http", StringComparison.OrdinalIgnoreCase)
        || uri.Scheme.Equals("mailto", StringComparison.OrdinalIgnoreCase);
}

/// <summary>What became of a share.</summary>
public enum ShareOutcome
{
    /// <summary>The system's share sheet took it.</summary>
    Handed,

    /// <summary>This system has no share sheet: the game offers its own panel.</summary>
    NoShareSheet,
}

/// <summary>The system share sheet: message, link and an image file (empty: text only).</summary>
public interface IShareSheet
{
    ShareOutcome Share(string message, string link, string imagePath);
}

/// <summary>
/// Takes the screen as drawn at the end of this frame and writes it as a PNG. A relative name is
/// resolved against the persistent data folder.
/// </summary>
public interface IScreenCapture
{
    void Capture(string fileName);
}

/// <summary>The outcome of one step of the in-app review service.</summary>
public sealed record ReviewResult(bool Ok, string? ErrorCode = null, object? Info = null);

/// <summary>The platform's in-app review service: request a flow, then launch it.</summary>
public interface IReviewService
{
    Task<ReviewResult> RequestReviewFlow();
    Task<ReviewResult> LaunchReviewFlow(object? info);
}

/// <summary>Percent-encoding of URI data (RFC 3986 unreserved characters stay).</summary>
public static class UriData
{
    public static string Escape(string s) => Uri.EscapeDataString(s);
}
