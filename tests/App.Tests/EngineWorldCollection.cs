namespace App.Tests;

/// <summary>
/// The tests that build an engine world in this process. The world is one per process (like the game itself), so
/// these run one at a time; the tests that start the game as a child process share nothing in process and run
/// beside them and each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class EngineWorldCollection
{
    public const string Name = "engine world in this process";
}
