namespace Catchfire.Bench;

/// <summary>What one frame draws: the world's part (into the 640×360 target) and the screen-space part (over it, in window pixels).</summary>
internal sealed class FrameTally
{
    public readonly Part world = new(), screen = new();

    /// <summary>Quads raylib is handed for the frame's items (a glyph is a quad), both parts together.</summary>
    public int Quads => world.Quads + screen.Quads;

    public override string ToString() => $"world: {world}; screen space: {screen}";

    public sealed class Part
    {
        public int sprites, tiles, segments, labels, textLines, glyphs, boxes, outlines;

        // An outline is four thin rectangles.
        public int Quads => sprites + tiles + segments + glyphs + boxes + 4 * outlines;

        public override string ToString() =>
            $"{sprites:N0} sprites, {tiles:N0} tiles, {segments:N0} line segments, {labels:N0} labels ({textLines:N0} lines, {glyphs:N0} glyphs), {boxes:N0} boxes, {outlines:N0} outlines";
    }
}
