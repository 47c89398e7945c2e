using System.Collections.Concurrent;

namespace Catchfire.Platform;

/// <summary>
/// Work handed to a world's thread from other threads, such as an ad service's completions:
/// <see cref="Post"/> may be called from any thread; the world runs what was posted at the start
/// of its next frame, in the order posted, before any behaviour's step. An action that throws
/// stops the frame with its exception; the actions after it stay queued.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Queues the action for the start of the world's next frame. Thread-safe.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    /// <summary>Actions waiting for the next frame.</summary>
    public int Count => queue.Count;

    /// <summary>Runs the actions posted so far; those they post in turn wait for the next frame.</summary>
    internal void Drain()
    {
        for (var n = queue.Count; n > 0 && queue.TryDequeue(out var action); n--) action();
    }
}
