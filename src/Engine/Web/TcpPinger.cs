using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Engine;

/// <summary>
/// Probes an address by opening a TCP connection (port 53 unless the address names one). An accepted or a refused
/// connection both prove that the host answered. Needs no privileges and starts no helper process, unlike ICMP
/// echo on some desktops. Only IP literals are accepted, so a probe never causes a name lookup.
/// </summary>
public sealed class TcpPinger : IPinger
{
    public const int DefaultPort = 53;

    public PingProbe Start(string address, TimeSpan timeout)
    {
        var probe = new PingProbe(address);
        if (!TryParseEndPoint(address, out var endPoint))
        {
            Log.Warning($"TcpPinger: \"{address}\" is not an IP address; not probing it.");
            probe.Failed();
            return probe;
        }
        _ = Task.Run(() => ProbeAsync(probe, endPoint, timeout));
        return probe;
    }

    public static bool TryParseEndPoint(string address, out IPEndPoint endPoint)
    {
        endPoint = null!;
        if (string.IsNullOrWhiteSpace(address))
            return false;
        // IPAddress.TryParse accepts "[v6]:port" but drops the port, so that form goes to the end-point parser.
        var bracketedWithPort = address.StartsWith('[') && address.Contains("]:", StringComparison.Ordinal);
        if (!bracketedWithPort && IPAddress.TryParse(address, out var ip))
        {
            endPoint = new IPEndPoint(ip, DefaultPort);
            return true;
        }
        if (IPEndPoint.TryParse(address, out var parsed) && parsed.Port != 0)
        {
            endPoint = parsed;
            return true;
        }
        return false;
    }

    private static async Task ProbeAsync(PingProbe probe, IPEndPoint endPoint, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(probe.CancellationToken);
        limit.CancelAfter(timeout);
        using var socket = new Socket(endPoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            await socket.ConnectAsync(endPoint, limit.Token).ConfigureAwait(false);
            probe.Answered((int)watch.ElapsedMilliseconds);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionRefused)
        {
            probe.Answered((int)watch.ElapsedMilliseconds);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
            probe.Failed();
        }
    }
}
