using System.Net;
using Engine;

namespace Kestrel;

/// <summary>
/// Which addresses the cross promotion may fetch: https anywhere, and plain http only on this machine's loopback
/// (local servers and tests). Everything it fetches comes from a downloaded file, so nothing else is sent.
/// </summary>
public static class PromoAddress
{
    public static bool IsFetchable(string? url, out string reason)
    {
        if (!Http.TryParseWebAddress(url, out var address, out reason))
            return false;
        if (address.Scheme == Uri.UriSchemeHttps || IsLoopback(address))
            return true;
        reason = $"\"{url}\" is plain http to another machine; only https is fetched";
        return false;
    }

    private static bool IsLoopback(Uri address) =>
        address.IsLoopback || (IPAddress.TryParse(address.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
}
