namespace Catchfire.Tests.Host;

/// <summary>
/// A test that needs a window: skipped, saying why, where no display can be had; with
/// <see cref="NeedsFont"/>, also where the game's Japanese font is not installed.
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
