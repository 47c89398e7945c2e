namespace Catchfire.Platform.Headless;

/// <summary>The outcome of a run: frames played, live entities and a hash of the world's state.</summary>
public readonly record struct RunSummary(long frames, int entities, ulong hash)
{
    public override string ToString() => $"frames {frames}, entities {entities}, state hash {hash:x16}";
}
