using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Engine;

/// <summary>
/// Probes an address by opening a TCP connection (port 53 unless the address names one). An accepted or a refused
/// connection both prove that the host answered. Needs no privileges and starts no helper process, unlike ICMP
/// echo on some desktops. Only IP literals are accepted, so a probe never causes a name lookup.
/// </summary>
internal sealed class TcpPinger : IPinger
{
    public const int DefaultPort = 53;

    public PingProbe Start(string address, TimeSpan timeout)
    {
        var probe = new PingProbe(address, timeout);
        if (!PingAddress.TryParse(address, DefaultPort, out var endPoint))
        {
            Log.Warning($"TcpPinger: \"{address}\" is not an IP address; not probing it.");
            probe.Failed();
            return probe;
        }
        _ = Task.Run(() => ProbeAsync(probe, endPoint, timeout));
        return probe;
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
