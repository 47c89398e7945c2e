namespace Catchfire.Platform.Headless;

/// <summary>
/// The state dump of a run, as a file: one indented JSON object at the end of the run, or, with
/// an interval, one JSON line every that many frames. Call <see cref="BeforeFrame"/> and
/// <see cref="AfterFrame"/> around every frame (so each dump knows its frame's log lines and
/// triggers) and <see cref="Finish"/> once the run is over.
/// </summary>
public sealed class StateDumpFile : IDisposable
{
    private static readonly byte[] NewLine = "\n"u8.ToArray();
    private readonly FileStream stream;
    private readonly FrameCapture capture = new();

    /// <param name="path">The file, created or replaced.</param>
    /// <param name="every">Frames between JSON lines; 0 or less for one object at the end.</param>
    /// <param name="filter">An entity's name or path: the dump's "scene" keeps only its subtree (see <see cref="StateDump.Write"/>).</param>
    public StateDumpFile(string path, int every = 0, string? filter = null)
    {
        Every = every;
        Filter = filter;
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
    }

    public int Every { get; }
    public string? Filter { get; }

    /// <summary>Starts watching the frame about to run.</summary>
    public void BeforeFrame(World world) => capture.Begin(world);

    /// <summary>Writes a line when the frame just run is a multiple of the interval.</summary>
    public void AfterFrame(World world)
    {
        if (Every <= 0 || world.Time.FrameCount % Every != 0) return;
        StateDump.WriteTo(stream, world, indented: false, Filter, capture);
        stream.Write(NewLine);
    }

    /// <summary>Writes the final dump when there is no interval, and makes the file complete on disk.</summary>
    public void Finish(World world)
    {
        if (Every <= 0) StateDump.WriteTo(stream, world, indented: true, Filter, capture);
        stream.Flush();
    }

    public void Dispose() => stream.Dispose();
}
