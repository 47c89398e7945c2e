namespace Catchfire.Tests.Support;

/// <summary>
/// The tests that run worlds. Every world resets the game's class-wide state when it starts, and
/// its behaviours share that state, so these tests take turns with nothing else running beside
/// them; the tests that need no world run in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldCollection
{
    public const string Name = "worlds";
}
