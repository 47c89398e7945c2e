using System.Numerics;
using Catchfire.Platform.Physics;
using Catchfire.Platform.Rendering;

namespace Catchfire.Platform.Content;

/// <summary>
/// The "tiles" key of an entity: a text grid whose characters stand for what fills each cell,
/// by a legend, built into children of the entity.
/// <code>
/// tiles:
///   cell: 16                 # side of a cell in world units (16 when not given)
///   origin: [0, 176]         # the grid's top-left corner in the entity's own space ([0, 0])
///   legend:
///     "#": { template: $wall, merge: true }
///     T: $turret
///     S: { name: StageStart }
///   grid: |
///     ##########
///     #...T...S#
/// </code>
/// '.' and ' ' are empty cells. Every other character must be in the legend. A placed entity
/// stands at the centre of its cell, moved by the legend entry's own position. Cells of a merged
/// character are joined into rectangles (runs along each row, grown downward), one copy each, whose
/// box colliders (size and offset) and tiled sprites are stretched by the rectangle's size in cells.
/// </summary>
internal sealed class TileGrid
{
    private static readonly string[] Keys = { "cell", "origin", "legend", "grid" };

    private sealed record Entry(YNode Node, YMap Entity, bool Merge, Vector3 Offset);

    private readonly ContentLoadContext ctx;
    private readonly EntityBuilder builder;

    public TileGrid(ContentLoadContext ctx, EntityBuilder builder)
    {
        this.ctx = ctx;
        this.builder = builder;
    }

    public void Build(Entity parent, YNode node, TreeScope scope, List<EntityBuilder.PendingFields> pending)
    {
        if (ctx.ExpectMap(node, "tiles") is not { } map) return;
        ctx.CheckKeys(map, "tiles", Keys);
        var cell = map.Get("cell") is { } c ? ctx.Values.ReadFloat(c, "tiles.cell", 16) : 16;
        if (!(cell > 0)) { ctx.Errors.Add(map.Get("cell")!, $"tiles.cell must be above 0, found {cell}"); return; }
        var origin = map.Get("origin") is { } o ? ctx.Values.Read<Vector2>(o, "tiles.origin") : Vector2.Zero;
        var legend = ReadLegend(map.Get("legend"), map);
        if (map.Get("grid") is not { } gridNode) { ctx.Errors.Add(map, "tiles needs a grid (grid: | followed by its rows)"); return; }
        var rows = ReadRows(gridNode);
        if (rows is null || legend is null) return;

        var claimed = rows.Select(r => new bool[r.text.Length]).ToArray();
        for (var r = 0; r < rows.Count; r++)
        {
            var text = rows[r].text;
            for (var col = 0; col < text.Length; col++)
            {
                var ch = text[col];
                if (ch is '.' or ' ' || claimed[r][col]) continue;
                if (!legend.TryGetValue(ch, out var entry))
                {
                    var (line, column) = rows[r].At(col);
                    ctx.Errors.Add(gridNode.File, line, column, $"'{ch}' is not in the legend (legend: {string.Join(" ", legend.Keys)}; '.' and ' ' are empty)");
                    continue;
                }
                int w = 1, h = 1;
                if (entry.Merge) (w, h) = Claim(rows, claimed, r, col, ch);
                var centre = origin + new Vector2((col + w * 0.5f) * cell, -(r + h * 0.5f) * cell);
                var e = builder.BuildEntity(entry.Entity, parent, scope, pending, null);
                if (e is null) continue;
                e.LocalPosition = new Vector3(centre, 0) + entry.Offset;
                if (w > 1 || h > 1)
                {
                    var stretch = new Vector2(w, h);
                    // After the entry's own field overrides, which may set the sizes being stretched.
                    pending.Add(new EntityBuilder.PendingFields(null, null, entry.Node, scope, () => Stretch(e, stretch)));
                }
            }
        }
    }

    // The rectangle of a merged character from (r, col): the run along the row, then every row
    // below that repeats it, all unclaimed; its cells are claimed.
    private static (int w, int h) Claim(List<Row> rows, bool[][] claimed, int r, int col, char ch)
    {
        bool Free(int row, int x) => x < rows[row].text.Length && rows[row].text[x] == ch && !claimed[row][x];
        var w = 0;
        while (Free(r, col + w)) w++;
        var h = 1;
        while (r + h < rows.Count && Enumerable.Range(col, w).All(x => Free(r + h, x))) h++;
        for (var y = r; y < r + h; y++)
            for (var x = col; x < col + w; x++)
                claimed[y][x] = true;
        return (w, h);
    }

