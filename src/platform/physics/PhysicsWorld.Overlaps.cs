namespace Catchfire.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Each pair of layers that meet and hold a trigger. A crowd of small shapes (bullets) sweeps
    // once past the shapes of all the smaller layers it meets, filed together; other pairs: the
    // smaller layer looks its shapes up in the grid of the larger, in one pass over its shapes for
    // all the larger layers it meets.
    private void FindOverlaps(LayerTable layers)
    {
        Span<int> swept = stackalloc int[32];
        swept.Clear();
        for (var b = 0; b < buckets.Length; b++)
        {
            var bb = buckets[b];
            if (bb.count < SweepCrowd) continue;
            var sweep = sweeps[b] ??= new SweepGrid();
            // The crowd's widest shape of the last step, found again by the sweep itself; when a
            // wider one has come the sweep refuses, and it is filed again for that one.
            var half = sweep.CrowdHalf.X >= 0 ? sweep.CrowdHalf : bb.MaxHalfSize();
            for (var attempt = 0; attempt < 2; attempt++)
            {
                if (!(half.X <= LayerBucket.CellSize && half.Y <= LayerBucket.CellSize)) break;
                sweep.Begin(half);
                var mask = 0;
                for (var a = 0; a < buckets.Length; a++)
                    if (a != b && Smaller(a, b) && Pairs(a, b, layers) && sweep.Add(buckets[a])) mask |= 1 << a;
                if (mask == 0 || !sweep.Build()) break;
                if (!sweep.Sweep(bb, triggers))
                {
                    half = sweep.CrowdHalf;
                    continue;
                }
                for (var a = 0; a < buckets.Length; a++)
                    if ((mask & (1 << a)) != 0) swept[a] |= 1 << b;
                break;
            }
        }
        for (var a = 0; a < buckets.Length; a++)
        {
            var ba = buckets[a];
            if (ba.count == 0) continue;
            var targets = 0;
            for (var b = 0; b < buckets.Length; b++)
            {
                if (!Pairs(a, b, layers)) continue;
                if (a == b) PairsWithin(ba);
                else if (Smaller(a, b) && (swept[a] & (1 << b)) == 0) probeTargets[targets++] = b;
            }
            if (targets > 0) Probe(ba, targets);
        }
    }

    // Whether shapes of the two layers are to be paired: both hold some, they meet, and one holds a trigger.
    private bool Pairs(int a, int b, LayerTable layers)
    {
        var ba = buckets[a];
        var bb = buckets[b];
        return ba.count > 0 && bb.count > 0 && layers.Meets(a, b) && (ba.triggers > 0 || bb.triggers > 0);
    }

    private bool Smaller(int a, int b) => buckets[a].count < buckets[b].count || (buckets[a].count == buckets[b].count && a < b);

    private void Probe(LayerBucket probe, int targets)
    {
        for (var i = 0; i < probe.count; i++)
        {
            ref var p = ref probe.proxies[i];
            var cells = CellRange.Of(p.min, p.max);
            for (var t = 0; t < targets; t++)
            {
                var grid = buckets[probeTargets[t]];
                if (!p.trigger && grid.triggers == 0) continue;
                var n = grid.Gather(cells, p.min, p.max, ref scratch, 0);
                for (var k = 0; k < n; k++)
                {
                    ref var q = ref grid.proxies[scratch[k]];
                    if ((!p.trigger && !q.trigger) || p.owner == q.owner) continue;
                    if (Geometry.Overlap(p, q)) triggers.Add(p, q);
                }
            }
        }
    }

    private void PairsWithin(LayerBucket bk)
    {
        for (var i = 0; i < bk.count; i++)
        {
            ref var p = ref bk.proxies[i];
            var n = bk.Gather(p.min, p.max, ref scratch, 0);
            for (var k = 0; k < n; k++)
            {
                var j = scratch[k];
                if (j <= i) continue;
                ref var q = ref bk.proxies[j];
                if ((!p.trigger && !q.trigger) || p.owner == q.owner) continue;
                if (Geometry.Overlap(p, q)) triggers.Add(p, q);
            }
        }
    }
}
