namespace Catchfire.Platform;

/// <summary>
/// The game's debug log: plain lines. Lines are counted and the most recent kept for tests and the
/// state dump; a sink (the host's log file) may receive every line.
/// </summary>
public sealed class DebugLog
{
    private const int Keep = 256;
    // Made at its full size, so the log does not grow its queue in the middle of a fight.
    private readonly Queue<string> recent = new(Keep);
    private readonly Dictionary<string, int> counts = new();

    /// <summary>Receives every line as it is written.</summary>
    public Action<string>? Sink { get; set; }

    public int LineCount { get; private set; }

    public void Log(string line)
    {
        LineCount++;
        counts[line] = counts.GetValueOrDefault(line) + 1;
        if (recent.Count == Keep) recent.Dequeue();
        recent.Enqueue(line);
        Sink?.Invoke(line);
    }

    /// <summary>How many times exactly this line has been written.</summary>
    public int Count(string line) => counts.GetValueOrDefault(line);

    /// <summary>The most recent lines, oldest first.</summary>
    public IReadOnlyCollection<string> Recent => recent;

    /// <summary>Every distinct line written so far and how many times it was written.</summary>
    public IReadOnlyDictionary<string, int> Counts => counts;
}
