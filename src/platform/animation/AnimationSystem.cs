namespace Catchfire.Platform.Animation;

/// <summary>
/// Advances the world's enabled animators on real frame time, in the order they were enabled.
/// An animator enabled during the pass (by an animation event, say) starts on the next frame;
/// one disabled during the pass is skipped from then on.
/// </summary>
public sealed class AnimationSystem
{
    private readonly World world;
    private readonly List<Animator?> animators = new();
    private readonly HashSet<(AnimatorController?, string, string)> warned = new();
    private int holes;
    // Where a curve's sampled value waits for its write; one value at a time, so one for all.
    private float[] buffer = Array.Empty<float>();

    internal AnimationSystem(World world) => this.world = world;

    /// <summary>Animators that are enabled on active entities.</summary>
    public int Count => animators.Count - holes;

    /// <summary>The pass's room for a value of the channels (grown, once, for a controller with more).</summary>
    internal float[] Buffer(int channels)
    {
        if (buffer.Length < channels) buffer = new float[channels];
        return buffer;
    }

    internal void Add(Animator a)
    {
        if (a.slot >= 0) return;
        a.slot = animators.Count;
        animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        if (a.slot < 0) return;
        animators[a.slot] = null;
        a.slot = -1;
        holes++;
    }

    internal void Advance(float dt)
    {
        for (int i = 0, n = animators.Count; i < n; i++)
        {
            // Animators of pooled copies lie all over the heap, in no order the list knows: asked
            // for a few ahead, with the arrays a frame reads, their waits for memory overlap.
            if (i + 16 < n) Prefetch.Object(animators[i + 16]);
            if (i + 8 < n && animators[i + 8] is { } near) near.PrefetchState();
            var a = animators[i];
            if (a is not null && !a.Destroyed) a.Advance(dt, this);
        }
        if (SlotLists.WorthClosing(holes, animators.Count))
        {
            SlotLists.Close(animators, static (a, i) => a.slot = i);
            holes = 0;
        }
    }

    /// <summary>
    /// Triggers set since the list was last emptied, with their animators, while someone (the state
    /// dump) keeps the list; null otherwise, so a frame without a dump records nothing.
    /// </summary>
    internal List<(Animator animator, string trigger)>? TriggersSet { get; set; }

    internal void NoteTrigger(Animator a, string trigger) => TriggersSet?.Add((a, trigger));

    /// <summary>True the first time a controller's parameter is misused by an operation in this world.</summary>
    internal bool FirstWarning(AnimatorController? controller, string parameter, string operation) =>
        warned.Add((controller, parameter, operation));

    internal void Warn(string line) => world.Log.Log(line);
}
