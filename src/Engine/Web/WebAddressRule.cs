using System.Net;

namespace Engine;

/// <summary>
/// Decides whether a web address may be fetched, saying why not. A request checks its first address and every
/// redirect against the same rule, so a server cannot send it where the caller would not have gone.
/// </summary>
public delegate bool WebAddressRule(Uri address, out string reason);

/// <summary>The rules callers give <see cref="Http"/>.</summary>
public static class WebAddressRules
{
    /// <summary>Any absolute http or https address (what every request needs anyway).</summary>
    public static bool AnyWeb(Uri address, out string reason)
    {
        reason = "";
        return true;
    }

    /// <summary>https anywhere; plain http only to this machine's loopback (local servers and tests).</summary>
    public static bool HttpsOrLoopback(Uri address, out string reason)
    {
        if (address.Scheme == Uri.UriSchemeHttps || IsLoopback(address))
        {
            reason = "";
            return true;
        }
        reason = "it is plain http to another machine; only https is fetched";
        return false;
    }

    private static bool IsLoopback(Uri address) =>
        address.IsLoopback || (IPAddress.TryParse(address.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
}
