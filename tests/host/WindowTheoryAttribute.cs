namespace Catchfire.Tests.Host;

/// <summary>A table of cases that need a window: skipped, saying why, where no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DesktopProgram.NoWindowReason is { } why) Skip = why;
    }

    /// <summary>The cases compare pictures drawn with DotGothic16 (see <see cref="WindowFactAttribute.NeedsFont"/>).</summary>
    public bool NeedsFont
    {
        get => false;
        init
        {
            if (value && Skip is null && !WindowFactAttribute.FontFiles.Any(File.Exists))
                Skip = "the font DotGothic16 is not installed (fonts-dotgothic16: scripts/test.sh installs it when it runs as root)";
        }
    }
}
