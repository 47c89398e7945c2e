using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Catchfire.Platform.Physics;

/// <summary>
/// The few shapes of some layers, filed so that a crowd of small shapes on another layer can sweep
/// past them all at once: each few-shape goes into every cell that its bounds, widened by the
/// largest half size of the crowd's shapes, touch. A crowd shape then looks only in the one cell
/// of its centre, and meets each few-shape there at most once. The sweep first notes, without a
/// branch, which crowd shapes sit in a cell that holds anything (most bullets fly through open
/// cells, and a branch on that guesses wrong at random), and tests only those.
/// </summary>
internal sealed class SweepGrid
{
    // Beyond this the few shapes are spread too wide for a dense grid; the caller falls back.
    private const long MaxCells = 1 << 16;
    private const int IndexBits = 24;
    private const int IndexMask = (1 << IndexBits) - 1;
    // Finer than the layers' grids: the few shapes are filed once per step, and a finer grid
    // sends fewer crowd shapes on to the exact tests.
    private const float CellSize = 16f;
    private const float InvCell = 1f / CellSize;
    private static CellRange CellsOf(Vector2 min, Vector2 max) => CellRange.Of(min, max, InvCell);
    private static int Cell(float v) => LayerBucket.Cell(v, InvCell);

    private readonly LayerBucket[] filed = new LayerBucket[32];
    private int filedLayers;
    private Vector2 filedHalf, reach;
    private Vector2 boundsMin, boundsMax;
    // The grid's first cell (one ring of empty cells lies around the filed ones), its size in cells.
    private int ox, oy, gx, gy;
    private int[] start = new int[64];
    // Each entry: the filed layer's place in the list above, then the shape's index.
    private int[] entries = new int[64];
    // Per crowd shape: the cell of its centre; per 64 shapes: which of them sit in a cell holding anything.
    private int[] cellOf = new int[64];
    private ulong[] occupied = new ulong[1];
    // A bit per cell that holds any filed shape.
    private ulong[] filledCells = new ulong[1];

    // What the grid was last filed from: walls stay put, so most steps file nothing.
    private bool kept, changed, keptResult;
    private Vector2 keptReach;
    private int shapes, keptLayerCount;
    private readonly LayerBucket?[] keptLayers = new LayerBucket?[32];
    private readonly int[] keptCounts = new int[32];
    private Vector4[] keptBounds = new Vector4[16];

    /// <summary>Starts a grid for crowd shapes of at most <paramref name="crowdHalf"/> half size.</summary>
    public void Begin(Vector2 crowdHalf)
    {
        // Rounded up to sixteenths, with room: a bullet's width wobbles in its last bits as it
        // moves, and the filing must not follow the wobble.
        crowdHalf = new Vector2(MathF.Ceiling(crowdHalf.X * 16 + 0.25f), MathF.Ceiling(crowdHalf.Y * 16 + 0.25f)) / 16;
        Array.Clear(filed, 0, filedLayers);
        filedLayers = 0;
        shapes = 0;
        filedHalf = crowdHalf;
        // A hair wider, so no rounding of a crowd shape's centre can hide a shape it touches.
        reach = crowdHalf * 1.0001f + new Vector2(1e-3f);
        changed = !kept || reach != keptReach;
        boundsMin = new Vector2(float.MaxValue);
        boundsMax = new Vector2(float.MinValue);
    }

    /// <summary>Adds a layer's shapes to those the grid will file; false when it holds too many to number.</summary>
    public bool Add(LayerBucket few)
    {
        var n = few.count;
        if (n > IndexMask) return false;
        if (keptLayers[filedLayers] != few || keptCounts[filedLayers] != n)
        {
            changed = true;
            keptLayers[filedLayers] = few;
            keptCounts[filedLayers] = n;
        }
        filed[filedLayers++] = few;
        if (keptBounds.Length < shapes + n) Array.Resize(ref keptBounds, Math.Max(shapes + n, keptBounds.Length * 2));
        for (var i = 0; i < n; i++)
        {
            ref var p = ref few.proxies[i];
            boundsMin = Vector2.Min(boundsMin, p.min);
            boundsMax = Vector2.Max(boundsMax, p.max);
            var b = new Vector4(p.min, p.max.X, p.max.Y);
            if (keptBounds[shapes] != b)
            {
                changed = true;
                keptBounds[shapes] = b;
            }
            shapes++;
        }
        return true;
    }

