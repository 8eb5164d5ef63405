using System.Text.Json;

namespace Game.Tests.Flow;

public class LevelPrinterTests
{
    private const string Counts = "Ball,PlayCube,Skateboard,Pillow,Stool,Wine,Cardboard,StoolWithWine,StoolWithCardboard,SkateboardWithWine,SkateboardWithCardboard";

    // Level 3 is the shipped configuration's third entry (an oval with a ball and a pillow); level 13 is generated
    // from its number: two carpets by the carpet pattern, a lose object on the first by the lose pattern.
    [Theory]
    [InlineData(3, "Vacuuming,FoamShooting,FoamCleaning", new[] { "3:1,0,0,1,0,0,0,0,0,0,0" })]
    [InlineData(13, "Vacuuming,FoamShooting,FoamCleaning,Rolling", new[] { "2:1,0,0,0,0,0,0,0,0,0,1", "2:0,0,1,0,0,0,0,0,0,0,0" })]
    public void A_printed_level_is_its_configuration_in_the_level_format_and_repeats(int level, string stages, string[] carpets)
    {
        using var world = new FlowWorld();
        var printed = LevelPrinter.Print(level);
        Assert.Equal(printed, LevelPrinter.Print(level));

        using var doc = JsonDocument.Parse(printed);
        Assert.Equal(level, doc.RootElement.GetProperty("Level").GetInt32());
        Assert.Equal(stages, string.Join(",", doc.RootElement.GetProperty("Stages").EnumerateArray().Select(s => s.GetString())));
        var printedCarpets = doc.RootElement.GetProperty("CarpetsInLevel").EnumerateArray().Select(c =>
        {
            Assert.Equal(12, c.EnumerateObject().Count()); // the shape and the eleven counts, nothing else
            var counts = Counts.Split(',').Select(n => c.GetProperty(n + "ElementsCount").GetInt32());
            return $"{c.GetProperty("CarpetType").GetInt32()}:{string.Join(",", counts)}";
        });
        Assert.Equal(carpets, printedCarpets);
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
