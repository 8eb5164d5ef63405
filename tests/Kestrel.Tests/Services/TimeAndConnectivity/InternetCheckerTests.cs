/*
 * Checks InternetChecker, which probes three addresses in rounds and publishes changes of the
 * online state. The first tests use a scripted pinger whose probes are answered at once or not at
 * all; the last two send real queries to loopback ports through DnsPinger. Engine time comes from
 * the fixed clock of StorageTestWorld, so RunSeconds steps through frames instead of waiting. The
 * reachability override is static, so tests that set it clear it in a finally block.
 */
using System.Net;
using System.Net.Sockets;
using Engine;

namespace Kestrel.Tests.Services;

public sealed class InternetCheckerTests : IDisposable
{
    // The settings are process-wide: whatever a test left, even by failing half-way, is undone before the next.
    public void Dispose() => KestrelSettings.Reload();

    private sealed class ScriptedPinger : IPinger
    {
        /// <summary>
        /// Read when a probe starts, so a change affects later probes only; one already handed out
        /// silent stays silent.
        /// </summary>
        public bool Answers { get; set; }

        public int Started { get; private set; }

        public PingProbe Start(string address, TimeSpan timeout)
        {
            Started++;
            var probe = new PingProbe(address);
            if (Answers)
                probe.Answered(1);
            return probe;
        }
    }

    [Fact]
    public void The_event_fires_only_when_the_state_changes()
    {
        using var world = new StorageTestWorld();
        var pinger = new ScriptedPinger();
        var published = new List<bool>();
        InternetChecker.InternetAvailabilityChanged += published.Add;
        var checker = new GameObject("services").AddComponent<InternetChecker>();
        checker.Pinger = pinger;
        Assert.Equal(new[] { "127.0.0.1", "127.0.0.1", "127.0.0.1" }, new[] { checker.IP1, checker.IP2, checker.IP3 });

        checker.Init();
        // Silent probes fail only by running out of time, so the extra 0.2 seconds carry the first
        // round past its limit.
        world.RunSeconds(checker.MaxResponseTime + 0.2);
        Assert.Equal(new[] { false }, published);
        Assert.False(InternetChecker.InternetAvailable);

        world.RunSeconds(3 * (checker.MaxResponseTime + checker.CheckDelay));
        Assert.Equal(new[] { false }, published);
        // Three rounds of three addresses make nine, which shows that the checker kept probing
        // while it published nothing new.
        Assert.True(pinger.Started >= 9);

        pinger.Answers = true;
        // A round already under way when the answers begin may still fail, so the wait covers its
        // remainder, the delay and a margin for the next round.
        world.RunSeconds(checker.MaxResponseTime + checker.CheckDelay + 0.5);
        Assert.Equal(new[] { false, true }, published);
        Assert.True(InternetChecker.InternetAvailable);

        world.RunSeconds(3 * checker.CheckDelay);
        Assert.Equal(new[] { false, true }, published);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_response_time_of_zero_or_less_still_lets_answering_probes_count(float maxResponseTime)
    {
        using var world = new StorageTestWorld();
        var published = new List<bool>();
        InternetChecker.InternetAvailabilityChanged += published.Add;
        var checker = new GameObject("services").AddComponent<InternetChecker>();
        checker.Pinger = new ScriptedPinger { Answers = true };
        checker.MaxResponseTime = maxResponseTime;

        checker.Init();
        world.RunSeconds(3 * checker.CheckDelay);

        // No event together with a true state means the checker did not go offline, not even for
        // one round.
        Assert.Empty(published);
        Assert.True(InternetChecker.InternetAvailable);
    }

    [Fact]
    public void Without_network_reachability_the_check_fails_at_once_without_probing()
    {
        using var world = new StorageTestWorld();
        Network.ReachabilityOverride = () => NetworkReachability.NotReachable;
        try
        {
            // This pinger would answer, so a false state can only come from the reachability test.
            var pinger = new ScriptedPinger { Answers = true };
            var checker = new GameObject("services").AddComponent<InternetChecker>();
            checker.Pinger = pinger;

            checker.Init();

            // No frame has run since Init, so the result must be set within that call.
            Assert.False(InternetChecker.InternetAvailable);
            Assert.Equal(0, pinger.Started);
        }
        finally
        {
            Network.ReachabilityOverride = null;
        }
    }

    [Fact]
    public void Probes_from_the_settings_file_reach_a_real_loopback_resolver_on_the_fixed_clock()
    {
        using var world = new StorageTestWorld();
        // A UDP socket that reads queries and never replies: silence. Connecting it to itself turns the same port into
        // a refusal while it stays held, so no other socket can take it in between.
        var silent = new Socket(AddressFamily.InterNetwork, SocketType.Dgram,
            ProtocolType.Udp);
        silent.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)silent.LocalEndPoint!).Port;
        using var pinger = new DnsPinger();
        try
        {
            // The first entry is no IP address and the third has port 0, so the second alone
            // decides the result. With three dollar signs only triple braces insert a value, which
            // leaves the JSON braces as text.
            File.WriteAllText(Path.Combine(world.Folder, KestrelSettings.FileName), $$$"""
                {"network": {"ConnectivityProbe1": "not-an-ip", "ConnectivityProbe2": "127.0.0.1:{{{port}}}", "ConnectivityProbe3": "127.0.0.1:0",
                             "ConnectivityMaxResponseTime": 0.5, "ConnectivityCheckDelay": 0.2}}
                """);
            // Must follow the write and precede AddComponent, because the checker takes its
            // settings from what is loaded by then.
            KestrelSettings.Reload();
            Network.ReachabilityOverride = () => NetworkReachability.ReachableViaLocalAreaNetwork;
            var published = new List<bool>();
            InternetChecker.InternetAvailabilityChanged += published.Add;
            var checker = new GameObject("services").AddComponent<InternetChecker>();
            checker.Pinger = pinger;
            Assert.Equal(0.5f, checker.MaxResponseTime);

            checker.Init();
            world.RunSeconds(0.8);
            Assert.Equal(new[] { false }, published);

            // The fixed clock passes the check's deadline in a moment of real time; the checker waits for the
            // probes' own outcome instead, so the refusal is always seen by the next check.
            silent.Connect(new IPEndPoint(IPAddress.Loopback, port));
            world.RunSeconds(0.8);

            Assert.Equal(new[] { false, true }, published);
            Assert.True(InternetChecker.InternetAvailable);
        }
        finally
        {
            silent.Dispose();
            Network.ReachabilityOverride = null;
            KestrelSettings.Reload();
        }
    }

    [Fact]
    public void Checking_again_and_again_allocates_nothing()
    {
        using var world = new StorageTestWorld();
        using var pinger = new DnsPinger();
        using var closed = new ClosedUdpPort();
        Network.ReachabilityOverride = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
        try
        {
            var checker = new GameObject("services").AddComponent<InternetChecker>();
            checker.Pinger = pinger;
            // A closed port refuses the queries, so the rounds succeed and the measurement covers
            // the online path.
            checker.IP1 = checker.IP2 = checker.IP3 = closed.Address;
            checker.Init();
            world.RunSeconds(3 * (checker.MaxResponseTime + checker.CheckDelay)); // warm up: sockets, first waits

            // The counter covers the current thread only, the one that runs the frames. Demanding
            // exactly zero over about 20 rounds catches even one small allocation per round.
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.RunSeconds(20 * (checker.MaxResponseTime + checker.CheckDelay));

            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(InternetChecker.InternetAvailable);
        }
        finally
        {
            Network.ReachabilityOverride = null;
        }
    }
}
