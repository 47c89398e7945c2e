using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Catchfire.Platform.Physics;

/// <summary>
/// The colliders of one layer as shapes, with a uniform grid over them built on demand by a
/// counting sort, so a rebuild touches each shape a few times and allocates nothing once the
/// arrays have grown. Where the shapes' bounds span a modest number of cells (a screen or a few)
/// the grid is a dense array over those bounds, indexed directly; shapes spread over a wide
/// plane go into a hashed table sized to the contents instead. A shape that covers very many
/// cells is kept in a short list searched every time.
/// </summary>
internal sealed class LayerBucket
{
    public const float CellSize = 32f;

    /// <summary>
    /// True when CATCHFIRE_PORTABLE_PHYSICS=1 was set at start: the broad phase then runs the
    /// plain code that machines without SSE get instead of the SSE code, so a run can check that
    /// both reach the same state. Read once, so the JIT takes it for a constant and the checks on
    /// it cost nothing.
    /// </summary>
    internal static readonly bool Portable = Environment.GetEnvironmentVariable("CATCHFIRE_PORTABLE_PHYSICS") == "1";

    private const float InvCell = 1f / CellSize;
    private const int MaxCellsPerShape = 64;
    private const int MinDenseCells = 1024, MaxDenseCells = 1 << 18;

    public Proxy[] proxies = new Proxy[8];
    public int count;
    public int triggers;
    public int solids;

    // What the shapes were made from: the layer's transform epoch, and whether membership is known.
    public int syncedEpoch = -1;
    public bool membershipDirty = true;

    private bool gridBuilt;
    private int[] bucketStart = new int[65];
    private int tableMask = 63;
    // The dense grid: its first cell and its width and height in cells.
    private bool dense;
    private int ox, oy, gx, gy;
    private int[] entries = new int[16];
    private int[] oversized = new int[4];
    private int oversizedCount;
    // Shapes filed in several cells; with none, no shape can turn up twice in a look-up.
    private int multiples;
    private int[] stamps = new int[8];
    // Per shape while building: its one bucket, or one of these marks.
    private int[] single = new int[8];
    private CellRange[] ranges = new CellRange[8];
    private const int Multiple = -3, Oversized = -1;
    private int stamp;

    private int filledBefore;

    /// <summary>Starts refilling the shapes; the old ones are overwritten in place.</summary>
    public void BeginFill()
    {
        filledBefore = count;
        count = triggers = solids = 0;
        gridBuilt = false;
    }

    /// <summary>Drops the references left beyond the new count, so removed colliders are not kept alive.</summary>
    public void EndFill()
    {
        if (filledBefore > count) Array.Clear(proxies, count, filledBefore - count);
    }

    public ref Proxy Add()
    {
        // The grid was dropped by BeginFill, which every refill starts with.
        if (count == proxies.Length) Array.Resize(ref proxies, count * 2);
        return ref proxies[count++];
    }

    /// <summary>Counts triggers and solids after the shapes were (re)made.</summary>
    public void Recount()
    {
        var t = 0;
        for (var i = 0; i < count; i++)
            if (proxies[i].trigger) t++;
        triggers = t;
        solids = count - t;
        gridBuilt = false;
    }

    public void InvalidateGrid() => gridBuilt = false;

    /// <summary>Turns the first <paramref name="size"/> counts into running sums (each bucket's end); the entry after them gets the total.</summary>
    public static void CountsToEnds(int[] counts, int size)
    {
        var sum = 0;
        for (var b = 0; b < size; b++)
        {
            sum += counts[b];
            counts[b] = sum;
        }
        counts[size] = sum;
    }

