using System.Numerics;

namespace Catchfire.Platform.Physics;

/// <summary>
/// The colliders of one layer as shapes, with a uniform grid over them built on demand. The grid
/// is hashed (cells anywhere in the plane map into a table sized to the contents), and built by a
/// counting sort, so a rebuild touches each shape twice and allocates nothing once the arrays
/// have grown. A shape that covers very many cells is kept in a short list searched every time.
/// </summary>
internal sealed class LayerBucket
{
    public const float CellSize = 32f;
    private const float InvCell = 1f / CellSize;
    private const int MaxCellsPerShape = 64;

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
    private int[] entries = new int[16];
    private int[] oversized = new int[4];
    private int oversizedCount;
    private int[] stamps = new int[8];
    private int stamp;

    public void Clear()
    {
        // Drop the references so destroyed colliders are not kept alive by a stale slot.
        Array.Clear(proxies, 0, count);
        count = triggers = solids = 0;
        gridBuilt = false;
    }

    public ref Proxy Add()
    {
        if (count == proxies.Length) Array.Resize(ref proxies, count * 2);
        gridBuilt = false;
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

    public static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v * InvCell, -1e9f, 1e9f));

    private static int Hash(int cx, int cy, int mask)
    {
        var h = ((uint)cx * 0x9E3779B1u) ^ ((uint)cy * 0x85EBCA77u);
        h ^= h >> 15;
        return (int)(h & (uint)mask);
    }

    private void Build()
    {
        var total = 0;
        oversizedCount = 0;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref proxies[i];
            long cells = (long)(Cell(p.max.X) - Cell(p.min.X) + 1) * (Cell(p.max.Y) - Cell(p.min.Y) + 1);
            if (cells > MaxCellsPerShape) continue;
            total += (int)cells;
        }
        var size = 64;
        while (size < total && size < 1 << 15) size <<= 1;
        if (bucketStart.Length < size + 1) bucketStart = new int[size + 1];
        Array.Clear(bucketStart, 0, size + 1);
        tableMask = size - 1;
        if (entries.Length < total) entries = new int[Math.Max(total, entries.Length * 2)];

        for (var i = 0; i < count; i++)
        {
            ref var p = ref proxies[i];
            int x0 = Cell(p.min.X), x1 = Cell(p.max.X), y0 = Cell(p.min.Y), y1 = Cell(p.max.Y);
            if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerShape)
            {
                if (oversizedCount == oversized.Length) Array.Resize(ref oversized, oversizedCount * 2);
                oversized[oversizedCount++] = i;
                continue;
            }
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                    bucketStart[Hash(x, y, tableMask)]++;
        }
        // Running sums give each bucket's end; filling backwards leaves each bucket's start.
        var sum = 0;
        for (var b = 0; b < size; b++)
        {
            sum += bucketStart[b];
            bucketStart[b] = sum;
        }
        bucketStart[size] = sum;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref proxies[i];
            int x0 = Cell(p.min.X), x1 = Cell(p.max.X), y0 = Cell(p.min.Y), y1 = Cell(p.max.Y);
            if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerShape) continue;
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                    entries[--bucketStart[Hash(x, y, tableMask)]] = i;
        }
        if (stamps.Length < count) stamps = new int[Math.Max(count, stamps.Length * 2)];
        gridBuilt = true;
    }

    /// <summary>
    /// Appends to <paramref name="into"/> the index of every shape whose bounds overlap the box
    /// [min, max], each once, and returns the new length.
    /// </summary>
    public int Gather(Vector2 min, Vector2 max, ref int[] into, int length)
    {
        if (count == 0) return length;
        if (!gridBuilt) Build();
        if (++stamp == int.MaxValue)
        {
            Array.Clear(stamps);
            stamp = 1;
        }
        int x0 = Cell(min.X), x1 = Cell(max.X), y0 = Cell(min.Y), y1 = Cell(max.Y);
        var cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
        if (cells > count + 8)
        {
            // Walking every shape is cheaper than walking that many cells.
            for (var i = 0; i < count; i++) length = Take(i, min, max, ref into, length);
            return length;
        }
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var h = Hash(x, y, tableMask);
                for (int k = bucketStart[h], end = bucketStart[h + 1]; k < end; k++)
                    length = Take(entries[k], min, max, ref into, length);
            }
        for (var k = 0; k < oversizedCount; k++) length = Take(oversized[k], min, max, ref into, length);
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
