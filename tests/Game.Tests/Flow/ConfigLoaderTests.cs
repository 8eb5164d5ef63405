/*
 * Checks how level configurations are parsed, refused and swapped while the game runs. The first
 * tests give TryParse either the shipped resource or JSON from ElevenLevels, which they spoil by
 * replacing fragments, so the exact spelling of that JSON matters. The later ones go through
 * GetLevelsConfig, where the remote value, the local resource and an already loaded config object
 * meet. Each test opens a FlowWorld first, because it registers the resources and the remote
 * configuration that the loader draws on.
 */
using Engine;
using Kestrel;

namespace Game.Tests.Flow;

public class ConfigLoaderTests
{
    /// <summary>
    /// Level i holds one carpet with i balls and shape i % 4, except that the first takes
    /// firstShape: index 3 has shape 3 and 3 balls, index 4 has shape 0 and 4 balls. The ball count
    /// 3 occurs once, so replacing that fragment alters the fourth level alone. Eleven levels,
    /// against the shipped ten, let a test tell this text from the local resource.
    /// </summary>
    private static string ElevenLevels(int firstShape) =>
        "{\"LevelsData\":[" + string.Join(",", Enumerable.Range(0, 11).Select(i =>
            $"{{\"CarpetsInLevel\":[{{\"CarpetType\":{(i == 0 ? firstShape : i % 4)},\"BallElementsCount\":{i}}}]}}")) + "]}";

    [Fact]
    public void The_shipped_configuration_holds_ten_levels_that_start_gently_and_use_every_shape()
    {
        using var world = new FlowWorld();
        var text = Resources.Load<TextAsset>("Config/levels_config")!.Text;
        Assert.True(ConfigLoader.TryParse(text, out var config));
        var levels = config.LevelsData;
        Assert.Equal(ConfigLoader.ControlledByConfigLevelsNum, levels.Length);

        var first = Assert.Single(levels[0].CarpetsInLevel);
        Assert.Equal(CarpetConfigInfo.CarpetShape.Circle, first.CarpetType);
        Assert.Equal(0, first.LoseObjectsCount);
        // Lose objects may first appear in the eighth level (index 7), and from there on the first
        // carpet must hold at least one.
        Assert.All(levels.Take(7), l => Assert.All(l.CarpetsInLevel, c => Assert.Equal(0, c.LoseObjectsCount)));
        Assert.All(levels.Skip(7), l => Assert.True(l.CarpetsInLevel[0].LoseObjectsCount > 0));
        Assert.True(levels[9].CarpetsInLevel[0].OrdinaryObjectsCount >= 3);
        Assert.Equal(4, levels.SelectMany(l => l.CarpetsInLevel).Select(c => c.CarpetType).Distinct().Count());
        Assert.All(levels, l => Assert.InRange(l.CarpetsInLevel.Length, 1, LevelConfigInfo.MaxCarpetsNum));
    }

    [Fact]
    public void Absent_counts_are_zero_unknown_keys_are_ignored_and_shapes_may_be_named()
    {
        using var world = new FlowWorld();
        // The fragment matches shape 0 at indexes 0, 4 and 8, so three carpets become named ovals
        // with an extra key; the first stands for them below.
        var text = ElevenLevels(0).Replace("{\"CarpetType\":0,", "{\"Comment\":\"x\",\"CarpetType\":\"Oval\",", StringComparison.Ordinal);
        Assert.True(ConfigLoader.TryParse(text, out var config));
        var carpet = config.LevelsData[0].CarpetsInLevel[0];
        Assert.Equal(CarpetConfigInfo.CarpetShape.Oval, carpet.CarpetType);
        Assert.Equal(0, carpet.PillowElementsCount + carpet.LoseObjectsCount);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("{\"LevelsData\":[{\"CarpetsInLevel\":[{\"CarpetType\":0}]}]}")]
    [InlineData("SHAPE7")]
    [InlineData("NEGATIVE")]
    [InlineData("NOCARPET")]
    [InlineData("FOURCARPETS")]
    [InlineData("CROWDED")]
    [InlineData("WRAPPING")]
    public void Text_that_is_no_playable_configuration_is_refused(string text)
    {
        using var world = new FlowWorld();
        const string level5 = "[{\"CarpetType\":0,\"BallElementsCount\":4}]";
        // Upper-case names select a prepared text; other input passes through unchanged. A
        // fragment that stopped matching would leave the text playable, so the refusal check would
        // fail rather than pass for the wrong reason. The wrapping pair adds up to 4294967294,
        // which is -2 as an int and would slip under an upper bound on the sum.
        text = text switch
        {
            "FOURCARPETS" => ElevenLevels(0).Replace(level5, "[{},{},{},{}]", StringComparison.Ordinal),
            "CROWDED" => ElevenLevels(0).Replace("\"BallElementsCount\":3", "\"BallElementsCount\":100000000", StringComparison.Ordinal),
            // Two counts whose int sum wraps round to a negative total.
            "WRAPPING" => ElevenLevels(0).Replace("\"BallElementsCount\":3", "\"BallElementsCount\":2147483647,\"PillowElementsCount\":2147483647", StringComparison.Ordinal),
            "SHAPE7" => ElevenLevels(7),
            "NEGATIVE" => ElevenLevels(0).Replace("\"BallElementsCount\":3", "\"BallElementsCount\":-3", StringComparison.Ordinal),
            "NOCARPET" => ElevenLevels(0).Replace("[{\"CarpetType\":2,\"BallElementsCount\":2}]", "[]", StringComparison.Ordinal),
            _ => text,
        };
        Assert.False(ConfigLoader.TryParse(text, out _));
        Assert.True(world.Sink.Contains(LogLevel.Error, "ConfigLoader: level configuration refused"));
    }

