/*
 * Checks that LevelPrinter.Print turns a level number into JSON that repeats exactly and does not
 * depend on saved progress. Level 3 covers the configured levels and level 13 the generated ones.
 */
using System.Text.Json;

namespace Game.Tests.Flow;

public class LevelPrinterTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(13)]
    public void A_printed_level_is_its_configuration_in_the_level_format_and_repeats(int level)
    {
        using var world = new FlowWorld();
        var printed = LevelPrinter.Print(level);
        Assert.Equal(printed, LevelPrinter.Print(level));

        using var doc = JsonDocument.Parse(printed);
        Assert.Equal(level, doc.RootElement.GetProperty("Level").GetInt32());
        var carpets = doc.RootElement.GetProperty("CarpetsInLevel");
        Assert.True(carpets.GetArrayLength() >= 1);
        var first = carpets[0];
        // The shape is printed as a number and not as its name.
        Assert.Equal(JsonValueKind.Number, first.GetProperty("CarpetType").ValueKind);
        Assert.Equal(12, first.EnumerateObject().Count()); // the shape and the eleven counts, nothing else
        Assert.Equal(
            string.Join(",", GameStatesController.StagesForLevel(level)),
            string.Join(",", doc.RootElement.GetProperty("Stages").EnumerateArray().Select(s => s.GetString())));
    }

    [Fact]
    public void Printing_ignores_the_players_progress()
    {
        string pristine;
        using (new FlowWorld())
            pristine = LevelPrinter.Print(13);

        // The first world is disposed before this one opens, since both use the same static state.
        // If Print read the stored type 5, the draw for level 13 would have to avoid it and the
        // text would differ.
        using var world = new FlowWorld();
        Kestrel.StorageModule.SetValue(PlayerData.PreviousLoseObjectTypeKey, 5); // the type level 13 draws on a fresh install
        Kestrel.StorageModule.SetValue(PlayerData.CurrentLevelKey, 7);
        Assert.Equal(pristine, LevelPrinter.Print(13));
    }
}
