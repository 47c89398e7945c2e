using Raylib_cs;

namespace Catchfire.Host.Text;

/// <summary>
/// The font's glyphs rasterised into an atlas image in memory, ready to become a texture: the part
/// of loading a font that needs no graphics context, so it can run on a worker while the window
/// opens. Without a usable font file it carries only the reason.
/// </summary>
public sealed unsafe class FontRaster
{
    internal FontRaster(string? path, string? problem) { Path = path; Problem = problem; }

    /// <summary>The font file, or null when there is none to use.</summary>
    public string? Path { get; }

    /// <summary>Why the built-in font is used instead (a warning for the player), or null.</summary>
    public string? Problem { get; }

    /// <summary>Characters of the texts that the font has no glyph for.</summary>
    public IReadOnlyList<int> Missing { get; internal init; } = Array.Empty<int>();

    internal Image Atlas;
    internal GlyphInfo* Glyphs;
    internal Rectangle* Recs;
    internal int Count;
    internal int Padding;

    public bool Usable => Glyphs is not null;
}
