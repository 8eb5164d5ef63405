/*
 * Checks the TCP and DNS pingers, the address parser they are tested with, and the probe object
 * that carries an outcome. A probe ends as done or as failed, and no engine loop is needed: the
 * network test blocks until both outcomes are in.
 */
using System.Net;
using System.Net.Sockets;

namespace Engine.Tests.Web;

public class PingerTests
{
    [Fact]
    public void A_listening_or_refusing_host_answers_the_tcp_probe()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var port = ((IPEndPoint)listener.LocalEndpoint).Port;
            var pinger = new TcpPinger();

            var open = pinger.Start($"127.0.0.1:{port}", TimeSpan.FromSeconds(2));
            using var closed = new ClosedPort();
            // A refusal counts as an answer, because a host that refuses a connection has still
            // replied.
            var refused = pinger.Start($"127.0.0.1:{closed.Port}", TimeSpan.FromSeconds(2));
            Assert.True(open.WaitForOutcome(LoopWaits.Guard) && refused.WaitForOutcome(LoopWaits.Guard));

            Assert.True(open.IsDone);
            Assert.True(refused.IsDone);
            Assert.True(open.Time >= 0);
        }
        finally
        {
            listener.Stop();
        }
    }

    [Theory]
    [InlineData("dns.example")]
    [InlineData("")]
    [InlineData("127.0.0.1:0")]
    [InlineData("[::1]:0")]
    public void Only_ip_literals_are_probed_so_no_name_lookup_happens(string address)
    {
        using var dns = new DnsPinger();
        foreach (var pinger in new IPinger[] { new TcpPinger(), dns })
        {
            // There is no wait before the checks: a host name, an empty string or port 0 must fail
            // within Start itself.
            var probe = pinger.Start(address, TimeSpan.FromSeconds(1));

            Assert.True(probe.HasFailed, pinger.GetType().Name);
            Assert.False(probe.IsDone, pinger.GetType().Name);
        }
    }

    /// <summary>
    /// 53 is the default handed to TryParse. An IPv6 address needs brackets before a port, so the
    /// bare "::1" is all address and keeps 53.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", 53)]
    [InlineData("127.0.0.1:5353", 5353)]
    [InlineData("::1", 53)]
    [InlineData("[::1]", 53)]
    [InlineData("[::1]:5353", 5353)]
    public void A_port_written_after_the_address_is_the_port_probed(string address, int port)
    {
        Assert.True(PingAddress.TryParse(address, 53, out var endPoint));
        Assert.Equal(port, endPoint.Port);
    }

    [Fact]
    public void A_cancelled_probe_never_reports_an_answer()
    {
        var probe = new PingProbe("127.0.0.1");
        probe.Cancel();
        // The answer comes after the cancel and must be ignored.
        probe.Answered(3);

        Assert.False(probe.IsDone);
        Assert.True(probe.HasFailed);
    }
}
