using Xunit;

// Worlds reset the game's class-wide state when they start, so tests that run worlds take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
