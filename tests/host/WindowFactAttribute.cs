namespace Catchfire.Tests.Host;

/// <summary>
/// A test that needs a window: skipped, saying why, where no display can be had; with
/// <see cref="NeedsFont"/>, also where the game's Japanese font is not installed; with
/// <see cref="NeedsSignal"/>, also where that signal cannot reach the program; with
/// <see cref="NeedsOwnDisplay"/>, also where the test cannot run an X server of its own.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private static readonly string[] FontFiles =
    {
        "/usr/share/fonts/truetype/dotgothic16/DotGothic16-Regular.ttf",
        "/usr/local/share/fonts/DotGothic16-Regular.ttf",
    };

    public WindowFactAttribute()
    {
        if (DesktopProgram.NoWindowReason is { } why) Skip = why;
    }

    /// <summary>
    /// The test sends this signal ("SIGTERM", "SIGINT") to the program: it needs Linux, and the
    /// signal must not be ignored here (a run started in the background ignores SIGINT, and the
    /// program inherits that).
    /// </summary>
    public string? NeedsSignal
    {
        get => null;
        init
        {
            if (value is null || Skip is not null) return;
            if (!OperatingSystem.IsLinux()) Skip = $"{value} is sent through Linux's kill here";
            else if (IgnoredSignals().Contains(value)) Skip = $"{value} is ignored in this test run (started in the background?), so the program would inherit it ignored";
        }
    }

    /// <summary>The names of the signals this process ignores, from the SigIgn mask of /proc/self/status.</summary>
    private static IEnumerable<string> IgnoredSignals()
    {
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("SigIgn:"));
        var mask = Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
        if ((mask & (1UL << (2 - 1))) != 0) yield return "SIGINT";
        if ((mask & (1UL << (15 - 1))) != 0) yield return "SIGTERM";
    }

    /// <summary>The test runs its own X server to close the window and press keys (<see cref="VirtualDisplay"/>).</summary>
    public bool NeedsOwnDisplay
    {
        get => false;
        init
        {
            if (value && Skip is null && VirtualDisplay.Unavailable is { } why) Skip = why;
        }
    }

    /// <summary>The test compares pictures drawn with DotGothic16.</summary>
    public bool NeedsFont
    {
        get => false;
        init
        {
            if (value && Skip is null && !FontFiles.Any(File.Exists))
                Skip = "the font DotGothic16 is not installed (fonts-dotgothic16: scripts/test.sh installs it when it runs as root)";
        }
    }
}
