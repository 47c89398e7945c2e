using Catchfire.Host.Text;

namespace Catchfire.Tests.Desktop;

/// <summary>A table of cases that measure text with the game's font (no window needed): skipped, saying why, where the font cannot be had.</summary>
public sealed class FontTheoryAttribute : TheoryAttribute
{
    private static readonly string? Missing = GameFont.Read().Problem;

    public FontTheoryAttribute()
    {
        if (Missing is { } why) Skip = why;
    }
}
