using System.Numerics;
using Catchfire.Platform.Rendering;

namespace Catchfire.Platform.Content;

/// <summary>
/// The "sprites" section: pixel art as text grids, one character per pixel.
/// <code>
/// sprites:
///   coin:
///     palette: { y: "#f8d030", o: "#c08020" }   # '.' and ' ' are transparent unless redefined
///     pivot: [0.5, 0.5]                         # optional, 0…1 from the bottom-left
///     frames:                                   # or "frame: |" for a single frame
///       - |
///         .yy.
///         yooy
///         .yy.
/// </code>
/// Every row of every frame must have the same width, and every frame the same height. A frame is
/// at most <see cref="MaxSide"/> pixels wide and high, and all sprites of a load together hold at
/// most <see cref="MaxPixels"/> pixels; a grid past either is refused before its pixels are made.
/// </summary>
internal sealed class SpriteSection : IContentSection
{
    /// <summary>The most pixels a frame may be wide or high.</summary>
    public const int MaxSide = 1024;

    /// <summary>The most pixels all frames of all sprites of a load may hold together (64 MiB of colours).</summary>
    public const long MaxPixels = 16L << 20;

    // Past this many errors of a sprite, its further pixels not in the palette are counted, not listed.
    private const int ListedPixelErrors = 10;

    // Pixels of the frames made so far in this load.
    private long pixelsMade;

    public string Key => "sprites";

    public void Declare(YNode node, ContentLoadContext ctx)
    {
        if (ctx.ExpectMap(node, "sprites") is not { } map) return;
        foreach (var (key, value) in map.Entries)
        {
            var sprite = Read(key, value, ctx);
            if (sprite is not null) ctx.AddAsset(sprite, key);
        }
    }

    public void Resolve(ContentLoadContext ctx) { }

    private Sprite? Read(YScalar key, YNode node, ContentLoadContext ctx)
    {
        if (ctx.ExpectMap(node, $"sprite '{key.Value}'") is not { } map) return null;
        ctx.CheckKeys(map, $"sprite '{key.Value}'", "palette", "pivot", "frame", "frames");
        var before = ctx.Errors.Count;

        var palette = new Dictionary<char, Color> { ['.'] = Color.Clear, [' '] = Color.Clear };
        if (map.Get("palette") is { } pal)
        {
            if (ctx.ExpectMap(pal, $"the palette of '{key.Value}'") is { } pm)
                foreach (var (ch, col) in pm.Entries)
                {
                    if (ch.Value.Length != 1) { ctx.Errors.Add(ch, $"palette keys are single characters, found '{ch.Value}'"); continue; }
                    var c = ctx.Values.Read<Color>(col, $"palette colour '{ch.Value}'");
                    palette[ch.Value[0]] = c;
                }
        }

        var frameNodes = new List<YNode>();
        if (map.Get("frame") is { } one) frameNodes.Add(one);
        if (map.Get("frames") is { } many)
        {
            if (many is YSeq seq) frameNodes.AddRange(seq.Items);
            else ctx.Errors.Add(many, $"frames expects a list of grids, found {many.Describe()}");
        }
        if (frameNodes.Count == 0) { ctx.Errors.Add(key, $"sprite '{key.Value}' has no frame (add 'frame: |' with a grid)"); return null; }

        var sprite = new Sprite { name = key.Value };
        if (map.Get("pivot") is { } pivot) sprite.pivot = ctx.Values.Read<Vector2>(pivot, "pivot");

        var unlisted = 0;
        foreach (var fn in frameNodes)
        {
            if (fn is not YScalar grid || grid.IsNull) { ctx.Errors.Add(fn, $"a frame is a text grid (use '|' and one line per row), found {fn.Describe()}"); continue; }
            var (height, widest) = Measure(grid.Value);
            if (height > MaxSide || widest > MaxSide)
            {
                ctx.Errors.Add(fn, $"a frame of '{key.Value}' is {widest} pixels wide and {height} high; a frame is at most {MaxSide}×{MaxSide}");
                return null;
            }
            if (pixelsMade + (long)widest * height > MaxPixels)
            {
                ctx.Errors.Add(fn, $"the frames of '{key.Value}' take the sprites past {MaxPixels} pixels in all, the most content may hold");
                return null;
            }
            pixelsMade += (long)widest * height;
            var rows = grid.Value.Replace("\r", "").TrimEnd('\n').Split('\n');
            var width = rows[0].Length;
            if (sprite.frames.Count == 0) { sprite.width = width; sprite.height = rows.Length; }
            if (rows.Length != sprite.height)
            {
                ctx.Errors.Add(fn, $"frame has {rows.Length} rows; the first frame of '{key.Value}' has {sprite.height}");
                continue;
            }
            var pixels = new byte[sprite.width * sprite.height * 4];
            for (var y = 0; y < rows.Length; y++)
            {
                var (line, colBase) = Locate(grid, y, rows[y], ctx);
                if (rows[y].Length != sprite.width)
                {
                    ctx.Errors.Add(grid.File, line, colBase, $"row {y + 1} is {rows[y].Length} pixels wide; '{key.Value}' is {sprite.width} wide");
                    continue;
                }
                for (var x = 0; x < rows[y].Length; x++)
                {
                    if (!palette.TryGetValue(rows[y][x], out var c))
                    {
                        if (ctx.Errors.Count - before >= ListedPixelErrors) { unlisted++; continue; }
                        ctx.Errors.Add(grid.File, line, colBase + x, $"'{rows[y][x]}' is not in the palette of '{key.Value}' (palette: {string.Join(" ", palette.Keys.Where(k => k != ' '))})");
                        continue;
                    }
                    var (r, g, b, a) = c.ToBytes();
                    var i = (y * sprite.width + x) * 4;
                    pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
                }
            }
            sprite.frames.Add(pixels);
        }
        if (unlisted > 0) ctx.Errors.Add(key, $"'{key.Value}' has {unlisted} more pixels not in its palette");
        if (sprite.width == 0 || sprite.height == 0) ctx.Errors.Add(key, $"sprite '{key.Value}' is empty");
        return ctx.Errors.Count == before ? sprite : null;
    }

    // The rows of a grid and its widest row, as the frame will be split, counted without
    // splitting it, so an oversized grid costs nothing before it is refused.
    private static (int rows, int widest) Measure(string grid)
    {
        var end = grid.Length;
        while (end > 0 && grid[end - 1] is '\n' or '\r') end--;
        int rows = 1, widest = 0, width = 0;
        for (var i = 0; i < end; i++)
        {
            if (grid[i] == '\n') { rows++; widest = Math.Max(widest, width); width = 0; }
            else if (grid[i] != '\r') width++;
        }
        return (rows, Math.Max(widest, width));
    }

    // The file line and column where a row of a grid starts, for messages that point at a pixel.
    private static (int line, int column) Locate(YScalar grid, int row, string rowText, ContentLoadContext ctx)
    {
        if (!grid.Block) return (grid.Line, grid.Column);
        var line = grid.Line + 1 + row;
        var text = ctx.LineText(grid.File, line);
        var at = rowText.Length > 0 ? text.IndexOf(rowText, StringComparison.Ordinal) : -1;
        return (line, at >= 0 ? at + 1 : 1);
    }
}
