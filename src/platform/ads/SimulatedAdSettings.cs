using Catchfire.Platform.Prefs;

namespace Catchfire.Platform.Ads;

/// <summary>How the simulated ad service behaves: its injected failure and its timings, in seconds of its clock.</summary>
public sealed record SimulatedAdSettings
{
    public AdSimulation Simulation { get; init; } = AdSimulation.none;

    /// <summary>From a load request to its completion.</summary>
    public float LoadDelay { get; init; } = 1;

    /// <summary>The video's countdown; the reward is earned when it ends.</summary>
    public float VideoSeconds { get; init; } = 5;

    /// <summary>From a show request to its failure, when it fails.</summary>
    public float FailDelay { get; init; } = 0.25f;

    /// <summary>With <see cref="AdSimulation.closeEarly"/>: when the simulated user closes the video.</summary>
    public float CloseEarlyAfter { get; init; } = 1.5f;

    /// <summary>How long the video stays on screen after its reward, unless closed sooner.</summary>
    public float EndScreenSeconds { get; init; } = 0.4f;

    /// <summary>
    /// The failure stored as the setting <see cref="SettingKeys.AdSimulation"/> (none when it is
    /// not set). A stored number that names no simulation is not used: <paramref name="problem"/>
    /// says so and none is returned.
    /// </summary>
    public static AdSimulation Stored(IPreferenceStore store, out string? problem)
    {
        var stored = store.GetInt(SettingKeys.AdSimulation, (int)AdSimulation.none);
        problem = null;
        if (Enum.IsDefined((AdSimulation)stored)) return (AdSimulation)stored;
        problem = $"warning: setting '{SettingKeys.AdSimulation}' = {stored} names no ad simulation (0 none, 1 fail-load, 2 fail-show, 3 close-early); none is used";
        return AdSimulation.none;
    }
}
