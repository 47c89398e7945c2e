using Catchfire.Platform;

namespace Catchfire.Flow;

/// <summary>
/// One factor of the game clock. The clock multiplies every registered factor whose own entity is
/// active; an owner (hit stop, the end sequences) or an animation writes the factor.
/// </summary>
public sealed class TimeScaleController : Behaviour
{
    /// <summary>Every factor, in order of registration; members stay registered while inactive.</summary>
    public static readonly Registry<TimeScaleController> timeScaleControllers = new();

    public float timeScale = 1;

    protected override void Awake() => timeScaleControllers.Add(this);
    protected override void OnDestroy() => timeScaleControllers.Remove(this);
}
