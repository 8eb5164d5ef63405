/*
 * Tests the generator for levels past the configured ones: carpet counts, object rules,
 * repeatability and the remote patterns that steer it. Generate stores a level number and calls
 * CreateRandomLevelData, which reads that number back, looks up both patterns and draws shapes and
 * objects from SharedRandom. The type drawn for a lose object becomes the pending type, while the
 * previous type stays as stored. Storage, the remote values and SharedRandom are shared state, so
 * a FlowWorld must exist before a controller is prepared, and seeds must be set immediately before
 * the draw they control.
 */
using System.Text.Json;
using Engine;
using Kestrel;

namespace Game.Tests.Flow;

public class LevelGenerationTests
{
    private static GameStatesController NewController()
    {
        var controller = new GameStatesController(System.Array.Empty<GameState>());
        controller.PrepareRemoteValues();
        return controller;
    }

    /// <summary>
    /// Calls the generator directly and so skips the choice between configured and generated
    /// levels. Even level 10, which normally comes from the configuration, is generated when asked
    /// for here.
    /// </summary>
    private static LevelConfigInfo Generate(GameStatesController controller, int level)
    {
        StorageModule.SetValue(PlayerData.CurrentLevelKey, level);
        return controller.CreateRandomLevelData();
    }

    private static string Json(LevelConfigInfo level) => JsonSerializer.Serialize(level);

    // Ordinary objects of a carpet, by type 1..5.
    private static int[] Ordinary(CarpetConfigInfo c) =>
        new[] { c.BallElementsCount, c.PlayCubeElementsCount, c.SkateboardElementsCount, c.PillowElementsCount, c.StoolElementsCount };

    /// <summary>
    /// Both patterns are read at (level − 1) mod their length, with defaults of 5 and 15 entries.
    /// Level 28 gives 27 mod 5 = 2, so two carpets, and 27 mod 15 = 12, so one lose object. Level
    /// 16 wraps to entry 0 of both patterns: one carpet and no lose object.
    /// </summary>
    [Theory]
    [InlineData(11, 1, 0)]
    [InlineData(12, 1, 1)]
    [InlineData(13, 2, 1)]
    [InlineData(14, 1, 1)]
    [InlineData(15, 3, 0)]
    [InlineData(16, 1, 0)]
    [InlineData(21, 1, 1)]
    [InlineData(28, 2, 1)]
    public void Default_patterns_give_the_carpet_count_and_the_requested_lose_objects(int level, int carpets, int loseObjects)
    {
        using var world = new FlowWorld();
        var generated = Generate(NewController(), level);

        Assert.Equal(carpets, generated.CarpetsInLevel.Length);
        // The lose object follows the first ordinary object of the level, so it is missing only when no carpet drew any.
        var ordinary = generated.CarpetsInLevel.Sum(c => c.OrdinaryObjectsCount);
        Assert.Equal(Math.Min(loseObjects, ordinary), generated.CarpetsInLevel.Sum(c => c.LoseObjectsCount));
        var firstWithObjects = generated.CarpetsInLevel.FirstOrDefault(c => c.OrdinaryObjectsCount > 0);
        if (loseObjects > 0 && firstWithObjects is not null)
            Assert.Equal(1, firstWithObjects.LoseObjectsCount);
    }

    [Fact]
    public void Two_fresh_runs_build_the_same_levels_and_a_run_depends_on_what_it_generated_before()
    {
        // Every run gets a new world and controller and the same stored lose type, so the only
        // difference between two runs is the list of levels generated.
        string Run(params int[] levels)
        {
            using var world = new FlowWorld();
            StorageModule.SetValue(PlayerData.PreviousLoseObjectTypeKey, 2);
            var controller = NewController();
            return string.Join("|", levels.Select(l => Json(Generate(controller, l))));
        }

        Assert.Equal(Run(11, 12, 13, 21, 28), Run(11, 12, 13, 21, 28));
        // A level's first picks avoid the last carpet generated before it in the run, so some levels differ.
        var sweepDiffers = Enumerable.Range(11, 40).Any(l => Run(l) != Run(l - 1, l).Split('|')[1]);
        // One differing level is enough. Each comparison sets a level generated alone against the
        // same level generated after its predecessor, which is the second piece of the joined
        // text.
        Assert.True(sweepDiffers);
    }

