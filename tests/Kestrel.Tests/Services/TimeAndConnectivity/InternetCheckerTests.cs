using Engine;

namespace Kestrel.Tests.Services;

public class InternetCheckerTests
{
    private sealed class ScriptedPinger : IPinger
    {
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
        InternetChecker.ResetStatics();
        var pinger = new ScriptedPinger();
        var published = new List<bool>();
        InternetChecker.InternetAvailabilityChanged += published.Add;
        var checker = new GameObject("services").AddComponent<InternetChecker>();
        checker.Pinger = pinger;
        Assert.Equal(new[] { "127.0.0.1", "127.0.0.1", "127.0.0.1" }, new[] { checker.IP1, checker.IP2, checker.IP3 });

        checker.Init();
        world.RunSeconds(checker.MaxResponseTime + 0.2);
        Assert.Equal(new[] { false }, published);
        Assert.False(InternetChecker.InternetAvailable);

        world.RunSeconds(3 * (checker.MaxResponseTime + checker.CheckDelay));
        Assert.Equal(new[] { false }, published);
        Assert.True(pinger.Started >= 9);

        pinger.Answers = true;
        world.RunSeconds(checker.MaxResponseTime + checker.CheckDelay + 0.5);
        Assert.Equal(new[] { false, true }, published);
        Assert.True(InternetChecker.InternetAvailable);

        world.RunSeconds(3 * checker.CheckDelay);
        Assert.Equal(new[] { false, true }, published);
        InternetChecker.ResetStatics();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_response_time_of_zero_or_less_still_lets_answering_probes_count(float maxResponseTime)
    {
        using var world = new StorageTestWorld();
        InternetChecker.ResetStatics();
        var published = new List<bool>();
        InternetChecker.InternetAvailabilityChanged += published.Add;
        var checker = new GameObject("services").AddComponent<InternetChecker>();
        checker.Pinger = new ScriptedPinger { Answers = true };
        checker.MaxResponseTime = maxResponseTime;

        checker.Init();
        world.RunSeconds(3 * checker.CheckDelay);

        Assert.Empty(published);
        Assert.True(InternetChecker.InternetAvailable);
        InternetChecker.ResetStatics();
    }

    [Fact]
    public void Without_network_reachability_the_check_fails_at_once_without_probing()
    {
        using var world = new StorageTestWorld();
        InternetChecker.ResetStatics();
        Network.ReachabilityOverride = () => NetworkReachability.NotReachable;
        try
        {
            var pinger = new ScriptedPinger { Answers = true };
            var checker = new GameObject("services").AddComponent<InternetChecker>();
            checker.Pinger = pinger;

            checker.Init();

            Assert.False(InternetChecker.InternetAvailable);
            Assert.Equal(0, pinger.Started);
        }
        finally
        {
            Network.ReachabilityOverride = null;
            InternetChecker.ResetStatics();
        }
    }

    [Fact]
    public void Probes_from_the_settings_file_reach_a_real_loopback_listener()
    {
        using var world = new StorageTestWorld();
        InternetChecker.ResetStatics();
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
            File.WriteAllText(Path.Combine(world.Folder, KestrelSettings.FileName), """
                {"network": {"ConnectivityProbe1": "not-an-ip", "ConnectivityProbe2": "", "ConnectivityProbe3": "127.0.0.1:0",
                             "ConnectivityMaxResponseTime": 0.5, "ConnectivityCheckDelay": 0.2}}
                """);
            KestrelSettings.Reload();
            Network.ReachabilityOverride = () => NetworkReachability.ReachableViaLocalAreaNetwork;
            var published = new List<bool>();
            InternetChecker.InternetAvailabilityChanged += published.Add;
            var checker = new GameObject("services").AddComponent<InternetChecker>();
            checker.Pinger = new SettlingPinger(new TcpPinger());
            Assert.Equal(0.5f, checker.MaxResponseTime);

            checker.Init();
            world.RunSeconds(0.8);
            Assert.Equal(new[] { false }, published);

            checker.IP2 = $"127.0.0.1:{port}";
            world.Loop.RunUntil(() => published.Count >= 2, 60 * 5);

            Assert.Equal(new[] { false, true }, published);
            Assert.True(InternetChecker.InternetAvailable);
        }
        finally
        {
            listener.Stop();
            Network.ReachabilityOverride = null;
            KestrelSettings.Reload();
            InternetChecker.ResetStatics();
        }
    }

    /// <summary>
    /// Real TCP probes that have answered (or failed) by the time the checker gets them back: the engine's fixed clock
    /// runs far faster than the probe's real round trip, and this keeps the outcome from depending on how fast it is.
    /// </summary>
    private sealed class SettlingPinger(IPinger inner) : IPinger
    {
        public PingProbe Start(string address, TimeSpan timeout)
        {
            var probe = inner.Start(address, timeout);
            Assert.True(probe.WaitForOutcome(LoopWaits.Guard), $"the probe of {address} never settled");
            return probe;
        }
    }
}
