using Engine;
using Xunit;

namespace TidyTufts.Tests;

/// <summary>
/// Waiting for work that finishes on another thread (web requests, file checks) without sleeping or timing: frames
/// run while there is something to do, and when a few frames pass without the condition holding, the test waits for
/// the next completion the other thread posts to the main thread.
/// </summary>
public static class LoopWaits
{
    /// <summary>Only keeps a broken test from hanging; normal waits end on a signal long before.</summary>
    public static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    /// <summary>Runs frames until <paramref name="done"/> holds; fails naming <paramref name="what"/> if nothing more arrives.</summary>
    /// <param name="framesPerArrival">Frames run after each arrival before waiting for the next one.</param>
    public static void RunUntilArrived(this EngineLoop loop, Func<bool> done, string what, int framesPerArrival = 30)
    {
        var idle = 0;
        while (!done())
        {
            if (idle >= framesPerArrival)
            {
                Assert.True(loop.MainThread.WaitForPost(Guard), $"{what} did not arrive");
                idle = 0;
            }
            loop.RunFrame();
            idle++;
        }
    }
}