    [Fact]
    public void Generated_carpets_keep_the_object_rules_over_many_levels()
    {
        using var world = new FlowWorld();
        var controller = NewController();
        var shapes = new HashSet<CarpetConfigInfo.CarpetShape>();
        for (var level = 11; level < 400; level++)
        {
            // Cycles the stored type through values that include −1, which no draw can equal.
            // Level 14 stores −1 and level 20 stores 5.
            StorageModule.SetValue(PlayerData.PreviousLoseObjectTypeKey, level % 7 - 1); // −1 .. 5
            var stored = PlayerData.PreviousLooseObjectType;
            var generated = Generate(controller, level);
            foreach (var carpet in generated.CarpetsInLevel)
            {
                shapes.Add(carpet.CarpetType);
                Assert.InRange(carpet.OrdinaryObjectsCount, 0, GameStatesController.MaxCarpetObjectsNum);
                Assert.All(Ordinary(carpet), n => Assert.InRange(n, 0, 1)); // no ordinary type twice on a carpet
                Assert.True(carpet.LoseObjectsCount <= carpet.OrdinaryObjectsCount);
            }
            // The pending type is set only when a lose object is placed. Without this condition, a
            // level that has none would be compared with a type left from an earlier level.
            if (generated.CarpetsInLevel.Sum(c => c.LoseObjectsCount) > 0)
                Assert.NotEqual(stored, PlayerData.PendingLooseObjectType);
        }
        Assert.Equal(4, shapes.Count);
    }

    /// <summary>
    /// Lose types run from 0 to 5. A plain stool rules out 2 and 3, and a plain skateboard rules
    /// out 4 and 5, so with both on the carpet only 0 and 1 remain.
    /// </summary>
    [Theory]
    [InlineData(true, false, new[] { 2, 3 })]
    [InlineData(false, true, new[] { 4, 5 })]
    [InlineData(true, true, new[] { 2, 3, 4, 5 })]
    public void A_carpet_with_a_plain_stool_or_skateboard_never_gets_a_lose_object_standing_on_one(bool stool, bool skateboard, int[] excluded)
    {
        using var world = new FlowWorld();
        var controller = NewController();
        var seen = new HashSet<int>();
        for (var seed = 0; seed < 300; seed++)
        {
            var carpet = new CarpetConfigInfo { StoolElementsCount = stool ? 1 : 0, SkateboardElementsCount = skateboard ? 1 : 0 };
            // Each seed starts a new sequence for a new carpet, so 300 seeds sample the choice
            // widely and repeatably. The set collects the types drawn, and its size proves that
            // the exclusion does not also remove allowed types.
            SharedRandom.InitState(seed);
            controller.SetRandomLoseObject(carpet, 1);
            Assert.DoesNotContain(PlayerData.PendingLooseObjectType, excluded);
            Assert.Equal(1, carpet.LoseObjectsCount);
            seen.Add(PlayerData.PendingLooseObjectType);
        }
        Assert.Equal(6 - excluded.Length, seen.Count); // every allowed type still occurs
    }

    [Fact]
    public void With_a_stored_wine_bottle_a_first_draw_of_wine_becomes_a_cardboard_box()
    {
        using var world = new FlowWorld();
        var controller = NewController();
        StorageModule.SetValue(PlayerData.PreviousLoseObjectTypeKey, 0);
        // Searches for a seed whose first draw from 0 to 5 is 0, the type already stored. First
        // throws if none of the thousand seeds fits, so the test cannot pass without covering the
        // case.
        var seed = Enumerable.Range(0, 1000).First(s =>
        {
            SharedRandom.InitState(s);
            return SharedRandom.Range(0, 6) == 0;
        });
        // The search has used up the draw it was looking for, so the generator must be seeded
        // again for SetRandomLoseObject to receive that 0.
        SharedRandom.InitState(seed);
        var carpet = new CarpetConfigInfo();
        controller.SetRandomLoseObject(carpet, 1);
        Assert.Equal(1, carpet.CardboardElementsCount);
        Assert.Equal(1, carpet.LoseObjectsCount);
        Assert.Equal(1, PlayerData.PendingLooseObjectType);
        Assert.Equal(0, PlayerData.PreviousLooseObjectType); // still the stored value
    }

    [Fact]
    public void A_bad_carpet_pattern_falls_back_while_a_good_lose_pattern_is_kept()
    {
        using var world = new FlowWorld();
        var controller = new GameStatesController(System.Array.Empty<GameState>());
        world.SetRemote(GameStatesController.CarpetNumberPatternRemoteConfigKey, "2,x,1");
        world.SetRemote(GameStatesController.LoseObjectsAppearancePatternRemoteConfigKey, "1");
        controller.UpdateRemoteConfigValues();

        // The two patterns are judged separately: the letter in the carpet pattern discards that
        // whole pattern, including its valid numbers, but leaves the lose pattern as fetched.
        Assert.Equal(new[] { 1, 1, 2, 1, 3 }, controller.CarpetsNumPattern);
        Assert.Equal(new[] { 1 }, controller.BottleAppearancePattern);
        Assert.True(world.Sink.Contains(LogLevel.Error, "carpet_number_pattern"));
        Assert.False(world.Sink.Contains("lose_objects_pattern"));
        Assert.Contains("FormatException", File.ReadAllText(CrashReporter.Reports.FilePath)); // reported as non-fatal

        // A one-element pattern applies to every generated level.
        for (var level = 11; level < 30; level++)
        {
            var generated = Generate(controller, level);
            var ordinary = generated.CarpetsInLevel.Sum(c => c.OrdinaryObjectsCount);
            // Any number mod 1 is 0, so the single entry serves every level. The minimum allows
            // for a level whose carpets drew no ordinary objects, because a lose object needs one
            // to follow.
            Assert.Equal(Math.Min(1, ordinary), generated.CarpetsInLevel.Sum(c => c.LoseObjectsCount));
        }
    }

