using System.Diagnostics;

namespace Catchfire.Bench;

/// <summary>One measured operation: median time and bytes allocated per call.</summary>
public readonly record struct Result(string name, double medianMicros, double bytesPerOp)
{
    public override string ToString() => $"{name,-44} {medianMicros,12:F3} µs/op {bytesPerOp,12:F1} B/op";
}

/// <summary>
/// A plain harness: warms up, then times batches of calls and reports the median batch per call,
/// with the bytes allocated on this thread per call. Medians keep a noisy shared machine honest.
/// </summary>
public static class Measure
{
    public static Result Run(string name, Action op, int batch = 100, int batches = 31, int warmup = 200)
    {
        for (var i = 0; i < warmup; i++) op();
        var times = new double[batches];
        long bytes = 0;
        for (var b = 0; b < batches; b++)
        {
            // Timestamps rather than a Stopwatch object, so the harness itself allocates nothing in the batch.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < batch; i++) op();
            var elapsed = Stopwatch.GetElapsedTime(start);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times[b] = elapsed.TotalMicroseconds / batch;
        }
        Array.Sort(times);
        return new Result(name, times[batches / 2], bytes / (double)(batch * batches));
    }

    /// <summary>
    /// Several operations timed in turns: each round runs one batch of each, so a busy moment of
    /// the shared machine falls on all of them alike instead of on whichever was being timed.
    /// </summary>
    public static Result[] Interleaved((string name, Action op, int batch)[] ops, int batches = 31)
    {
        var times = new double[ops.Length][];
        var bytes = new long[ops.Length];
        for (var k = 0; k < ops.Length; k++) times[k] = new double[batches];
        for (var b = 0; b < batches; b++)
            for (var k = 0; k < ops.Length; k++)
            {
                var (_, op, batch) = ops[k];
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                for (var i = 0; i < batch; i++) op();
                var elapsed = Stopwatch.GetElapsedTime(start);
                bytes[k] += GC.GetAllocatedBytesForCurrentThread() - before;
                times[k][b] = elapsed.TotalMicroseconds / batch;
            }
        var results = new Result[ops.Length];
        for (var k = 0; k < ops.Length; k++)
        {
            Array.Sort(times[k]);
            results[k] = new Result(ops[k].name, times[k][batches / 2], bytes[k] / (double)(ops[k].batch * batches));
        }
        return results;
    }
}