    /// <summary>Half the largest width and height of the shapes' bounds (finite: sizes and positions are checked where they are made).</summary>
    public Vector2 MaxHalfSize()
    {
        if (Sse.IsSupported && !Portable)
        {
            var widest = Vector128<float>.Zero;
            for (var i = 0; i < count; i++)
            {
                ref var p = ref proxies[i];
                var size = Vector128.Create(p.max.X - p.min.X, p.max.Y - p.min.Y, 0, 0);
                widest = Sse.Max(widest, size);
            }
            return new Vector2(widest.GetElement(0), widest.GetElement(1)) * 0.5f;
        }
        var w = Vector2.Zero;
        for (var i = 0; i < count; i++)
        {
            var size = proxies[i].max - proxies[i].min;
            if (!(size.X <= w.X)) w.X = size.X;
            if (!(size.Y <= w.Y)) w.Y = size.Y;
        }
        return w * 0.5f;
    }

    /// <summary>The cell of a coordinate in cells of 1 / <paramref name="perUnit"/> units (this layer grid's by default).</summary>
    public static int Cell(float v, float perUnit = InvCell)
    {
        var f = MathF.Floor(v * perUnit);
        // Kept within ±1e9 cells (NaN at the low end), where the plain truncating conversion is
        // exact and ranges cannot overflow; the checked conversion costs more than the rest.
        if (!(f >= -1e9f)) f = -1e9f;
        else if (f > 1e9f) f = 1e9f;
        return Sse.IsSupported && !Portable ? Sse.ConvertToInt32WithTruncation(Vector128.CreateScalarUnsafe(f)) : (int)f;
    }

    private static int Hash(int cx, int cy, int mask)
    {
        var h = ((uint)cx * 0x9E3779B1u) ^ ((uint)cy * 0x85EBCA77u);
        h ^= h >> 15;
        return (int)(h & (uint)mask);
    }

    private int BucketOf(int x, int y) => dense ? (y - oy) * gx + (x - ox) : Hash(x, y, tableMask);

    // The bounds of every shape of the layer: most look-ups from far away end at this test.
    private Vector2 boundsMin, boundsMax;
    // The largest half size of the shapes filed by their centre.
    private Vector2 looseReach;

