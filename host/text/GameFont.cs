using System.Numerics;
using Catchfire.Host.Window;
using Raylib_cs;

namespace Catchfire.Host.Text;

/// <summary>
/// The font every text is drawn with: DotGothic16 rasterised at 16 pixels to the em with the
/// glyphs of every text in content and the program's own texts, each pixel ink or nothing and
/// point-filtered, so it stays crisp when scaled by whole numbers; raylib's built-in font (one
/// warning, no Japanese glyphs) when the font is missing or does not load.
/// </summary>
public sealed class GameFont : IDisposable
{
    /// <summary>DotGothic16's design size in pixels; texts drawn at multiples of it stay sharp.</summary>
    public const int PixelSize = 16;

    private readonly bool owned;
    // Set for a font that only measures: its glyphs are freed with it, it has no texture.
    private readonly FontRaster? measuring;

    private GameFont(Font font, bool owned, string? path, FontRaster? measuring = null)
    {
        Font = font;
        this.owned = owned;
        Path = path;
        this.measuring = measuring;
    }

    public Font Font { get; }

    /// <summary>The font file, or null for the built-in font.</summary>
    public string? Path { get; }

    public bool IsBuiltIn => Path is null;

    /// <summary>Extra space between letters: the built-in font needs some, DotGothic16 has its own.</summary>
    public float Spacing(float size) => IsBuiltIn ? size / 10 : 0;

    /// <summary>Finds the font file, reads it and fits it to its em (any thread).</summary>
    public static FontSource Read()
    {
        var path = FontLocator.Find(out var searched);
        if (path is null)
            return new FontSource(null, null, $"the Japanese font {FontLocator.FontName} was not found (looked in {searched}); text uses the built-in font, without Japanese glyphs (Debian: apt-get install fonts-dotgothic16)");
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FontSource(null, null, $"the font file {path} cannot be read ({e.Message}); text uses the built-in font, without Japanese glyphs");
        }
        return new FontSource(path, FontMetrics.FitToEm(data) ?? data, null);
    }

    /// <summary>
    /// Rasterises the glyphs of the texts from the font file (any thread; no graphics needed).
    /// Blank glyphs get an advance (raylib gives them none but the space's): a full em for the
    /// ideographic space, half an em otherwise.
    /// </summary>
    public static unsafe FontRaster Rasterise(FontSource source, IEnumerable<string> texts)
    {
        if (source is not { Path: { } path, Data: { } fitted }) return new FontRaster(null, source.Problem);
        var codepoints = FontLocator.Codepoints(texts);
        GlyphInfo* glyphs;
        using (RaylibLog.Quiet())
        fixed (byte* d = fitted)
        fixed (int* c = codepoints)
            glyphs = Raylib.LoadFontData(d, fitted.Length, PixelSize, c, codepoints.Length, FontType.Default);
        if (glyphs is null)
            return new FontRaster(null, $"the font file {path} could not be read as a font; text uses the built-in font, without Japanese glyphs");

        var missing = new List<int>();
        for (var i = 0; i < codepoints.Length; i++)
        {
            // The outlines do not sit on the pixel grid: half-covered pixels would blur once scaled up.
            var image = glyphs[i].Image;
            var pixels = (byte*)image.Data;
            for (var k = 0; k < image.Width * image.Height; k++) pixels[k] = pixels[k] >= 128 ? (byte)255 : (byte)0;
            if (glyphs[i].AdvanceX != 0) continue;
            var cp = codepoints[i];
            glyphs[i].AdvanceX = cp == 0x3000 ? PixelSize : PixelSize / 2;
            if (image.Width * image.Height == 0 && !(cp <= 0xFFFF && char.IsWhiteSpace((char)cp))) missing.Add(cp);
        }
        const int padding = 4;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, PixelSize, padding, 0);
        return new FontRaster(path, null) { Missing = missing, Atlas = atlas, Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Padding = padding };
    }

    /// <summary>Makes the rasterised font a texture (the window's thread), or falls back to the built-in font with the raster's warning.</summary>
    public static unsafe GameFont Upload(FontRaster raster, GameLog log)
    {
        if (!raster.Usable)
        {
            log.Warning(raster.Problem ?? "no font; text uses the built-in font");
            return new GameFont(Raylib.GetFontDefault(), owned: false, null);
        }
        var texture = Raylib.LoadTextureFromImage(raster.Atlas);
        Raylib.UnloadImage(raster.Atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        var font = new Font { BaseSize = PixelSize, GlyphCount = raster.Count, GlyphPadding = raster.Padding, Glyphs = raster.Glyphs, Recs = raster.Recs, Texture = texture };
        if (raster.Missing.Count > 0)
            log.Warning($"the font {raster.Path} has no glyph for {string.Join(" ", raster.Missing.Select(c => $"{char.ConvertFromUtf32(c)} (U+{c:X4})"))}; those characters show as blanks");
        log.Info($"font {raster.Path}: {font.GlyphCount} glyphs at {PixelSize} px");
        return new GameFont(font, owned: true, raster.Path);
    }

    /// <summary>
    /// The rasterised glyphs as a font that measures text without a window (a layout checked
    /// headless): it has no texture and must not draw. Throws when the raster has no usable font.
    /// </summary>
    public static unsafe GameFont ForMeasuring(FontRaster raster)
    {
        if (!raster.Usable) throw new InvalidOperationException(raster.Problem ?? "no font to measure with");
        var font = new Font { BaseSize = PixelSize, GlyphCount = raster.Count, GlyphPadding = raster.Padding, Glyphs = raster.Glyphs, Recs = raster.Recs };
        return new GameFont(font, owned: false, raster.Path, raster);
    }

    private readonly NativeText native = new();

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Font, text, size, Spacing(size));

    /// <summary>The size of a line of text at a size, without allocating.</summary>
    public unsafe Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        fixed (byte* p = native.Of(text)) return Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
    }

    /// <summary>Draws a line of text upright with its top-left corner at a point, without allocating.</summary>
    public unsafe void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color tint)
    {
        fixed (byte* p = native.Of(text)) Raylib.DrawTextEx(Font, (sbyte*)p, topLeft, size, Spacing(size), tint);
    }

    /// <summary>Draws a line of text turned by degrees about a point, the origin being that point's place in the text, without allocating.</summary>
    public unsafe void Draw(ReadOnlySpan<char> text, Vector2 at, Vector2 origin, float degrees, float size, Color tint)
    {
        fixed (byte* p = native.Of(text)) Raylib.DrawTextPro(Font, (sbyte*)p, at, origin, degrees, size, Spacing(size), tint);
    }

    public unsafe void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
        if (measuring is not { } r) return;
        Raylib.UnloadImage(r.Atlas);
        Raylib.UnloadFontData(r.Glyphs, r.Count);
        Raylib.MemFree(r.Recs);
    }
}
