/*
 * Hands back a fresh probe at once while a thread-pool task settles it through Answered or Failed;
 * the probe's own deadline, set from the same timeout, ends the wait even if the task reports
 * nothing.
 */
using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;

namespace Engine;

/// <summary>Probes an address with an ICMP echo request (may need privileges or a helper process on Linux).</summary>
internal sealed class IcmpPinger : IPinger
{
    public PingProbe Start(string address, TimeSpan timeout)
    {
        var probe = new PingProbe(address, timeout);
        if (!IPAddress.TryParse(address, out var ip))
        {
            Log.Warning($"IcmpPinger: \"{address}\" is not an IP address; not probing it.");
            probe.Failed();
            return probe;
        }
        _ = Task.Run(async () =>
        {
            // Times the whole call, Ping setup included, in whole milliseconds, so an answer after
            // 0.8 ms is reported as 0.
            var watch = Stopwatch.StartNew();
            try
            {
                using var ping = new Ping();
                var reply = await ping.SendPingAsync(ip, timeout, cancellationToken: probe.CancellationToken).ConfigureAwait(false);
                if (reply.Status == IPStatus.Success)
                    probe.Answered((int)watch.ElapsedMilliseconds);
                else
                    probe.Failed();
            }
            catch (Exception e) when (e is PingException or OperationCanceledException or InvalidOperationException or NotSupportedException)
            {
                // Nothing awaits this task, so the failure must reach the probe here; after a
                // Cancel the probe is already settled and this changes nothing.
                probe.Failed();
            }
        });
        return probe;
    }
}
