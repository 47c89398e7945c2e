using System.Diagnostics;
using Catchfire.Autoplay;
using Catchfire.Platform.Headless;

namespace Catchfire.Bench;

/// <summary>
/// The game as it ships, played by the bot: whole headless runs (lobby, walk-ins, stages, clear and
/// game-over sequences) timed against real time, and one stage mid-fight held at 2,000 live enemy
/// bullets, timed and weighed per frame.
/// </summary>
public static class PlayBench
{
    private const float FrameTime = 1f / 60;
    private const int Live = 2000;

    /// <param name="quick">A short pass that only proves the benchmark runs (figures meaningless).</param>
    public static int Run(bool quick)
    {
        var content = HeadlessRunner.LoadContent(new RunOptions()).content;
        var frames = quick ? 2_000 : 120_000;
        var bot = new AutoPlayer(seed: 1);
        var options = new RunOptions { Content = content, Seed = 1, Frames = frames, Auto = bot, Options = new() { ["platform"] = "pc" } };
        var start = Stopwatch.GetTimestamp();
        var before = GC.GetAllocatedBytesForCurrentThread();
        HeadlessRunner.Run(options);
        var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        var ratio = frames * FrameTime / seconds;
        Console.WriteLine($"{"headless game played by the bot",-52} {"frames/s",10} {"× real time",12} {"B/frame",9}");
        Console.WriteLine($"{$"  {frames:N0} frames, seed 1",-52} {frames / seconds,10:F0} {ratio,12:F0} {bytes,9:F0}");
        Console.WriteLine($"  ({bot.Report()})");
        Console.WriteLine("  target: at least 300× real time");

        var fight = new StageFight(content, Live);
        var r = Measure.Run("stage mid-fight, 2,000 live bullets", fight.Frame, batch: quick ? 2 : 30, batches: quick ? 3 : 31, warmup: quick ? 5 : 300);
        Console.WriteLine($"{"stage mid-fight, 2,000 live bullets",-52} {"µs/frame",10} {"B/frame",12}");
        Console.WriteLine($"{$"  {fight.StageName}",-52} {r.medianMicros,10:F1} {r.bytesPerOp,12:F0}");
        // Where the bytes go: frames that take every copy from a pool, and frames that make one
        // anew (a pool meeting a new high, a template that does not pool, such as a dead enemy's pieces).
        var w = Weigh(fight, quick ? 6 : 930);
        Console.WriteLine($"  then {w.frames:N0} frames weighed one by one: {w.quiet:N0} made no fresh copy, {PerFrame(w.quietBytes, w.quiet)} B each;"
            + $" {w.frames - w.quiet:N0} made fresh copies, {PerFrame(w.bytes - w.quietBytes, w.frames - w.quiet)} B each");
        return 0;
    }

    // Plays frames one at a time: how many made no fresh copy, the bytes those allocated, and the bytes of all.
    private static (int frames, int quiet, long quietBytes, long bytes) Weigh(StageFight fight, int frames)
    {
        var (quiet, quietBytes, bytes) = (0, 0L, 0L);
        for (var i = 0; i < frames; i++)
        {
            var fresh = fight.World.FreshCopies;
            var before = GC.GetAllocatedBytesForCurrentThread();
            fight.Frame();
            var b = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += b;
            if (fight.World.FreshCopies != fresh) continue;
            quiet++;
            quietBytes += b;
        }
        return (frames, quiet, quietBytes, bytes);
    }

    private static string PerFrame(long bytes, int frames) => frames == 0 ? "-" : $"{bytes / (double)frames:F0}";
}
