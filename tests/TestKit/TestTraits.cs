namespace TidyTufts.Tests;

/// <summary>
/// Traits that sort tests for a quick local run. Tests that start the game as a child process carry
/// <c>[Trait(TestTraits.Kind, TestTraits.GameProcess)]</c>; <c>dotnet test --filter "Kind!=GameProcess"</c> leaves
/// them out (CI runs everything).
/// </summary>
public static class TestTraits
{
    public const string Kind = "Kind";

    public const string GameProcess = "GameProcess";
}
