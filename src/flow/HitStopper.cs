using Catchfire.Platform;

namespace Catchfire.Flow;

/// <summary>
/// A brief freeze of game time (an enemy's death): sets its factor to 0 and back to 1 once the
/// countdown, which runs on real frame time, crosses zero.
/// </summary>
public sealed class HitStopper : Behaviour
{
    public static HitStopper? instance;

    public TimeScaleController timeScaleController = null!;

    /// <summary>Seconds of hit stop left; keeps falling below zero after the stop has ended.</summary>
    public float hitStopTime;

    /// <summary>Starts a hit stop of the given length, replacing any time left.</summary>
    public static void HitStop(float time)
    {
        if (instance is null) return;
        instance.timeScaleController.timeScale = 0;
        instance.hitStopTime = time;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        var before = hitStopTime;
        hitStopTime -= World.Time.DeltaTime;
        // Only the frame that crosses zero resets the factor, so other writers are not overridden later.
        if (before > 0 && hitStopTime <= 0) timeScaleController.timeScale = 1;
    }
}
