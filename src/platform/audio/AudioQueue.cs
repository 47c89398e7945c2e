namespace Catchfire.Platform.Audio;

/// <summary>Sounds queued by the game during a frame, taken by the host after the frame.</summary>
public sealed class AudioQueue
{
    private readonly List<SoundRequest> pending = new();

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