    /// <summary>Files the added shapes (kept from the last call when none moved); false when they spread too wide for the grid.</summary>
    public bool Build()
    {
        if (filedLayers != keptLayerCount)
        {
            changed = true;
            keptLayerCount = filedLayers;
        }
        if (!changed) return keptResult;
        kept = false;
        if (filedLayers == 0 || boundsMin.X > boundsMax.X) return false;
        kept = true;
        keptReach = reach;
        keptResult = File();
        return keptResult;
    }

    private bool File()
    {
        var all = CellsOf(boundsMin - reach, boundsMax + reach);
        var w = (long)all.x1 - all.x0 + 3;
        var h = (long)all.y1 - all.y0 + 3;
        if (w * h > MaxCells) return false;
        ox = all.x0 - 1;
        oy = all.y0 - 1;
        gx = (int)w;
        gy = (int)h;
        var size = gx * gy;
        if (start.Length < size + 1) start = new int[Math.Max(size + 1, start.Length * 2)];
        Array.Clear(start, 0, size + 1);
        var total = 0;
        for (var l = 0; l < filedLayers; l++)
        {
            var few = filed[l];
            for (var i = 0; i < few.count; i++)
            {
                var c = CellsOf(few.proxies[i].min - reach, few.proxies[i].max + reach);
                total += (int)c.Count;
                for (var y = c.y0; y <= c.y1; y++)
                    for (var x = c.x0; x <= c.x1; x++)
                        start[(y - oy) * gx + (x - ox)]++;
            }
        }
        var words = (size + 63) >> 6;
        if (filledCells.Length < words) filledCells = new ulong[Math.Max(words, filledCells.Length * 2)];
        Array.Clear(filledCells, 0, words);
        for (var b = 0; b < size; b++)
            if (start[b] > 0) filledCells[b >> 6] |= 1UL << b;
        if (entries.Length < total) entries = new int[Math.Max(total, entries.Length * 2)];
        // Filling backwards from each cell's end leaves each cell's start, and the shapes of each
        // cell in the order they were added.
        LayerBucket.CountsToEnds(start, size);
        for (var l = filedLayers - 1; l >= 0; l--)
        {
            var few = filed[l];
            for (var i = few.count - 1; i >= 0; i--)
            {
                var c = CellsOf(few.proxies[i].min - reach, few.proxies[i].max + reach);
                for (var y = c.y1; y >= c.y0; y--)
                    for (var x = c.x1; x >= c.x0; x--)
                        entries[--start[(y - oy) * gx + (x - ox)]] = (l << IndexBits) | i;
            }
        }
        return true;
    }

    /// <summary>The half size of the widest crowd shape the last sweep met (negative before the first).</summary>
    public Vector2 CrowdHalf { get; private set; } = new(-1);

