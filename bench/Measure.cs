using System.Diagnostics;

namespace Catchfire.Bench;

/// <summary>
/// One measured operation: median time and bytes allocated per call, and the time per call of
/// each batch in the order they ran (for ratios taken round by round).
/// </summary>
public readonly record struct Result(string name, double medianMicros, double bytesPerOp, double[] batchMicros)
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
        var inOrder = (double[])times.Clone();
        Array.Sort(times);
        return new Result(name, times[batches / 2], bytes / (double)(batch * batches), inOrder);
    }

    /// <summary>
    /// Several operations timed in turns: each round runs one batch of each, so a busy moment of
    /// the shared machine falls on all of them alike instead of on whichever was being timed.
    /// </summary>
    public static Result[] Interleaved((string name, Action op, int batch)[] ops, int batches = 31) =>
        Interleaved(ops, null, batches).whole;

    /// <summary>
    /// As <see cref="Interleaved((string, Action, int)[], int)"/>, and also a part of each
    /// operation that the operation times itself: <paramref name="partTicks"/>[k] gives the
    /// <see cref="Stopwatch"/> ticks operation k has spent in that part so far, read before and
    /// after each batch (so the part's figures come from the same batches as the whole's).
    /// </summary>
    public static (Result[] whole, Result[] part) Interleaved((string name, Action op, int batch)[] ops, Func<long>[]? partTicks, int batches = 31)
    {
        var times = new double[ops.Length][];
        var parts = new double[ops.Length][];
        var bytes = new long[ops.Length];
        for (var k = 0; k < ops.Length; k++) (times[k], parts[k]) = (new double[batches], new double[batches]);
        for (var b = 0; b < batches; b++)
            for (var k = 0; k < ops.Length; k++)
            {
                var (_, op, batch) = ops[k];
                var partBefore = partTicks?[k]() ?? 0;
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                for (var i = 0; i < batch; i++) op();
                var elapsed = Stopwatch.GetElapsedTime(start);
                bytes[k] += GC.GetAllocatedBytesForCurrentThread() - before;
                times[k][b] = elapsed.TotalMicroseconds / batch;
                if (partTicks is not null) parts[k][b] = (partTicks[k]() - partBefore) * 1e6 / Stopwatch.Frequency / batch;
            }
        var whole = new Result[ops.Length];
        var part = new Result[ops.Length];
        for (var k = 0; k < ops.Length; k++)
        {
            var perOp = bytes[k] / (double)(ops[k].batch * batches);
            whole[k] = Summary(ops[k].name, times[k], perOp);
            part[k] = Summary(ops[k].name, parts[k], perOp);
        }
        return (whole, part);
    }

    private static Result Summary(string name, double[] times, double bytesPerOp)
    {
        var inOrder = (double[])times.Clone();
        Array.Sort(times);
        return new Result(name, times[times.Length / 2], bytesPerOp, inOrder);
    }

    /// <summary>
    /// The median over the rounds of one contender's time divided by another's in the same round:
    /// a busy moment that slows both alike leaves the ratio as it was.
    /// </summary>
    public static double MedianRatio(Result over, Result under)
    {
        var ratios = new double[over.batchMicros.Length];
        for (var b = 0; b < ratios.Length; b++) ratios[b] = over.batchMicros[b] / under.batchMicros[b];
        Array.Sort(ratios);
        return ratios[ratios.Length / 2];
    }

    // Each timed batch lasts at least this long, whatever the contender: a floor step of a few
    // microseconds timed in batches of twenty once spanned a few milliseconds in all, and one
    // busy moment on the shared machine could double its median.
    private const double MinBatchMicros = 10000;

    /// <summary>
    /// Readies a contender for <see cref="Interleaved"/>: warms the code on a throwaway copy for a
    /// while (the JIT optimises hot code only after some time), then runs a fresh copy through
    /// the same opening operations, so every contender is timed at the same point of its scene,
    /// and sizes its batches to last at least 10 ms.
    /// </summary>
    public static (string, Action, int) Prepare(string name, Func<Action> make, int opening)
    {
        var warmUp = make();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < 50 || Stopwatch.GetElapsedTime(start).TotalMilliseconds < 600; i++) warmUp();
        var op = make();
        start = Stopwatch.GetTimestamp();
        for (var i = 0; i < opening; i++) op();
        var perOp = Stopwatch.GetElapsedTime(start).TotalMicroseconds / opening;
        var batch = (int)Math.Clamp(Math.Ceiling(MinBatchMicros / perOp), 1, 100_000);
        return (name, op, batch);
    }
}