    private void Build()
    {
        // The cells of each shape first, so the table can be sized by the entries it will hold:
        // about two buckets per entry keeps most cells alone in theirs, and a look-up in an empty
        // cell ends at once (a few walls spread over many cells are looked up by every bullet).
        if (ranges.Length < count) ranges = new CellRange[Math.Max(count, ranges.Length * 2)];
        if (single.Length < count) single = new int[Math.Max(count, single.Length * 2)];
        // A shape no larger than a cell is filed once, in the cell of its centre; look-ups widen
        // their box by the largest half size of those shapes instead. Bullets then never sit in
        // several cells, and need neither the loops nor the marks that such shapes do.
        long wanted = 0;
        var bmin = new Vector2(float.MaxValue);
        var bmax = new Vector2(float.MinValue);
        var reach = Vector2.Zero;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref proxies[i];
            bmin = Vector2.Min(bmin, p.min);
            bmax = Vector2.Max(bmax, p.max);
            var extent = p.max - p.min;
            if (extent.X <= CellSize && extent.Y <= CellSize)
            {
                var centre = (p.min + p.max) * 0.5f;
                var cx = Cell(centre.X);
                var cy = Cell(centre.Y);
                ranges[i] = new CellRange(cx, cy, cx, cy);
                reach = Vector2.Max(reach, extent * 0.5f);
                wanted++;
                continue;
            }
            var c = CellRange.Of(p.min, p.max);
            ranges[i] = c;
            var cells = c.Count;
            if (cells <= MaxCellsPerShape) wanted += cells;
        }
        // A hair wider, so the rounding of a centre never hides a shape that just touches the box.
        looseReach = reach == Vector2.Zero ? reach : reach * 1.0001f + new Vector2(1e-3f);
        boundsMin = bmin;
        boundsMax = bmax;
        var all = count > 0 ? CellRange.Of(bmin, bmax) : default;
        var area = all.Count;
        dense = count > 0 && area <= Math.Max(MinDenseCells, 4 * wanted) && area <= MaxDenseCells;
        int size;
        if (dense)
        {
            ox = all.x0;
            oy = all.y0;
            gx = all.x1 - all.x0 + 1;
            gy = all.y1 - all.y0 + 1;
            size = (int)area;
        }
        else
        {
            size = 64;
            while (size < wanted * 2 && size < 1 << 16) size <<= 1;
            tableMask = size - 1;
        }
        if (bucketStart.Length < size + 1) bucketStart = new int[Math.Max(size + 1, bucketStart.Length * 2)];
        Array.Clear(bucketStart, 0, size + 1);
        var total = 0;
        oversizedCount = 0;
        multiples = 0;
        for (var i = 0; i < count; i++)
        {
            var c = ranges[i];
            if (c.x0 == c.x1 && c.y0 == c.y1)
            {
                var h = BucketOf(c.x0, c.y0);
                single[i] = h;
                bucketStart[h]++;
                total++;
                continue;
            }
            var cells = c.Count;
            if (cells > MaxCellsPerShape)
            {
                single[i] = Oversized;
                if (oversizedCount == oversized.Length) Array.Resize(ref oversized, oversizedCount * 2);
                oversized[oversizedCount++] = i;
                continue;
            }
            single[i] = Multiple;
            multiples++;
            total += (int)cells;
            for (var y = c.y0; y <= c.y1; y++)
                for (var x = c.x0; x <= c.x1; x++)
                    bucketStart[BucketOf(x, y)]++;
        }
        if (entries.Length < total) entries = new int[Math.Max(total, entries.Length * 2)];
        // Filling backwards from each bucket's end leaves each bucket's start.
        CountsToEnds(bucketStart, size);
        for (var i = 0; i < count; i++)
        {
            var h = single[i];
            if (h >= 0)
            {
                entries[--bucketStart[h]] = i;
                continue;
            }
            if (h == Oversized) continue;
            var c = ranges[i];
            for (var y = c.y0; y <= c.y1; y++)
                for (var x = c.x0; x <= c.x1; x++)
                    entries[--bucketStart[BucketOf(x, y)]] = i;
        }
        if (stamps.Length < count) stamps = new int[Math.Max(count, stamps.Length * 2)];
        gridBuilt = true;
    }

    /// <summary>
    /// Appends to <paramref name="into"/> the index of every shape whose bounds overlap the box
    /// [min, max], each once, and returns the new length.
    /// </summary>
    public int Gather(Vector2 min, Vector2 max, ref int[] into, int length) => Gather(CellRange.Of(min, max), min, max, ref into, length);

    // Kept out of line: inlined into the step's probe loop it bloats that loop and slows it.
    /// <summary>The same, with the cells of the box worked out by the caller (who asks several layers).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public int Gather(in CellRange asked, Vector2 min, Vector2 max, ref int[] into, int length)
    {
        if (count == 0) return length;
        if (!gridBuilt) Build();
        if (max.X < boundsMin.X || min.X > boundsMax.X || max.Y < boundsMin.Y || min.Y > boundsMax.Y) return length;
        // Within the dense grid every shape's cells lie inside it, so the rest of the box can go.
        var wide = looseReach == Vector2.Zero ? asked : CellRange.Of(min - looseReach, max + looseReach);
        var cells = dense ? wide.Within(ox, oy, ox + gx - 1, oy + gy - 1) : wide;
        if (cells.x0 == cells.x1 && cells.y0 == cells.y1)
        {
            // One cell, the common case of a small shape: no stamps. A shape can sit twice in a
            // bucket only through two of its own cells, whose entries are then side by side.
            var h = BucketOf(cells.x0, cells.y0);
            var last = -1;
            for (int k = bucketStart[h], end = bucketStart[h + 1]; k < end; k++)
            {
                var i = entries[k];
                if (i == last) continue;
                last = i;
                ref var p = ref proxies[i];
                if (p.max.X < min.X || p.min.X > max.X || p.max.Y < min.Y || p.min.Y > max.Y) continue;
                if (length == into.Length) Array.Resize(ref into, length * 2);
                into[length++] = i;
            }
            return TakeOversized(min, max, ref into, length);
        }
        if (multiples == 0 && cells.Count <= count + 8)
        {
            // Every shape sits in one bucket at most, so none can come twice: no stamps.
            for (var y = cells.y0; y <= cells.y1; y++)
                for (var x = cells.x0; x <= cells.x1; x++)
                {
                    var h = BucketOf(x, y);
                    for (int k = bucketStart[h], end = bucketStart[h + 1]; k < end; k++)
                    {
                        var i = entries[k];
                        ref var p = ref proxies[i];
                        if (p.max.X < min.X || p.min.X > max.X || p.max.Y < min.Y || p.min.Y > max.Y) continue;
                        if (length == into.Length) Array.Resize(ref into, length * 2);
                        into[length++] = i;
                    }
                }
            return TakeOversized(min, max, ref into, length);
        }
        if (++stamp == int.MaxValue)
        {
            Array.Clear(stamps);
            stamp = 1;
        }
        if (cells.Count > count + 8)
        {
            // Walking every shape is cheaper than walking that many cells.
            for (var i = 0; i < count; i++) length = Take(i, min, max, ref into, length);
            return length;
        }
        for (var y = cells.y0; y <= cells.y1; y++)
            for (var x = cells.x0; x <= cells.x1; x++)
            {
                var h = BucketOf(x, y);
                for (int k = bucketStart[h], end = bucketStart[h + 1]; k < end; k++)
                    length = Take(entries[k], min, max, ref into, length);
            }
        for (var k = 0; k < oversizedCount; k++) length = Take(oversized[k], min, max, ref into, length);
        return length;
    }

    // The shapes too big for the cells, listed apart, that overlap the box; no shape is among them twice.
    private int TakeOversized(Vector2 min, Vector2 max, ref int[] into, int length)
    {
        for (var k = 0; k < oversizedCount; k++)
        {
            ref var p = ref proxies[oversized[k]];
            if (p.max.X < min.X || p.min.X > max.X || p.max.Y < min.Y || p.min.Y > max.Y) continue;
            if (length == into.Length) Array.Resize(ref into, length * 2);
            into[length++] = oversized[k];
        }
        return length;
    }

    private int Take(int i, Vector2 min, Vector2 max, ref int[] into, int length)
    {
        if (stamps[i] == stamp) return length;
        stamps[i] = stamp;
        ref var p = ref proxies[i];
        if (p.max.X < min.X || p.min.X > max.X || p.max.Y < min.Y || p.min.Y > max.Y) return length;
        if (length == into.Length) Array.Resize(ref into, length * 2);
        into[length] = i;
        return length + 1;
    }
}

/// <summary>The grid cells a box covers, inclusive.</summary>
internal readonly struct CellRange
{
    public readonly int x0, y0, x1, y1;

    public CellRange(int x0, int y0, int x1, int y1)
    {
        this.x0 = x0;
        this.y0 = y0;
        this.x1 = x1;
        this.y1 = y1;
    }

    public static CellRange Of(Vector2 min, Vector2 max, float perUnit = 1f / LayerBucket.CellSize) =>
        new(LayerBucket.Cell(min.X, perUnit), LayerBucket.Cell(min.Y, perUnit), LayerBucket.Cell(max.X, perUnit), LayerBucket.Cell(max.Y, perUnit));

    public long Count => (long)(x1 - x0 + 1) * (y1 - y0 + 1);

    /// <summary>The part of the range inside the given cells (the caller knows they overlap).</summary>
    public CellRange Within(int minX, int minY, int maxX, int maxY) =>
        new(Math.Max(x0, minX), Math.Max(y0, minY), Math.Min(x1, maxX), Math.Min(y1, maxY));
}
