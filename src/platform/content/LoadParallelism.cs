namespace Catchfire.Platform.Content;

/// <summary>
/// How many threads a load's parallel parts (parsing, copy code, sounds, animated properties) use
/// at most. A few: every thread of the process is interrupted whenever any of them changes the
/// process's memory map (which loading code and compiling do a great deal of), and the window,
/// opening beside the load, waited the longer the more threads the load ran on.
/// </summary>
internal static class LoadParallelism
{
    public static readonly int Degree = Math.Clamp(Environment.ProcessorCount / 4, 2, 4);

    public static readonly ParallelOptions Options = new() { MaxDegreeOfParallelism = Degree };

    // One for every load: work handed out piece by piece shares the same few threads.
    private static readonly TaskScheduler Limited = new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Degree).ConcurrentScheduler;

    /// <summary>Starts a piece of a load's work beside it, on the load's few threads.</summary>
    public static Task Start(Action work) => Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.DenyChildAttach, Limited);
}
