using Engine;

namespace Kestrel;

/// <summary>
/// Which addresses the cross promotion may fetch: https anywhere, and plain http only on this machine's loopback
/// (local servers and tests). Everything it fetches comes from a downloaded file, so nothing else is sent; the same
/// rule holds for every redirect (<see cref="Rule"/>).
/// </summary>
internal static class PromoAddress
{
    public static readonly WebAddressRule Rule = WebAddressRules.HttpsOrLoopback;

    public static bool IsFetchable(string? url, out string reason)
    {
        if (!Http.TryParseWebAddress(url, out var address, out reason))
            return false;
        if (Rule(address, out var why))
            return true;
        reason = $"\"{url}\": {why}";
        return false;
    }
}