    /// <summary>More objects than a carpet's ten placeholders wrap round them; only a hostile count is refused.</summary>
    [Theory]
    [InlineData(14, true)]
    [InlineData(CarpetConfigInfo.MaxObjectsNum, true)]
    [InlineData(CarpetConfigInfo.MaxObjectsNum + 1, false)]
    public void A_carpet_may_hold_more_objects_than_placeholders_up_to_a_bound(int balls, bool accepted)
    {
        using var world = new FlowWorld();
        var text = ElevenLevels(0).Replace("\"BallElementsCount\":3", $"\"BallElementsCount\":{balls}", StringComparison.Ordinal);
        Assert.Equal(accepted, ConfigLoader.TryParse(text, out var config));
        // The count 3 that was replaced belongs to index 3, and config is worth reading only after
        // a successful parse.
        if (accepted)
            Assert.Equal(balls, config.LevelsData[3].CarpetsInLevel[0].BallElementsCount);
    }

    [Fact]
    public void A_bad_first_remote_value_falls_back_to_the_local_resource()
    {
        using var world = new FlowWorld();
        // Set before the first GetLevelsConfig, so the loader meets the bad value with no earlier
        // list to keep. The text is valid JSON with an empty list; the ten levels below can then
        // come only from the local resource.
        world.SetRemote(ConfigLoader.LevelsDataRemoteConfigKey, "{\"LevelsData\":[]}");
        var config = ConfigLoader.GetLevelsConfig();
        Assert.Equal(10, config.LevelsData.Length);
        Assert.True(world.Sink.Contains(LogLevel.Error, "falling back to the local level configuration"));
    }

    [Fact]
    public void A_fetched_configuration_replaces_the_list_in_place_and_a_bad_one_keeps_it()
    {
        using var world = new FlowWorld();
        var config = ConfigLoader.GetLevelsConfig();
        var shipped = config.LevelsData;
        Assert.Equal(10, shipped.Length);

        // SetRemote merely stores the value; the loader takes it up when CompleteFetch runs. Shape
        // 3 for the first carpet is the Oval expected below.
        world.SetRemote(ConfigLoader.LevelsDataRemoteConfigKey, ElevenLevels(3));
        world.CompleteFetch();
        // Code that already holds the config object must see the new levels, so the object stays
        // and its LevelsData changes.
        Assert.Same(config, ConfigLoader.GetLevelsConfig());
        Assert.Equal(11, config.LevelsData.Length);
        Assert.Equal(CarpetConfigInfo.CarpetShape.Oval, config.LevelsData[0].CarpetsInLevel[0].CarpetType);
        var fetched = config.LevelsData;

        world.SetRemote(ConfigLoader.LevelsDataRemoteConfigKey, "{\"LevelsData\":");
        world.CompleteFetch();
        // Compares references: the truncated JSON must leave the very same array in place, not an
        // equal copy.
        Assert.Same(fetched, config.LevelsData);
    }

    [Fact]
    public void The_local_text_is_the_remote_default()
    {
        using var world = new FlowWorld();
        // Has to run first, as it hands the local text to the remote provider. Nothing was
        // fetched, so GetParameter then answers with that default.
        ConfigLoader.GetLevelsConfig();
        Assert.Equal(Resources.Load<TextAsset>("Config/levels_config")!.Text, ServiceProvider.RemoteConfig!.GetParameter(ConfigLoader.LevelsDataRemoteConfigKey));
    }
}
