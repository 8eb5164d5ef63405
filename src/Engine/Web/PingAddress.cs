using System.Net;

namespace Engine;

/// <summary>Reads a probe address: an IP literal, optionally with ":port" ("[v6]:port" for IPv6). Never looks a name up.</summary>
internal static class PingAddress
{
    public static bool TryParse(string address, int defaultPort, out IPEndPoint endPoint)
    {
        endPoint = null!;
        if (string.IsNullOrWhiteSpace(address))
            return false;
        // IPAddress.TryParse accepts "[v6]:port" but drops the port, so that form goes to the end-point parser.
        var bracketedWithPort = address.StartsWith('[') && address.Contains("]:", StringComparison.Ordinal);
        if (!bracketedWithPort && IPAddress.TryParse(address, out var ip))
        {
            endPoint = new IPEndPoint(ip, defaultPort);
            return true;
        }
        if (IPEndPoint.TryParse(address, out var parsed) && parsed.Port != 0)
        {
            endPoint = parsed;
            return true;
        }
        return false;
    }
}
