/*
 * Prints each level from two separate processes and compares the texts exactly, so anything that
 * varies between runs, such as an unseeded random number, fails the test; the first text is then
 * checked for its level, stage count and carpets.
 */
using System.Text.Json;

namespace App.Tests;

[Trait(TestTraits.Kind, TestTraits.GameProcess)]
public class PrintLevelTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(11, 4)]
    [InlineData(28, 4)]
    public void Print_level_writes_reproducible_json_to_standard_output(int level, int stageCount)
    {
        var first = AppProcess.Run(TimeSpan.FromSeconds(30), "--print-level", level.ToString());
        var second = AppProcess.Run(TimeSpan.FromSeconds(30), "--print-level", level.ToString());

        Assert.True(first.ExitCode == 0, first.StdErr);
        Assert.Equal(first.StdOut, second.StdOut);
        // Parse takes the whole output, so a stray line on standard output fails here.
        using var json = JsonDocument.Parse(first.StdOut);
        Assert.Equal(level, json.RootElement.GetProperty("Level").GetInt32());
        Assert.Equal(stageCount, json.RootElement.GetProperty("Stages").GetArrayLength());
        Assert.True(json.RootElement.GetProperty("CarpetsInLevel").GetArrayLength() >= 1);
    }
}
