using Catchfire.Platform;
using Catchfire.Progress;

namespace Catchfire.Stage;

/// <summary>
/// The kill line that chases the player from behind during a run. For now it is switched on and
/// off with the run and stands where the run puts it; its movement and its touch come with the
/// deadline itself.
/// </summary>
public sealed class Deadline : Behaviour
{
    public static Deadline? instance;

    /// <summary>Whether the line is on (it does not move yet).</summary>
    public bool active;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>At the start of a run: switches the line on and shows it, except for players at rank 0 with a gauge below 20.</summary>
    public void StartDeadLine()
    {
        if (Udemae.udemae == 0 && Udemae.udemaeGauge < 20) return;
        active = true;
        Entity.SetActive(true);
    }

    /// <summary>When a run ends: switches the line off and hides it.</summary>
    public void StopDeadLine()
    {
        active = false;
        Entity.SetActive(false);
    }
}
