using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Engine;

/// <summary>
/// Probes an address with a DNS query over UDP (port 53 unless the address names one). A reply, or the host's refusal
/// (an ICMP "port unreachable", reported on the connected socket), both prove that the host answered. Each address
/// keeps one socket, one probe and one pair of buffers for the run, so a check costs two system calls and allocates
/// nothing, however often it runs. Only IP literals are accepted, so a probe never causes a name lookup.
/// </summary>
public sealed class DnsPinger : IPinger, IDisposable
{
    public const int DefaultPort = 53;

    private readonly Dictionary<string, Channel> _channels = new(StringComparer.Ordinal);
    private bool _disposed;

    /// <summary>
    /// Starts a round for <paramref name="address"/>. The same address always gets the same probe object; while its
    /// round is still waiting, a second start joins that round instead of sending again.
    /// </summary>
    public PingProbe Start(string address, TimeSpan timeout)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_channels.TryGetValue(address, out var channel))
        {
            channel = new Channel(address);
            _channels[address] = channel;
        }
        return channel.Start(timeout);
    }

    public void Dispose()
    {
        _disposed = true;
        foreach (var channel in _channels.Values)
            channel.Close();
        _channels.Clear();
    }

    /// <summary>One address: its probe and the socket its rounds go through.</summary>
    private sealed class Channel
    {
        private readonly PingProbe _probe;
        private readonly IPEndPoint? _endPoint;
        private Connection? _connection;

        public Channel(string address)
        {
            _probe = new PingProbe(address);
            if (PingAddress.TryParse(address, DefaultPort, out var endPoint))
                _endPoint = endPoint;
            else
                Log.Warning($"DnsPinger: \"{address}\" is not an IP address; not probing it.");
        }

        public PingProbe Start(TimeSpan timeout)
        {
            if (_probe.IsPending && _probe.Round > 0)
                return _probe;
            // After the platform reported a network change the socket may be bound to an address that is gone.
            if (_connection is not null && _connection.NetworkChanges != Network.Changes)
            {
                _connection.Close();
                _connection = null;
            }
            var round = _probe.Rearm(timeout);
            if (_endPoint is null)
            {
                _probe.Failed();
                return _probe;
            }
            _connection ??= Connection.TryOpen(_endPoint, _probe);
            if (_connection is null || !_connection.Send(round))
                _probe.Failed();
            return _probe;
        }

        public void Close()
        {
            _probe.Cancel();
            _connection?.Close();
            _connection = null;
        }
    }

    /// <summary>A connected UDP socket with a receive always posted, so a refusal is read as soon as it comes.</summary>
    private sealed class Connection
    {
        private const int HeaderSize = 12;
        private const byte ResponseFlag = 0x80;

        // A recursive query for the root's name servers: the smallest question any resolver answers.
        private static ReadOnlySpan<byte> QueryTemplate =>
        [
            0, 0, // id, set per round
            0x01, 0x00, // standard query, recursion desired
            0, 1, 0, 0, 0, 0, 0, 0, // one question
            0, // the root name
            0, 2, // type NS
            0, 1, // class IN
        ];

        private readonly Socket _socket;
        private readonly int _networkChanges = Network.Changes;
        private readonly PingProbe _probe;
        private readonly byte[] _query = QueryTemplate.ToArray();
        private readonly byte[] _reply = new byte[512];
        private readonly SocketAsyncEventArgs _receive = new();
        private long _round;
        private long _sentAt;
        private int _receiving;
        private volatile bool _closed;

        private Connection(Socket socket, PingProbe probe)
        {
            _socket = socket;
            _probe = probe;
            _receive.SetBuffer(_reply, 0, _reply.Length);
            _receive.Completed += (_, args) =>
            {
                if (Handle(args))
                    PostReceive();
            };
        }

        public static Connection? TryOpen(IPEndPoint endPoint, PingProbe probe)
        {
            var socket = new Socket(endPoint.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
            try
            {
                // Connecting a datagram socket sends nothing; it makes the kernel report the host's refusal to us.
                socket.Connect(endPoint);
                return new Connection(socket, probe);
            }
            catch (SocketException)
            {
                // No route to the address right now: this round fails, and the next one tries again.
                socket.Dispose();
                return null;
            }
        }

        /// <summary><see cref="Network.Changes"/> when the socket was connected.</summary>
        public int NetworkChanges => _networkChanges;

        /// <summary>Sends the query of <paramref name="round"/>; false when the socket cannot send.</summary>
        public bool Send(long round)
        {
            BinaryPrimitives.WriteUInt16BigEndian(_query, (ushort)round);
            Volatile.Write(ref _round, round);
            Volatile.Write(ref _sentAt, Stopwatch.GetTimestamp());
            if (Interlocked.Exchange(ref _receiving, 1) == 0)
                PostReceive();
            var sent = _socket.Send(_query, SocketFlags.None, out var error);
            if (error == SocketError.ConnectionRefused)
            {
                // A refusal of an earlier datagram still queued on the socket: the host is there.
                _probe.Answered(round, ElapsedMilliseconds());
                return true;
            }
            return error == SocketError.Success && sent == _query.Length;
        }

        public void Close()
        {
            _closed = true;
            _socket.Dispose();
        }

        private void PostReceive()
        {
            try
            {
                // A synchronous completion is handled here; the loop keeps the stack flat when answers queue up.
                while (!_closed && !_socket.ReceiveAsync(_receive))
                {
                    if (!Handle(_receive))
                        return;
                }
            }
            catch (ObjectDisposedException)
            {
            }
        }

        /// <summary>Reads one completed receive; true when another receive should be posted.</summary>
        private bool Handle(SocketAsyncEventArgs args)
        {
            var round = Volatile.Read(ref _round);
            switch (args.SocketError)
            {
                case SocketError.Success:
                    // Any reply to this round's query counts; a late reply to an earlier round is skipped.
                    if (args.BytesTransferred >= HeaderSize && (_reply[2] & ResponseFlag) != 0
                        && BinaryPrimitives.ReadUInt16BigEndian(_reply) == (ushort)round)
                        _probe.Answered(round, ElapsedMilliseconds());
                    return !_closed;
                case SocketError.ConnectionRefused:
                    _probe.Answered(round, ElapsedMilliseconds());
                    return !_closed;
                default:
                    // Closed, or the socket broke: stop listening; the next round posts a new receive.
                    Volatile.Write(ref _receiving, 0);
                    if (_closed)
                        args.Dispose();
                    return false;
            }
        }

        private int ElapsedMilliseconds() =>
            (int)((Stopwatch.GetTimestamp() - Volatile.Read(ref _sentAt)) * 1000 / Stopwatch.Frequency);
    }
}
