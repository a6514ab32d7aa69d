namespace PimboJigsaw.Engine.Platform;

/// <summary>The system browser and mail client.</summary>
public interface IBrowser
{
    void Open(string url);
}

/// <summary>The addresses the game hands to the browser: web pages and mail, nothing else.</summary>
public static class BrowserLinks
{
    public static bool IsOpenable(Uri uri) =>
        uri.Scheme.Equals("https", StringComparison.OrdinalIgnoreCase)
        || uri.Scheme.Equals("http", StringComparison.OrdinalIgnoreCase)
        || uri.Scheme.Equals("mailto", StringComparison.OrdinalIgnoreCase);
}

/// <summary>The system share sheet: message, link and an image file (empty: text only).</summary>
public interface IShareSheet
{
    void Share(string message, string link, string imagePath);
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
