/*
 * Checks that state set in one engine world does not reach the next. EngineLoop.Reset starts a
 * world, so each test sets something, calls Reset again and reads the value back. The first test
 * covers instances held by type, the second haptic counts and random seeding. The theory takes its
 * cases from a table of paired actions, one to leave state behind and one to check the defaults,
 * and looks them up by name.
 */
namespace Engine.Tests.Core;

public class WorldInstancesTests
{
    private sealed class Registry
    {
    }

    [Fact]
    public void A_world_holds_one_instance_per_type_and_a_fresh_world_starts_without_it()
    {
        var first = EngineLoop.Reset(new FixedStepClock());
        var made = 0;
        var registry = first.GetOrCreate(() => { made++; return new Registry(); });
        Assert.Same(registry, first.GetOrCreate(() => { made++; return new Registry(); }));
        Assert.Equal(1, made);

        Assert.False(first.RemoveInstance(new Registry())); // not the one held: kept
        Assert.Same(registry, first.FindInstance<Registry>());

        var second = EngineLoop.Reset(new FixedStepClock());
        Assert.Null(second.FindInstance<Registry>());
        var other = new Registry();
        second.SetInstance(other);
        // The second world already holds the instance just set, so GetOrCreate returns that one.
        // Removing it afterwards succeeds only if it was still the one held.
        Assert.NotSame(registry, second.GetOrCreate(() => new Registry()));
        Assert.True(second.RemoveInstance(other));
        Assert.Null(second.FindInstance<Registry>());
    }

    [Fact]
    public void A_fresh_world_resets_haptic_counts_and_the_random_seed_source()
    {
        EngineLoop.Reset(new FixedStepClock());
        Haptics.Enabled = true;
        Haptics.LightImpact();
        // A constant seed makes a leak visible: if this source outlived the next Reset,
        // ReseedFromTicks would lead to the same draws as InitState(1234).
        SharedRandom.SeedSource = static () => 1234;
        Assert.Equal(1, Haptics.TotalCount);

        EngineLoop.Reset(new FixedStepClock());
        // Taken before the reseed, because drawing and reseeding both change the generator's
        // state.
        var firstDraws = Draws();
        SharedRandom.ReseedFromTicks();
        var reseeded = Draws();

        Assert.Equal(0, Haptics.TotalCount);
        SharedRandom.InitState(1234);
        Assert.NotEqual(Draws(), reseeded); // the test's seed source is gone
        // Every fresh world on a fixed-step clock starts from the same state and reseeds from its own time.
        EngineLoop.Reset(new FixedStepClock());
        Assert.Equal(firstDraws, Draws());
        SharedRandom.ReseedFromTicks();
        Assert.Equal(reseeded, Draws());
    }

    /// <summary>
    /// Each call moves the generator on by four draws, so a comparison has to set the state first.
    /// ToArray makes the draws happen here; a lazy sequence would draw again whenever it was read.
    /// </summary>
    private static int[] Draws() => Enumerable.Range(0, 4).Select(_ => SharedRandom.Range(0, 1_000_000)).ToArray();

    private sealed class SilentPinger : IPinger
    {
        public PingProbe Start(string address, TimeSpan timeout) => new(address);
    }

    // Each case leaves something behind in one world, then checks that a fresh world starts without it.
    private static readonly Dictionary<string, (Action Leave, Action AssertFresh)> _perWorld = new()
    {
        ["haptics switch and support"] = (
            static () =>
            {
                Haptics.Enabled = false;
                Haptics.SupportQuery = static () => true;
            },
            static () =>
            {
                Assert.True(Haptics.Enabled);
                Assert.False(Haptics.IsSupported);
            }
        ),
        ["lighting"] = (
            static () =>
            {
                RenderSettings.AmbientLight = new Color(1, 0, 0, 1);
                RenderSettings.Sun = new GameObject("old sun").AddComponent<Light>();
            },
            static () =>
            {
                Assert.Equal(new Color(0.45f, 0.45f, 0.5f, 1f), RenderSettings.AmbientLight);
                Assert.Null(RenderSettings.Sun);
            }
        ),
        ["read target"] = (
            static () => RenderTexture.Active = new RenderTexture(4, 4),
            static () => Assert.Null(RenderTexture.Active)),
        ["url launcher, pinger and reachability"] = (
            static () =>
            {
                UrlOpener.Launcher = new RecordingLauncher();
                Pinger.Current = new SilentPinger();
                Network.ReachabilityOverride = static () => NetworkReachability.NotReachable;
            },
            static () =>
            {
                Assert.IsType<SystemUrlLauncher>(UrlOpener.Launcher);
                Assert.IsType<DnsPinger>(Pinger.Current);
                Assert.Null(Network.ReachabilityOverride);
            }
        ),
    };

    /// <summary>
    /// Hands out only the names, and the test finds the two actions by key. An entry added to the
    /// table becomes a case by itself.
    /// </summary>
    public static TheoryData<string> PerWorldCases => new(_perWorld.Keys);

    [Theory]
    [MemberData(nameof(PerWorldCases))]
    public void What_a_world_leaves_behind_is_gone_in_a_fresh_one(string what)
    {
        var (leave, assertFresh) = _perWorld[what];
        // Starts from a fresh world, so the state left behind comes from this case's own action.
        EngineLoop.Reset(new FixedStepClock());
        leave();

        EngineLoop.Reset(new FixedStepClock());

        assertFresh();
    }
}
