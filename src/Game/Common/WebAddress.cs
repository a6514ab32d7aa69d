using PimboJigsaw.Engine.Platform;

namespace PimboJigsaw.Game.Common;

/// <summary>
/// Base addresses of the services the game talks to. A setting holds either a bare host name,
/// reached over https, or an address with its scheme: https for any host, http only for this
/// machine (127.0.0.0/8, ::1, localhost).
/// </summary>
public static class WebAddress
{
    /// <summary>The base address without a trailing slash, or null when it must be refused.</summary>
    public static string? Base(string? value)
    {
        if (string.IsNullOrWhiteSpace(value) || value.Any(char.IsControl) || value.Any(char.IsWhiteSpace)) return null;
        var bare = !value.Contains("://", StringComparison.Ordinal);
        var text = bare ? "https://" + value : value;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Host.Length == 0) return null;
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0) return null;
        // A bare host is a host and maybe a port, nothing more.
        if (bare && uri.AbsolutePath != "/") return null;
        return ServiceAddress.IsAllowed(uri) ? text.TrimEnd('/') : null;
    }
}
