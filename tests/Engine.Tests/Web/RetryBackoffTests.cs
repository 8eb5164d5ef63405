/*
 * Checks the pauses RetryBackoff hands out between attempts, and that a wait follows the clock
 * given to it. The random source is seeded and the clocks are moved by hand, so results repeat and
 * no test sleeps.
 */
namespace Engine.Tests.Web;

public class RetryBackoffTests
{
    private static double[] Delays(int seed, int count)
    {
        var backoff = new RetryBackoff(new FixedStepClock(), new Random(seed), firstSeconds: 1, maxSeconds: 60);
        return Enumerable.Range(0, count).Select(_ => backoff.NextDelaySeconds()).ToArray();
    }

    [Fact]
    public void Pauses_double_from_the_first_up_to_the_cap_each_between_half_and_the_whole()
    {
        var delays = Delays(seed: 1, count: 80);

        for (var i = 0; i < delays.Length; i++)
        {
            // The ceilings run 1, 2, 4 up to 32, then stay at 60 because 64 is over the cap. With
            // 80 pauses, the cap must also hold for very large powers.
            var ceiling = Math.Min(60, Math.Pow(2, i));
            Assert.InRange(delays[i], ceiling / 2, ceiling);
        }
        // At the cap the jitter still spreads the pauses.
        Assert.True(delays.Skip(10).Distinct().Count() > 10);
    }

    [Fact]
    public void The_same_seed_repeats_the_pauses_and_another_seed_does_not()
    {
        Assert.Equal(Delays(seed: 5, count: 12), Delays(seed: 5, count: 12));
        Assert.NotEqual(Delays(seed: 5, count: 12), Delays(seed: 6, count: 12));
    }

    [Fact]
    public void A_wait_ends_on_its_clock_however_many_frames_pass()
    {
        var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        var realTime = new FixedStepClock();
        var backoff = new RetryBackoff(realTime, new Random(1), firstSeconds: 1, maxSeconds: 60);
        var wait = backoff.Wait(2);

        // Ten seconds of loop time pass, but realTime has not moved, so the wait goes on.
        loop.RunFrames(600);
        Assert.True(wait.KeepWaiting);
        realTime.Advance(1.5);
        Assert.True(wait.KeepWaiting);
        // Brings the clock to exactly 2 seconds, which already ends the wait.
        realTime.Advance(0.5);
        Assert.False(wait.KeepWaiting);
    }
}
