using Catchfire.Platform.Ads;

namespace Catchfire.Host;

/// <summary>The command line's words for the simulated ads' failures (--ad-sim).</summary>
public static class AdSimulationWords
{
    public static readonly string[] Words = { "none", "fail-load", "fail-show", "close-early" };

    /// <summary>The simulation a word names; throws for a word that is not one of <see cref="Words"/>.</summary>
    public static AdSimulation Parse(string word) => word switch
    {
        "none" => AdSimulation.none,
        "fail-load" => AdSimulation.failLoad,
        "fail-show" => AdSimulation.failShow,
        "close-early" => AdSimulation.closeEarly,
        _ => throw new ArgumentException($"--ad-sim takes {string.Join(", ", Words)}, not '{word}'"),
    };
}
