using System.Numerics;
using System.Runtime.InteropServices;

namespace Catchfire.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>The layer's shapes as its colliders are now (remade only when something on the layer changed).</summary>
    private LayerBucket Synced(int layer)
    {
        var bk = buckets[layer];
        if (bk.membershipDirty)
        {
            bk.BeginFill();
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c is not null && c.Entity.Layer == layer) Fill(ref bk.Add(), c);
            }
            bk.EndFill();
            bk.Recount();
        }
        else if (bk.syncedEpoch != layerEpoch[layer])
        {
            for (var i = 0; i < bk.count; i++) Fill(ref bk.proxies[i], bk.proxies[i].collider);
            bk.Recount();
        }
        bk.membershipDirty = false;
        bk.syncedEpoch = layerEpoch[layer];
        return bk;
    }

    /// <summary>
    /// The first collider on the layers of the mask that a ray from origin along direction meets
    /// within distance (infinity allowed); default (no collider) when none. Ties go to the
    /// collider enabled first. A ray that starts inside a collider hits it at distance 0.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask mask, bool includeTriggers = true) =>
        Cast(origin, 0, direction, distance, mask, includeTriggers, null);

    /// <summary>Every hit of the ray, nearest first (ties: the collider enabled first), into results (its old contents are replaced); returns the count.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, LayerMask mask, List<RaycastHit2D> results, bool includeTriggers = true)
    {
        Cast(origin, 0, direction, distance, mask, includeTriggers, results);
        return results.Count;
    }

    /// <summary>
    /// Sweeps a circle of the radius from origin along direction; the first collider it touches,
    /// with <see cref="RaycastHit2D.centroid"/> the circle's centre at that moment. A circle that
    /// overlaps a collider at the origin hits it at distance 0.
    /// </summary>
    public RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, LayerMask mask, bool includeTriggers = true) =>
        Cast(origin, radius, direction, distance, mask, includeTriggers, null);

    /// <summary>Every hit of the swept circle, nearest first, into results (replacing its contents); returns the count.</summary>
    public int CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance, LayerMask mask, List<RaycastHit2D> results, bool includeTriggers = true)
    {
        Cast(origin, radius, direction, distance, mask, includeTriggers, results);
        return results.Count;
    }

    /// <summary>A collider on the mask's layers whose shape contains the point (the one enabled first), or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, LayerMask mask, bool includeTriggers = true)
    {
        Guard.Finite(point, "OverlapPoint", "point");
        Collider2D? best = null;
        for (var l = 0; l < buckets.Length; l++)
        {
            if (!mask.Contains(l)) continue;
            var bk = Synced(l);
            var n = bk.Gather(point, point, ref scratch, 0);
            for (var k = 0; k < n; k++)
            {
                ref var p = ref bk.proxies[scratch[k]];
                if ((includeTriggers || !p.trigger) && (best is null || p.id < best.id) && Geometry.ContainsPoint(p, point)) best = p.collider;
            }
        }
        return best;
    }

    /// <summary>A collider on the mask's layers that overlaps the circle (the one enabled first), or null.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, LayerMask mask, bool includeTriggers = true)
    {
        Collider2D? best = null;
        OverlapCircleCore(center, radius, mask, includeTriggers, null, ref best);
        return best;
    }

    /// <summary>Every collider on the mask's layers that overlaps the circle, in the order they were enabled, into results (replacing its contents); returns the count.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, LayerMask mask, List<Collider2D> results, bool includeTriggers = true)
    {
        Collider2D? best = null;
        results.Clear();
        OverlapCircleCore(center, radius, mask, includeTriggers, results, ref best);
        CollectionsMarshal.AsSpan(results).Sort(new ColliderOrder());
        return results.Count;
    }

    private void OverlapCircleCore(Vector2 center, float radius, LayerMask mask, bool includeTriggers, List<Collider2D>? all, ref Collider2D? best)
    {
        Guard.Finite(center, "OverlapCircle", "centre");
        if (!float.IsFinite(radius) || radius < 0) throw new ArgumentOutOfRangeException(nameof(radius), $"OverlapCircle radius {radius}; it must be finite and 0 or more.");
        var probe = new Proxy { kind = ShapeKind.Circle, center = center, radius = radius };
        var ext = new Vector2(radius);
        for (var l = 0; l < buckets.Length; l++)
        {
            if (!mask.Contains(l)) continue;
            var bk = Synced(l);
            var n = bk.Gather(center - ext, center + ext, ref scratch, 0);
            for (var k = 0; k < n; k++)
            {
                ref var p = ref bk.proxies[scratch[k]];
                if (!includeTriggers && p.trigger) continue;
                var inside = radius == 0 ? Geometry.ContainsPoint(p, center) : Geometry.Overlap(probe, p);
                if (!inside) continue;
                if (all is not null) all.Add(p.collider);
                else if (best is null || p.id < best.id) best = p.collider;
            }
        }
    }

    private RaycastHit2D Cast(Vector2 origin, float radius, Vector2 direction, float distance, LayerMask mask, bool includeTriggers, List<RaycastHit2D>? all)
    {
        Guard.Finite(origin, "cast", "origin");
        Guard.Finite(direction, "cast", "direction");
        if (float.IsNaN(distance)) throw new ArgumentException("A cast's distance is NaN.", nameof(distance));
        if (!float.IsFinite(radius) || radius < 0) throw new ArgumentOutOfRangeException(nameof(radius), $"CircleCast radius {radius}; it must be finite and 0 or more.");
        all?.Clear();
        if (distance < 0) distance = 0;
        var length = direction.Length();
        var dir = length > 0 ? direction / length : Vector2.Zero;
        var reach = new Vector2(Reach(dir.X, distance), Reach(dir.Y, distance));
        var end = origin + reach;
        var pad = new Vector2(radius);
        var min = Vector2.Min(origin, end) - pad;
        var max = Vector2.Max(origin, end) + pad;
        var finite = float.IsFinite(distance) && distance > 0;

        var best = default(RaycastHit2D);
        var bestId = int.MaxValue;
        for (var l = 0; l < buckets.Length; l++)
        {
            if (!mask.Contains(l)) continue;
            var bk = Synced(l);
            var n = bk.Gather(min, max, ref scratch, 0);
            for (var k = 0; k < n; k++)
            {
                ref var p = ref bk.proxies[scratch[k]];
                if (!includeTriggers && p.trigger) continue;
                if (!Geometry.Cast(p, origin, dir, distance, radius, out var t, out var normal, out var inside)) continue;
                if (all is null && best.collider is not null && (t > best.distance || (t == best.distance && p.id > bestId))) continue;
                var centroid = origin + dir * t;
                var point = inside ? origin : centroid - normal * radius;
                var hit = new RaycastHit2D(p.collider, p.Body, point, normal, t, finite ? t / distance : 0, centroid);
                if (all is not null) all.Add(hit);
                else
                {
                    best = hit;
                    bestId = p.id;
                }
            }
        }
        if (all is not null)
        {
            CollectionsMarshal.AsSpan(all).Sort(new HitOrder());
            if (all.Count > 0) best = all[0];
        }
        casts.Add(world.Time.FrameCount, origin, float.IsFinite(end.X) && float.IsFinite(end.Y) ? end : origin + dir * 1e4f, radius, best);
        return best;
    }

    private static float Reach(float d, float distance) => d == 0 ? 0 : d * distance;

    private struct HitOrder : IComparer<RaycastHit2D>
    {
        public readonly int Compare(RaycastHit2D x, RaycastHit2D y)
        {
            var c = x.distance.CompareTo(y.distance);
            return c != 0 ? c : x.collider!.id.CompareTo(y.collider!.id);
        }
    }

    private struct ColliderOrder : IComparer<Collider2D>
    {
        public readonly int Compare(Collider2D? x, Collider2D? y) => x!.id.CompareTo(y!.id);
    }
}
