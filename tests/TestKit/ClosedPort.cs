using System.Net;
using System.Net.Sockets;

namespace TidyTufts.Tests;

/// <summary>
/// A loopback port that refuses connections: bound but not listening, and held until disposed, so the system does
/// not hand it to another socket (a server binding port 0, an outgoing connection) while a test expects a refusal.
/// </summary>
public sealed class ClosedPort : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public ClosedPort()
    {
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_socket.LocalEndPoint!).Port;
    }

    public int Port { get; }

    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    public void Dispose() => _socket.Dispose();
}

/// <summary>
/// A loopback UDP port that refuses datagrams, held until disposed like <see cref="ClosedPort"/>. The socket is
/// connected to itself, so datagrams from any other socket find no receiver and the host answers them "port
/// unreachable", while no other socket can be given the port in the meantime.
/// </summary>
public sealed class ClosedUdpPort : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);

    public ClosedUdpPort()
    {
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_socket.LocalEndPoint!).Port;
        _socket.Connect(new IPEndPoint(IPAddress.Loopback, Port));
    }

    public int Port { get; }

    /// <summary>"127.0.0.1:port", as probe addresses are written.</summary>
    public string Address => $"127.0.0.1:{Port}";

    public void Dispose() => _socket.Dispose();
}
