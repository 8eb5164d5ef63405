/*
 * Checks that GameScenes.Boot takes the engine's analytics from enabled to limited, in a temporary
 * world that is shut down even if an assertion fails.
 */
using App.Scenes;
using Kestrel;

namespace App.Tests.Scenes;

[Collection(EngineWorldCollection.Name)]
public class BootTests
{
    [Fact]
    public void Booting_switches_the_engines_own_analytics_off_before_the_first_scene()
    {
        using var world = TempDataWorld.Start("boot");
        try
        {
            // Without this, the checks after Boot could pass on analytics that had never been on.
            Assert.True(EngineAnalytics.Enabled && EngineAnalytics.Initialized);

            GameScenes.Boot();

            // Nothing is recorded by the engine's analytics until consent switches it back on.
            Assert.False(EngineAnalytics.CustomEvent("before_consent"));
            Assert.True(EngineAnalytics.LimitUserTracking);
        }
        finally
        {
            world.Loop.SendApplicationQuit();
            TempDataWorld.WaitForPendingWrites();
        }
    }
}
