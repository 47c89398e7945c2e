using Catchfire.Platform.Input;

namespace Catchfire.Host;

/// <summary>
/// A replay runs as its recording was made: the seed and platform in the script's header are the
/// run's defaults. A flag that says otherwise is obeyed (trying another seed on the same input is
/// a fair experiment), with a warning that the run will not reach the recorded state.
/// </summary>
public static class RecordingDefaults
{
    /// <summary>The options with the recording's seed and platform where no flag gave them; a warning for each flag that differs.</summary>
    public static HostOptions Apply(HostOptions options, InputScript? script, ICollection<string> warnings)
    {
        if (script?.Recorded is not { } recorded) return options;
        var file = options.InputPath ?? "the input script";
        if (options.Seed is { } seed && seed != recorded.seed)
            warnings.Add($"{file} was recorded with --seed {recorded.seed}; with --seed {seed} the run will differ from the recording.");
        var recordedPlatform = recorded.platform ?? HostOptions.DefaultPlatform;
        if (options.Platform is { } platform && platform != recordedPlatform)
            warnings.Add($"{file} was recorded with --platform {recordedPlatform}; with --platform {platform} the run will differ from the recording.");
        return options with { Seed = options.Seed ?? recorded.seed, Platform = options.Platform ?? recorded.platform };
    }
}
