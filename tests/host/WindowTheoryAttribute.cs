namespace Catchfire.Tests.Host;

/// <summary>A table of cases that need a window: skipped, saying why, where no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DesktopProgram.NoWindowReason is { } why) Skip = why;
    }
}
