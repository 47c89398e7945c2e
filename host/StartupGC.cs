using System.Runtime;

namespace Catchfire.Host;

/// <summary>
/// No garbage collection while the window's session loads: the start allocates a few tens of
/// megabytes in a burst (parse trees, templates, sounds), and the collections that burst set off
/// stopped every loading thread for 10–25 ms before the first frame. Nothing that start makes is
/// garbage for long, so collecting can wait until the first frame is drawn.
/// </summary>
public static class StartupGC
{
    /// <summary>What the start may allocate before collections resume on their own (the runtime then simply collects).</summary>
    public const long Budget = 64L << 20;

    private static int holding;

    /// <summary>Holds off collections until <see cref="End"/> or until the start has allocated <see cref="Budget"/>.</summary>
    public static void Begin()
    {
        try
        {
            if (GC.TryStartNoGCRegion(Budget)) holding = 1;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
        {
            // Already in such a region, or the runtime cannot set so much aside: the start just collects as usual.
        }
    }

    /// <summary>Lets collections run again; safe to call more than once and when <see cref="Begin"/> held nothing.</summary>
    public static void End()
    {
        if (Interlocked.Exchange(ref holding, 0) == 0) return;
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return; // the budget ran out and the runtime ended it
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The region ended between the check and the call (the budget ran out): collections already run.
        }
    }
}
