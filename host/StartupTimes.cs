using System.Diagnostics;

namespace Catchfire.Host;

/// <summary>
/// When each part of the start finished, in milliseconds since the program began, for one line
/// in the game log (the launch to the first frame is what a player waits through). Any thread
/// may mark a part; a part marked twice keeps its last time.
/// </summary>
public static class StartupTimes
{
    private static readonly long began = Stopwatch.GetTimestamp();
    private static readonly List<(string part, double ms)> marks = new();

    /// <summary>Starts the clock (the first use of this type does; call it as the program begins).</summary>
    public static void Begin() => _ = began;

    /// <summary>Notes that <paramref name="part"/> is done now.</summary>
    public static void Mark(string part)
    {
        var ms = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
        lock (marks)
        {
            marks.RemoveAll(m => m.part == part);
            marks.Add((part, ms));
        }
    }

    /// <summary>The parts done so far, in the order they finished: "startup: window 20 ms, content 80 ms, ...", and what the JIT did.</summary>
    public static string Report()
    {
        lock (marks)
            return "startup: " + string.Join(", ", marks.OrderBy(m => m.ms).Select(m => FormattableString.Invariant($"{m.part} {m.ms:0} ms")))
                // Methods compiled at run time are what ahead-of-time compilation missed.
                + FormattableString.Invariant($"; {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled at run time in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms");
    }
}