    private static void Stretch(Entity e, Vector2 cells)
    {
        foreach (var x in e.SelfAndDescendants())
            foreach (var c in x.Components)
                switch (c)
                {
                    case BoxCollider2D box: box.size *= cells; box.offset *= cells; break;
                    case SpriteRenderer sr when sr.tiledSize != Vector2.Zero: sr.tiledSize *= cells; break;
                }
    }

    private Dictionary<char, Entry>? ReadLegend(YNode? node, YMap tiles)
    {
        if (node is null) { ctx.Errors.Add(tiles, "tiles needs a legend (legend: { \"#\": $wall, ... })"); return null; }
        if (ctx.ExpectMap(node, "tiles.legend") is not { } map) return null;
        var legend = new Dictionary<char, Entry>();
        foreach (var (key, value) in map.Entries)
        {
            if (key.Value.Length != 1 || key.Value is "." or " ")
            {
                ctx.Errors.Add(key, $"a legend key is one character other than '.' and ' ' (the empty cells), found '{key.Value}'");
                continue;
            }
            if (legend.ContainsKey(key.Value[0])) { ctx.Errors.Add(key, $"'{key.Value}' is in the legend twice"); continue; }
            if (ReadEntry(value) is { } entry) legend[key.Value[0]] = entry;
        }
        return legend;
    }

    // "$name" is a copy of the template; a mapping is an entity as under children, plus merge.
    private Entry? ReadEntry(YNode value)
    {
        if (value is YScalar { IsNull: false } s)
        {
            var m = new YMap { File = s.File, Line = s.Line, Column = s.Column };
            m.Entries.Add(new(new YScalar { Value = "template", File = s.File, Line = s.Line, Column = s.Column }, s));
            return new Entry(value, m, false, Vector3.Zero);
        }
        if (value is not YMap map)
        {
            ctx.Errors.Add(value, $"a legend entry is \"$template\" or an entity mapping ({{ template: $wall, merge: true }}), found {value.Describe()}");
            return null;
        }
        var merge = map.Get("merge") is { } mergeNode && ctx.Values.Read<bool>(mergeNode, "merge");
        var offset = map.Get("position") is { } p ? ctx.Values.Read<Vector3>(p, "position") : Vector3.Zero;
        var entity = new YMap { File = map.File, Line = map.Line, Column = map.Column };
        foreach (var kv in map.Entries)
            if (kv.Key.Value is not ("merge" or "position")) entity.Entries.Add(kv);
        return new Entry(value, entity, merge, offset);
    }

    private sealed record Row(string text, string file, int line, int column)
    {
        public (int line, int column) At(int index) => (line, column + index);
    }

    // A block scalar (each line a row) or a list of strings (each item a row).
    private List<Row>? ReadRows(YNode node)
    {
        var rows = new List<Row>();
        switch (node)
        {
            case YScalar { IsNull: false, Block: true } block:
                var lines = block.Value.Replace("\r\n", "\n").TrimEnd('\n').Split('\n');
                for (var i = 0; i < lines.Length; i++)
                {
                    var line = block.Line + 1 + i;
                    var source = ctx.LineText(block.File, line);
                    // A row is the end of its source line (the block's indentation before it).
                    var at = source.TrimEnd('\r').EndsWith(lines[i], StringComparison.Ordinal) ? source.TrimEnd('\r').Length - lines[i].Length : 0;
                    rows.Add(new Row(lines[i], block.File, line, at + 1));
                }
                return rows;
            case YSeq seq:
                foreach (var item in seq.Items)
                {
                    if (item is not YScalar { IsNull: false } s) { ctx.Errors.Add(item, $"a grid row is a string, found {item.Describe()}"); return null; }
                    rows.Add(new Row(s.Value, s.File, s.Line, s.Column + (s.Quoted ? 1 : 0)));
                }
                return rows;
            default:
                ctx.Errors.Add(node, $"tiles.grid is a block of rows (grid: |) or a list of row strings, found {node.Describe()}");
                return null;
        }
    }
}
