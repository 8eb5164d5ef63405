/*
 * Checks the cleaning arithmetic on plain numbers, without a world: current count, bubbles to
 * clean at the start, and fallen bubbles to leave out.
 */
namespace Game.Tests.Foam;

public class FoamCleaningProgressTests
{
    [Fact]
    public void With400BubblesOfWhich20BelowTheProgressFollowsBothFormulas()
    {
        const int total = 400;
        const int removed = 20;
        const int start = total - removed;
        Assert.Equal(380, start);

        // While the fallen bubbles still live, they are left out of the count.
        foreach (var n in new[] { 400, 390, 381 })
        {
            // Above 380 the 20 fallen bubbles and the last one are subtracted: 400 gives 1 -
            // 379/380.
            Assert.Equal(1f - (n - 21) / 380f, FoamCleaningProgress.Compute(n, start, removed), 6);
            Assert.False(FoamCleaningProgress.PopsAllowed(n, start, removed));
        }

        // Once they are gone, the count is the bubbles to clean.
        Assert.Equal(1f - 379 / 380f, FoamCleaningProgress.Compute(380, start, removed), 6);
        Assert.True(FoamCleaningProgress.PopsAllowed(380, start, removed));
        // From 380 down only the last bubble is subtracted: 191 leaves 190 of 380, which is half.
        Assert.Equal(0.5f, FoamCleaningProgress.Compute(191, start, removed), 6);
        Assert.Equal(1f, FoamCleaningProgress.Compute(1, start, removed), 6);
        Assert.False(FoamCleaningProgress.IsDone(2));
        Assert.True(FoamCleaningProgress.IsDone(1));
        Assert.True(FoamCleaningProgress.IsDone(0));
    }

    [Fact]
    public void WithNoFallenBubblesPopsMayPlayAtOnceAndNothingToCleanIsDone()
    {
        Assert.Equal(1f / 381f, FoamCleaningProgress.Compute(381, 381, 0), 6);
        Assert.True(FoamCleaningProgress.PopsAllowed(381, 381, 0));
        Assert.Equal(1f, FoamCleaningProgress.Compute(0, 0, 0));
        // With nothing to clean the result is 1 whatever the count, so there is no division by
        // zero.
        Assert.Equal(1f, FoamCleaningProgress.Compute(5, 0, 5));
    }
}
