/*
 * Draws 200 integers per seed from the static SharedRandom, reseeded before every sequence, to
 * check repeatability and bounds.
 */
namespace Engine.Tests.Randomness;

public class SharedRandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_draws_and_ranges_hold()
    {
        int[] Draw(int seed)
        {
            SharedRandom.InitState(seed);
            return Enumerable.Range(0, 200).Select(_ => SharedRandom.Range(0, 101)).ToArray();
        }

        Assert.Equal(Draw(11), Draw(11));
        Assert.NotEqual(Draw(11), Draw(12));
        var draws = Draw(42);
        Assert.All(draws, d => Assert.InRange(d, 0, 100));
        // Zero must be reachable: 600 draws over 101 values miss it with a chance of only about
        // 0.3 %.
        Assert.Contains(0, Draw(7).Concat(Draw(8)).Concat(Draw(9)));

        SharedRandom.InitState(3);
        for (var i = 0; i < 1000; i++)
            Assert.InRange(SharedRandom.Range(15f, 70f), 15f, 70f);
        Assert.Equal(5, SharedRandom.Range(5, 5)); // an empty range gives its minimum
    }
}