    /// <summary>
    /// Every overlap of a crowd shape with a filed shape that involves a trigger, into
    /// <paramref name="found"/>, crowd shapes in order. False, with nothing found, when a crowd
    /// shape is wider than the grid was filed for: file again for <see cref="CrowdHalf"/>.
    /// </summary>
    public bool Sweep(LayerBucket crowd, TriggerTracker found)
    {
        var n = crowd.count;
        var words = (n + 63) >> 6;
        if (cellOf.Length < words * 64)
        {
            cellOf = new int[Math.Max(words * 64, cellOf.Length * 2)];
            occupied = new ulong[cellOf.Length >> 6];
        }
        var widest = Sse41.IsSupported && !LayerBucket.Portable ? Mark(crowd.proxies, n) : MarkPortable(crowd.proxies, n);
        CrowdHalf = widest * 0.5f;
        if (!(CrowdHalf.X <= filedHalf.X && CrowdHalf.Y <= filedHalf.Y)) return false;
        var proxies = crowd.proxies;
        for (var w = 0; w < words; w++)
        {
            for (var bits = occupied[w]; bits != 0; bits &= bits - 1)
            {
                var i = (w << 6) + BitOperations.TrailingZeroCount(bits);
                ref var p = ref proxies[i];
                var h = cellOf[i];
                for (int k = start[h], end = start[h + 1]; k < end; k++)
                {
                    var entry = entries[k];
                    ref var q = ref filed[entry >> IndexBits].proxies[entry & IndexMask];
                    if ((!p.trigger && !q.trigger) || p.owner == q.owner) continue;
                    if ((p.max.X < q.min.X) | (p.min.X > q.max.X) | (p.max.Y < q.min.Y) | (p.min.Y > q.max.Y)) continue;
                    if (Geometry.Overlap(p, q)) found.Add(p, q);
                }
            }
        }
        return true;
    }

    // Each crowd shape's centre cell, a bit for each shape whose cell holds anything, and the
    // widest shape's size. Both axes at once: the centre's cell as a float, clamped onto the grid
    // (its ring is empty) before the conversion, so no branch depends on where a shape is; and
    // every store goes to the shape's own place, so no load waits to learn where an earlier store
    // went. The cell is within the grid by the clamp, so its look-ups skip the range checks.
    private Vector2 Mark(Proxy[] proxies, int n)
    {
        var scale = Vector128.Create(0.5f / CellSize);
        var origin = Vector128.Create((float)ox, oy, 0, 0);
        var low = Vector128<float>.Zero;
        var high = Vector128.Create(gx - 1, gy - 1, 0f, 0f);
        var widest = Vector128<float>.Zero;
        var cells = cellOf;
        ref var filledBits = ref MemoryMarshal.GetArrayDataReference(filledCells);
        var width = gx;
        for (int w = 0, i = 0; i < n; w++)
        {
            var bits = 0UL;
            for (var end = Math.Min(n, i + 64); i < end; i++)
            {
                ref var p = ref proxies[i];
                var box = Vector128.Create(Unsafe.As<Vector2, double>(ref p.min), Unsafe.As<Vector2, double>(ref p.max)).AsSingle();
                var high2 = Sse.MoveHighToLow(box, box);
                widest = Sse.Max(widest, Sse.Subtract(high2, box));
                var f = Sse41.RoundToNegativeInfinity(Sse.Multiply(Sse.Add(box, high2), scale));
                f = Sse.Min(Sse.Max(Sse.Subtract(f, origin), low), high);
                var c = Sse2.ConvertToVector128Int32WithTruncation(f);
                var h = c.GetElement(1) * width + c.GetElement(0);
                cells[i] = h;
                bits |= ((Unsafe.Add(ref filledBits, h >> 6) >> h) & 1) << i;
            }
            occupied[w] = bits;
        }
        return new Vector2(widest.GetElement(0), widest.GetElement(1));
    }

    private Vector2 MarkPortable(Proxy[] proxies, int n)
    {
        var widest = Vector2.Zero;
        for (int w = 0, i = 0; i < n; w++)
        {
            var bits = 0UL;
            for (var end = Math.Min(n, i + 64); i < end; i++)
            {
                ref var p = ref proxies[i];
                var size = p.max - p.min;
                if (!(size.X <= widest.X)) widest.X = size.X;
                if (!(size.Y <= widest.Y)) widest.Y = size.Y;
                var cx = Math.Clamp(Cell((p.min.X + p.max.X) * 0.5f) - ox, 0, gx - 1);
                var cy = Math.Clamp(Cell((p.min.Y + p.max.Y) * 0.5f) - oy, 0, gy - 1);
                var h = cy * gx + cx;
                cellOf[i] = h;
                bits |= ((filledCells[h >> 6] >> h) & 1) << i;
            }
            occupied[w] = bits;
        }
        return widest;
    }
}
