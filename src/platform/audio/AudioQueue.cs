namespace Catchfire.Platform.Audio;

/// <summary>
/// Sounds queued by the game during a frame, taken by the host after the frame, and the looping
/// sources that play, which the host keeps sounding until they leave the list.
/// </summary>
public sealed class AudioQueue
{
    private readonly List<SoundRequest> pending = new();
    private readonly List<AudioSource> loops = new();

    /// <summary>The looping sources playing now, in the order they started.</summary>
    public IReadOnlyList<AudioSource> Loops => loops;

    internal bool IsLooping(AudioSource source) => loops.Contains(source);

    internal void StartLoop(AudioSource source)
    {
        if (!loops.Contains(source)) loops.Add(source);
    }

    internal void StopLoop(AudioSource source) => loops.Remove(source);

    /// <summary>Sounds queued since the world started (tests count these).</summary>
    public long TotalQueued { get; private set; }

    public IReadOnlyList<SoundRequest> Pending => pending;

    internal void Enqueue(SoundRequest r)
    {
        pending.Add(r);
        TotalQueued++;
    }

    /// <summary>Moves the queued sounds into the list and empties the queue.</summary>
    public void Drain(List<SoundRequest> into)
    {
        into.AddRange(pending);
        pending.Clear();
    }

    public void Clear() => pending.Clear();
}
