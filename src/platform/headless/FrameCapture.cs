using Catchfire.Platform.Animation;

namespace Catchfire.Platform.Headless;

/// <summary>
/// What happened during one frame that the world does not keep by itself: the debug log's lines
/// and the animator triggers set. Begun before the frame it watches; only a run that dumps its
/// state keeps one, so other runs pay nothing for it.
/// </summary>
internal sealed class FrameCapture
{
    private World? world;
    private int logStart;

    /// <summary>Starts watching the next frame of the world (forgetting the last one's).</summary>
    public void Begin(World w)
    {
        world = w;
        logStart = w.Log.LineCount;
        (w.Animation.TriggersSet ??= new()).Clear();
    }

    /// <summary>True once <see cref="Begin"/> has run for this world, so the frame's lines and triggers are known.</summary>
    public bool Watches(World w) => ReferenceEquals(world, w);

    /// <summary>
    /// The lines logged since <see cref="Begin"/>, oldest first, and how many more were written
    /// than the log keeps (those are missing from the list but counted in its totals).
    /// </summary>
    public (List<string> lines, int dropped) LogLines(World w)
    {
        var written = w.Log.LineCount - logStart;
        var recent = w.Log.Recent;
        var kept = Math.Min(written, recent.Count);
        return (recent.Skip(recent.Count - kept).ToList(), written - kept);
    }

    /// <summary>The triggers set since <see cref="Begin"/>, by animator, in the order set.</summary>
    public ILookup<Animator, string> TriggersSet(World w) =>
        (w.Animation.TriggersSet ?? new()).ToLookup(t => t.animator, t => t.trigger);
}
