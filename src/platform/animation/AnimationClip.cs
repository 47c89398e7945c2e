namespace Catchfire.Platform.Animation;

/// <summary>
/// Keyframed curves and timed events, loaded from content and shared by every controller and
/// animator that plays it. A looping clip wraps its time at its length; a clip that does not loop
/// holds its last pose.
/// </summary>
public sealed class AnimationClip : Asset
{
    internal ClipCurve[] curves = Array.Empty<ClipCurve>();

    /// <summary>Events ordered by time.</summary>
    internal ClipEvent[] events = Array.Empty<ClipEvent>();

    /// <summary>Seconds of one pass through the clip.</summary>
    public float Length { get; internal set; }

    public bool Loop { get; internal set; }

    /// <summary>Number of animated properties.</summary>
    public int CurveCount => curves.Length;

    /// <summary>Number of timed events.</summary>
    public int EventCount => events.Length;
}
