namespace Catchfire.Platform.Content;

/// <summary>
/// How many threads a load's parallel parts (parsing, copy code, sounds, animated properties) use
/// at most. A few: every thread of the process is interrupted whenever any of them changes the
/// process's memory map (which loading code and compiling do a great deal of), and the window,
/// opening beside the load, waited the longer the more threads the load ran on.
/// </summary>
internal static class LoadParallelism
{
    public static readonly ParallelOptions Options = new()
    {
        MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 2, 4),
    };
}
