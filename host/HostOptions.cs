using Catchfire.Platform.Ads;
using Catchfire.Platform.Prefs;

namespace Catchfire.Host;

/// <summary>What the command line asked for.</summary>
public sealed record HostOptions
{
    public bool Headless { get; init; }

    /// <summary>Frames to run: the headless run's length, the screenshot's frame, or a window session's end. Null when not given.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }
    /// <summary>The seed given on the command line; null when not given (a replayed recording's seed, else <see cref="DefaultSeed"/>).</summary>
    public int? Seed { get; init; }

    public string? DataDir { get; init; }

    /// <summary>"ja" or "en" when given.</summary>
    public string? Language { get; init; }

    /// <summary>The window's size in pixels when given (--window-size), instead of the saved one.</summary>
    public (int width, int height)? WindowSize { get; init; }

    /// <summary>Show every line of the log on the console, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>True for --fullscreen, false for --windowed, null for the saved setting.</summary>
    public bool? Fullscreen { get; init; }

    /// <summary>
    /// "pc" or "tablet" when given (or recorded in a replayed recording, or, in the window, chosen
    /// in the pause menu): the controls the game starts with (the game's own choice,
    /// <see cref="DefaultPlatform"/>, otherwise).
    /// </summary>
    public string? Platform { get; init; }

    public string? ScenePath { get; init; }
    public string? InputPath { get; init; }
    public string? RecordPath { get; init; }
    public string? DumpStatePath { get; init; }
    public int DumpEvery { get; init; }

    /// <summary>The entity (name or path from a root) whose subtree alone the dump's scene keeps; null for all.</summary>
    public string? DumpFilter { get; init; }

    /// <summary>Values written into the preference store before the game starts (--set), in the order given.</summary>
    public IReadOnlyList<PreferencePreset> Presets { get; init; } = Array.Empty<PreferencePreset>();

    /// <summary>What the simulated ads do wrong in this run (--ad-sim); null for the stored setting.</summary>
    public AdSimulation? AdSimulation { get; init; }

    /// <summary>Start with the debug overlay (F3) shown.</summary>
    public bool DebugOverlay { get; init; }

    /// <summary>The bot plays with the keys (--autoplay); its keys are the session's input, recorded like a person's.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Headless: the bot mixed with random keys, touches and window sizes, with the soak's figures printed (--soak).</summary>
    public bool Soak { get; init; }

    /// <summary>Quit right after the first drawn frame (the startup benchmark).</summary>
    public bool ExitAfterFirstFrame { get; init; }

    /// <summary>Check the content and exit (--check-content) instead of running the game.</summary>
    public bool CheckContent { get; init; }

    /// <summary>The content folder to check; null for the game's own.</summary>
    public string? CheckContentFolder { get; init; }

    /// <summary>The seed of a run that neither a flag nor a replayed recording gives one.</summary>
    public const int DefaultSeed = 1;

    /// <summary>The controls the game chooses when none are asked for.</summary>
    public const string DefaultPlatform = "tablet";

    /// <summary>Frames of the headless demo and of a headless run without --frames.</summary>
    public const int DefaultHeadlessFrames = 600;
}
