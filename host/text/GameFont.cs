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

    private GameFont(Font font, bool owned, string? path)
    {
        Font = font;
        this.owned = owned;
        Path = path;
    }

    public Font Font { get; }

    /// <summary>The font file, or null for the built-in font.</summary>
    public string? Path { get; }

    public bool IsBuiltIn => Path is null;

    /// <summary>Extra space between letters: the built-in font needs some, DotGothic16 has its own.</summary>
    public float Spacing(float size) => IsBuiltIn ? size / 10 : 0;

    public static GameFont Load(IEnumerable<string> texts, GameLog log)
    {
        var path = FontLocator.Find(out var searched);
        if (path is null)
        {
            log.Warning($"the Japanese font {FontLocator.FontName} was not found (looked in {searched}); text uses the built-in font, without Japanese glyphs (Debian: apt-get install fonts-dotgothic16)");
            return BuiltIn();
        }
        var codepoints = FontLocator.Codepoints(texts);
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the font file {path} cannot be read ({e.Message}); text uses the built-in font, without Japanese glyphs");
            return BuiltIn();
        }
        var fitted = FontMetrics.FitToEm(data) ?? data;
        var missing = new List<int>();
        var font = RaylibLog.Quietly(() => Rasterise(fitted, codepoints, missing));
        if (font is not { } loaded)
        {
            log.Warning($"the font file {path} could not be loaded (see {log.Path ?? "the log"}); text uses the built-in font, without Japanese glyphs");
            return BuiltIn();
        }
        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Point);
        if (missing.Count > 0)
            log.Warning($"the font {path} has no glyph for {string.Join(" ", missing.Select(c => $"{char.ConvertFromUtf32(c)} (U+{c:X4})"))}; those characters show as blanks");
        log.Info($"font {path}: {loaded.GlyphCount} glyphs at {PixelSize} px");
        return new GameFont(loaded, owned: true, path);
    }

    /// <summary>
    /// Rasterises the glyphs at <see cref="PixelSize"/> and makes every pixel either ink or
    /// nothing: the outlines do not sit on the pixel grid, and half-covered pixels would blur
    /// once the picture is scaled up. Blank glyphs get an advance (raylib gives them none but
    /// the space's): a full em for the ideographic space, half an em otherwise; characters the
    /// font lacks go into <paramref name="missing"/>. Null when the file yields no glyphs.
    /// </summary>
    private static unsafe Font? Rasterise(byte[] data, int[] codepoints, List<int> missing)
    {
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, PixelSize, c, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        for (var i = 0; i < codepoints.Length; i++)
        {
            var image = glyphs[i].Image;
            var pixels = (byte*)image.Data;
            for (var k = 0; k < image.Width * image.Height; k++) pixels[k] = pixels[k] >= 128 ? (byte)255 : (byte)0;
            if (glyphs[i].AdvanceX != 0) continue;
            var c = codepoints[i];
            glyphs[i].AdvanceX = c == 0x3000 ? PixelSize : PixelSize / 2;
            if (image.Width * image.Height == 0 && !(c <= 0xFFFF && char.IsWhiteSpace((char)c))) missing.Add(c);
        }
        const int padding = 4;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, PixelSize, padding, 0);
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        return new Font { BaseSize = PixelSize, GlyphCount = codepoints.Length, GlyphPadding = padding, Glyphs = glyphs, Recs = recs, Texture = texture };
    }

    private static GameFont BuiltIn() => new(Raylib.GetFontDefault(), owned: false, null);

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Font, text, size, Spacing(size));

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
