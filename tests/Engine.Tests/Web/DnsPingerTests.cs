/*
 * Checks DnsPinger and PingProbe against sockets on the loopback address, so no outside network is
 * needed. A test starts a probe towards a resolver that replies, a closed port or a silent socket,
 * then waits for its outcome with a time guard. Both a reply and a refusal count as an answer,
 * while silence up to the deadline is a failure. Further tests hold that late answers stay with
 * their own round and that repeated rounds allocate nothing on the caller's thread.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Engine.Tests.Web;

public class DnsPingerTests
{
    /// <summary>A loopback UDP "resolver" that answers every query it reads with its id, or with a wrong one.</summary>
    private sealed class LoopbackResolver : IDisposable
    {
        private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        private readonly Thread _thread;

        public LoopbackResolver(bool answerWithWrongId = false)
        {
            // Port 0 lets the system pick a free port, which is read back on the next line for the
            // tests to aim at.
            _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            Port = ((IPEndPoint)_socket.LocalEndPoint!).Port;
            _thread = new Thread(() =>
            {
                var buffer = new byte[512];
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                try
                {
                    while (true)
                    {
                        var read = _socket.ReceiveFrom(buffer, ref from);
                        // A DNS header is 12 bytes, so anything shorter cannot be a query and gets
                        // no reply.
                        if (read < 12)
                            continue;
                        // Counted before the reply is sent, so a test that has seen the reply
                        // finds its query already in the count.
                        Queries++;
                        if (answerWithWrongId)
                            BinaryPrimitives.WriteUInt16BigEndian(buffer, (ushort)(BinaryPrimitives.ReadUInt16BigEndian(buffer) + 1));
                        // Sets the top bit of the DNS flags, which marks the message as a
                        // response; the rest of the query is echoed back.
                        buffer[2] |= 0x80;
                        _socket.SendTo(buffer.AsSpan(0, read), from);
                    }
                }
                catch (SocketException)
                {
                }
                catch (ObjectDisposedException)
                {
                }
            })
            { IsBackground = true };
            _thread.Start();
        }

        public int Port { get; }

        public int Queries { get; private set; }

        public void Dispose()
        {
            // Closing the socket makes the blocked ReceiveFrom throw, which is how the endless
            // loop ends. The join must come after it, and is bounded in case the thread does not
            // finish.
            _socket.Dispose();
            _thread.Join(LoopWaits.Guard);
        }
    }

    [Fact]
    public void A_resolver_that_replies_or_a_host_that_refuses_both_answer_round_after_round()
    {
        using var resolver = new LoopbackResolver();
        using var pinger = new DnsPinger();
        using var closed = new ClosedUdpPort();
        var refusing = closed.Address;

        for (var round = 0; round < 3; round++)
        {
            var replied = pinger.Start($"127.0.0.1:{resolver.Port}", TimeSpan.FromSeconds(10));
            var refused = pinger.Start(refusing, TimeSpan.FromSeconds(10));
            Assert.True(replied.WaitForOutcome(LoopWaits.Guard) && refused.WaitForOutcome(LoopWaits.Guard));

            Assert.True(replied.IsDone, $"round {round}: the resolver's reply was not counted");
            Assert.True(refused.IsDone, $"round {round}: the refusal was not counted");
            Assert.True(replied.Time >= 0);
        }
        // One query per round: a probe that sent its query twice would push this above 3.
        Assert.Equal(3, resolver.Queries);
    }

    [Fact]
    public void Silence_until_the_deadline_is_no_answer()
    {
        using var silent = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Bound but never read: the port is open, so the system does not refuse the packet, and
        // nobody replies either.
        silent.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        using var pinger = new DnsPinger();

        var probe = pinger.Start($"127.0.0.1:{((IPEndPoint)silent.LocalEndPoint!).Port}", TimeSpan.Zero);

        // With a zero timeout the deadline has passed by the time Start returns, so the failure
        // shows without waiting. WaitForOutcome is still true, because a failure is an outcome
        // too.
        Assert.True(probe.HasFailed);
        Assert.False(probe.IsDone);
        Assert.True(probe.WaitForOutcome(LoopWaits.Guard));
    }

    [Fact]
    public void An_answer_meant_for_an_earlier_round_never_lands_on_a_later_one()
    {
        var probe = new PingProbe("127.0.0.1");
        // Rearm starts a new round and returns its mark; Answered has to hand that mark back to be
        // counted.
        var first = probe.Rearm(TimeSpan.FromSeconds(10));
        probe.Cancel(); // the checker gave up on the first round
        var second = probe.Rearm(TimeSpan.FromSeconds(10));

        // The mark belongs to the cancelled round, so the answer is dropped and the second round
        // stays pending.
        probe.Answered(first, 5);
        Assert.False(probe.IsDone);
        Assert.True(probe.IsPending);

        probe.Answered(second, 7);
        Assert.True(probe.IsDone);
        Assert.Equal(7, probe.Time);

        var third = probe.Rearm(TimeSpan.Zero);
        probe.Answered(third, 1); // past its deadline
        Assert.False(probe.IsDone);
        Assert.True(probe.HasFailed);
    }

    [Fact]
    public void Repeated_rounds_allocate_nothing_on_the_calling_thread()
    {
        using var pinger = new DnsPinger();
        using var closed = new ClosedUdpPort();
        var address = closed.Address;
        // The address is built once outside, because making the string here would itself show up
        // as an allocation.
        void Round()
        {
            var probe = pinger.Start(address, TimeSpan.FromSeconds(10));
            Assert.True(probe.WaitForOutcome(LoopWaits.Guard) && probe.IsDone);
        }
        for (var i = 0; i < 20; i++)
            Round(); // first rounds open the socket and warm the runtime up

        // This counter covers the calling thread alone, so what a background thread allocates is
        // not measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
            Round();

        // The difference is worked out before Assert.Equal runs, so the assertion's own
        // allocations stay out of it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
