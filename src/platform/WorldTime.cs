namespace Catchfire.Platform;

/// <summary>The engine's clock: real frame time (clamped), the fixed physics step and counters.</summary>
public sealed class WorldTime
{
    /// <summary>The longest frame the world accepts; longer stalls are cut to this.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Seconds of the current frame, unscaled by anything of the game, at most <see cref="MaxFrameTime"/>.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds of one physics step (50 Hz).</summary>
    public float FixedDeltaTime { get; } = 0.02f;

    /// <summary>The most physics steps run in one frame; the backlog beyond them is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>Sum of the frame times so far.</summary>
    public double Time { get; internal set; }

    /// <summary>Frames completed so far (0 during the first frame).</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; internal set; }

    /// <summary>Physics steps run in the current frame.</summary>
    public int StepsThisFrame { get; internal set; }

    // Kept in double so that thousands of uneven frames do not drift against the step length.
    internal double accumulator;

    /// <summary>Clamps a frame time handed in by the host: negative or NaN becomes 0, long stalls become <see cref="MaxFrameTime"/>.</summary>
    public static float Clamp(float frameTime) =>
        float.IsNaN(frameTime) || frameTime < 0 ? 0 : Math.Min(frameTime, MaxFrameTime);
}
