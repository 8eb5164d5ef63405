using App.Content;

namespace App.Tests.Content;

public class CodeWarmupTests
{
    /// <summary>A misspelt or renamed assembly would leave its code to the first frames that call it.</summary>
    [Fact]
    public void Every_assembly_named_for_the_warm_up_is_found_and_compiled()
    {
        foreach (var name in CodeWarmup.Assemblies)
            Assert.True(CodeWarmup.Compile(name) > 0, name);
    }
}
