/*
 * Checks which level milestones reach install attribution. Each case stores a level, lets the game
 * advance it by one, and reads the reported names back from the log file in the world's temporary
 * folder.
 */
using System.Text.Json;
using Engine;
using Kestrel;

namespace Game.Tests.Roll;

public class LevelMilestoneTests
{
    /// <summary>A save folder, an initialised store and a service object with analytics, as the start-up builds it.</summary>
    private sealed class AnalyticsWorld : TempDataWorld
    {
        public AnalyticsWorld()
            : base("roll")
        {
            Begin();
        }

        protected override void ResetForRun(EngineLoop loop)
        {
            StorageModule.Initialize();
            PlayerData.ResetForNewRun();
            // The provider gets its analytics while the object is inactive, so the reference is
            // there when activation starts the components.
            var root = new GameObject("Services", active: false);
            var provider = root.AddComponent<QuietServiceProvider>();
            provider._analytics = root.AddComponent<AnalyticsProvider>();
            root.SetActive(true);
        }
    }

    private sealed class QuietServiceProvider : ServiceProvider
    {
        /// <summary>
        /// The empty override keeps the base class's own initialisation from running in the test.
        /// </summary>
        protected override void Init()
        {
        }
    }

    [Theory]
    [InlineData(49, "reached_level_50")]
    [InlineData(50, null)]
    [InlineData(79, "reached_level_80")]
    [InlineData(99, "reached_level_100")]
    [InlineData(149, "reached_level_150")]
    [InlineData(199, "reached_level_200")]
    [InlineData(200, null)]
    public void Milestone_levels_are_reported_to_install_attribution_when_they_are_reached(int completed, string? reported)
    {
        using var world = new AnalyticsWorld();
        // The stored value is the level before the step: 49 becomes 50 and is reported, while 50
        // becomes 51 and is not.
        StorageModule.SetValue(PlayerData.CurrentLevelKey, completed);
        RollCarpetGameState.UpdateCurrentLevel();
        Assert.Equal(completed + 1, PlayerData.CurrentLevel);
        var path = Path.Combine(world.Folder, AttributionSdk.FileName);
        // The log holds one JSON object per line. Only entries whose action is "event" count, and
        // a missing file means nothing was reported.
        var names = File.Exists(path)
            ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).Where(e => e.GetProperty("action").GetString() == "event").Select(e => e.GetProperty("name").GetString()).ToList()
            : new List<string?>();
        Assert.Equal(reported is null ? Array.Empty<string?>() : new[] { reported }, names);
    }
}
