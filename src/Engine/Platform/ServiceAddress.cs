using System.Net;

namespace PimboJigsaw.Engine.Platform;

/// <summary>
/// Where the game may send a request: https for any host, plain http only for this machine
/// (127.0.0.0/8, ::1, localhost). The service's settings, the usage ping and the HTTP facility's
/// redirects all keep to it.
/// </summary>
public static class ServiceAddress
{
    /// <summary>https for any host, plain http only for this machine.</summary>
    public static bool IsAllowed(Uri uri) =>
        uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri);

    public static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback && uri.HostNameType != UriHostNameType.Dns) return true;
        if (uri.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(uri.IdnHost.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }
}
