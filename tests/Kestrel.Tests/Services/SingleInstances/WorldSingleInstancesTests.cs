/*
 * Checks that a world restart clears the storage module's initialised flag and replaces the UI
 * managers and the first audio group, so nothing leaks from one engine world into the next.
 */
using Kestrel.UI.Core;

namespace Kestrel.Tests.Services;

public sealed class WorldSingleInstancesTests
{
    [Fact]
    public void UI_managers_audio_groups_and_the_store_belong_to_their_engine_world()
    {
        using var world = new StorageTestWorld();
        StorageModule.Initialize();
        var screens = HUDScreenManager.Instance;
        var windows = WindowsManager.Instance;
        var groups = HUDUIGroupsManager.Instance;
        var audio = AudioControllerBase.Groups[0];
        // Without these checks, a getter that built a new object on every read would also pass the
        // NotSame checks after the restart.
        Assert.Same(screens, HUDScreenManager.Instance);
        Assert.Same(windows, WindowsManager.Instance);
        Assert.Same(groups, HUDUIGroupsManager.Instance);
        Assert.Same(audio, AudioControllerBase.Groups[0]);
        Assert.True(StorageModule.IsInitialized);

        world.Restart();

        Assert.False(StorageModule.IsInitialized);
        Assert.NotSame(screens, HUDScreenManager.Instance);
        Assert.NotSame(windows, WindowsManager.Instance);
        Assert.NotSame(groups, HUDUIGroupsManager.Instance);
        Assert.NotSame(audio, AudioControllerBase.Groups[0]);
    }
}
