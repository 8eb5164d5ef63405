/*
 * Checks the port handling the other web tests rest on. One test starts eight servers in parallel
 * and confirms that each answers on its own port and keeps others off it. The other confirms that
 * ClosedPort refuses connections while its number stays reserved.
 */
using System.Net;
using System.Net.Sockets;

namespace Engine.Tests.Web;

/// <summary>The test kit's loopback server: the port it reports is the one it holds, even when many start at once.</summary>
public class LoopbackServerTests
{
    [Fact]
    public async Task Servers_started_side_by_side_each_hold_and_answer_on_the_port_they_report()
    {
        var servers = new LoopbackHttpServer[8];
        try
        {
            // Each iteration writes only its own slot, so the array needs no lock. The body
            // carries the index, which later shows that a port leads to the right server.
            Parallel.For(0, servers.Length, i => servers[i] = new LoopbackHttpServer(200, "server " + i));

            Assert.Equal(servers.Length, servers.Select(s => s.Port).Distinct().Count());
            using var client = new HttpClient();
            for (var i = 0; i < servers.Length; i++)
                Assert.Equal("server " + i, await client.GetStringAsync(servers[i].Url("/")));
            // While a server runs, nobody else can take its port.
            using var intruder = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            var taken = Assert.Throws<SocketException>(() => intruder.Bind(new IPEndPoint(IPAddress.Loopback, servers[0].Port)));
            Assert.Equal(SocketError.AddressAlreadyInUse, taken.SocketErrorCode);
        }
        finally
        {
            // A slot is still null if its constructor threw, hence the null check.
            foreach (var server in servers)
                server?.Dispose();
        }
    }

    [Fact]
    public void A_closed_port_refuses_connections_and_is_not_handed_to_servers_binding_port_zero()
    {
        using var closed = new ClosedPort();
        using var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        var refused = Assert.Throws<SocketException>(() => client.Connect(IPAddress.Loopback, closed.Port));
        Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);

        // 64 listeners ask for any free port. If the closed port were merely unused, the system
        // could give it to one of them.
        var others = Enumerable.Range(0, 64).Select(_ => new TcpListener(IPAddress.Loopback, 0)).ToList();
        try
        {
            others.ForEach(l => l.Start());
            Assert.DoesNotContain(closed.Port, others.Select(l => ((IPEndPoint)l.LocalEndpoint).Port));
        }
        finally
        {
            others.ForEach(l => l.Stop());
        }
    }
}
