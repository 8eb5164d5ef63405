using Engine;
using Xunit;

namespace TidyTufts.Tests;

/// <summary>Drives a headless engine world frame by frame until something has happened.</summary>
public static class HeadlessRun
{
    /// <summary>
    /// Runs frames until <paramref name="done"/> holds. Before a frame, while web requests are in flight and none has
    /// delivered yet, it waits for a completion (a signal, not a timer), so every run sees them at the same frame.
    /// </summary>
    public static void Until(EngineLoop loop, Func<bool> done, string what, int maxFrames = 3000)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            var queue = loop.MainThread;
            if (queue.Expected > 0 && queue.Pending == 0)
                queue.WaitForPost(TimeSpan.FromSeconds(60));
            loop.RunFrame();
        }
        Assert.True(done(), $"{what} did not happen within {maxFrames} frames");
    }

    /// <summary>Runs a number of frames, waiting for web completions as <see cref="Until"/> does.</summary>
    public static void Frames(EngineLoop loop, int frames)
    {
        var ran = 0;
        Until(loop, () => ran++ >= frames, $"{frames} frames", frames + 1);
    }
}
