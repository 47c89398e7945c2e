namespace Catchfire.Platform.Ads;

/// <summary>
/// The placeholder video of <see cref="SimulatedAdService"/> while it is on screen: its countdown
/// and whether it has earned its reward. The host draws it and offers <see cref="Close"/> as the
/// video's close control.
/// </summary>
public sealed class SimulatedVideo
{
    private readonly double start;
    private readonly Func<double> clock;
    private readonly Action close;

    internal SimulatedVideo(object owner, double start, float duration, Func<double> clock, Action close)
    {
        Owner = owner;
        this.start = start;
        Duration = duration;
        this.clock = clock;
        this.close = close;
    }

    internal object Owner { get; }

    /// <summary>Seconds of countdown the video lasts.</summary>
    public float Duration { get; }

    /// <summary>Seconds of countdown left, 0 once it has ended.</summary>
    public float Remaining => (float)Math.Max(0, start + Duration - clock());

    /// <summary>True once the countdown has ended and the reward was earned.</summary>
    public bool Rewarded { get; internal set; }

    /// <summary>True once the video has gone from the screen.</summary>
    public bool Closed { get; internal set; }

    /// <summary>The user closes the video (before its reward: none is earned). Takes effect at the service's next advance.</summary>
    public void Close() => close();
}