    /// <summary>
    /// The cases are an empty text, an empty item, a wrong separator and a number above the int
    /// maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1,,2")]
    [InlineData("1;2")]
    [InlineData("99999999999")]
    public void Unparsable_patterns_fall_back_to_their_defaults(string value)
    {
        using var world = new FlowWorld();
        var controller = new GameStatesController(System.Array.Empty<GameState>());
        world.SetRemote(GameStatesController.CarpetNumberPatternRemoteConfigKey, value);
        world.SetRemote(GameStatesController.LoseObjectsAppearancePatternRemoteConfigKey, value);
        controller.UpdateRemoteConfigValues();
        Assert.Equal(new[] { 1, 1, 2, 1, 3 }, controller.CarpetsNumPattern);
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 1, 1, 1, 0, 0, 0, 1, 1, 1, 0 }, controller.BottleAppearancePattern);
    }

    /// <summary>
    /// These texts are made of valid integers, so parsing alone would accept them. The refusal
    /// depends on limits on the values and on the length of the list, and one item out of range
    /// rejects the whole pattern.
    /// </summary>
    [Theory]
    [InlineData(GameStatesController.CarpetNumberPatternRemoteConfigKey, "100000000")]
    [InlineData(GameStatesController.CarpetNumberPatternRemoteConfigKey, "1,1,2147483647")]
    [InlineData(GameStatesController.CarpetNumberPatternRemoteConfigKey, "4")]
    [InlineData(GameStatesController.LoseObjectsAppearancePatternRemoteConfigKey, "0,10")]
    [InlineData(GameStatesController.LoseObjectsAppearancePatternRemoteConfigKey, "LONG")]
    public void Patterns_the_scene_cannot_play_fall_back_like_unparsable_ones(string key, string value)
    {
        using var world = new FlowWorld();
        var controller = NewController();
        // An attribute cannot hold a joined string, so LONG is expanded here to one item more than
        // the permitted length. Its items are all valid, which leaves the length as the only
        // reason for refusal.
        if (value == "LONG")
            value = string.Join(",", Enumerable.Repeat("1", RemoteValue.MaxListLength + 1));
        world.SetRemote(key, value);
        controller.UpdateRemoteConfigValues();

        Assert.Equal(new[] { 1, 1, 2, 1, 3 }, controller.CarpetsNumPattern);
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 1, 1, 1, 0, 0, 0, 1, 1, 1, 0 }, controller.BottleAppearancePattern);
        // Only one pattern was set, so exactly one error from the controller is expected, and it
        // must name the key at fault.
        var error = Assert.Single(world.Sink.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("GameStatesController:", StringComparison.Ordinal));
        Assert.Contains($"\"{key}\"", error.Message, StringComparison.Ordinal);
        Assert.True(error.Message.Length < 400, "the log quotes only the start of a long value");
        Assert.Contains("FormatException", File.ReadAllText(CrashReporter.Reports.FilePath)); // reported as non-fatal
        Assert.All(Enumerable.Range(11, 20), level => Assert.InRange(Generate(controller, level).CarpetsInLevel.Length, 1, LevelConfigInfo.MaxCarpetsNum));
    }

    [Fact]
    public void Carpet_counts_below_one_play_as_one_with_one_warning()
    {
        using var world = new FlowWorld();
        var controller = new GameStatesController(System.Array.Empty<GameState>());
        world.SetRemote(GameStatesController.CarpetNumberPatternRemoteConfigKey, "0,-2,2");
        world.SetRemote(GameStatesController.LoseObjectsAppearancePatternRemoteConfigKey, "0");
        controller.UpdateRemoteConfigValues();
        // Low counts are raised to 1 and the pattern is kept, unlike counts that are too high,
        // which bring back the default. Two entries are raised here, yet only one warning is
        // logged for the pattern.
        Assert.Equal(new[] { 1, 1, 2 }, controller.CarpetsNumPattern);
        Assert.Single(world.Sink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Single(Generate(controller, 13).CarpetsInLevel); // (13 − 1) mod 3 = 0
    }

    [Fact]
    public void Generation_reseeds_the_shared_generator_afterwards()
    {
        using var world = new FlowWorld();
        var controller = NewController();
        var after = new HashSet<int>();
        for (var i = 0; i < 5; i++)
        {
            Generate(controller, 11);
            // Draws straight after generation, when a generator still tied to the level would give
            // away its seed. Two different values among five are enough, so a chance repeat does
            // no harm.
            after.Add(SharedRandom.Range(0, int.MaxValue));
            world.Loop.RunFrame(); // the reseed takes its ticks from the world's clock: let it move on
        }
        Assert.True(after.Count > 1); // not fixed by the level seed
    }
}
