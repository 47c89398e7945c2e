/*
 * Records casts in a fixed ring and turns them into debug lines on request. Add writes at next
 * and, once the ring is full, replaces the oldest record. Draw walks from oldest to newest and
 * removes nothing, so repeated calls can return the same casts.
 */
using System.Numerics;

namespace Catchfire.Platform.Physics;

/// <summary>The most recent casts, kept in a ring for the debug drawing.</summary>
internal sealed class CastLog
{
    private struct Record
    {
        public Vector2 origin, end, centroid, point, normal;
        public float radius;
        public bool hit;
        public long frame;
    }

    private const int Capacity = 256;
    private readonly Record[] ring = new Record[Capacity];
    private int next, count;

    public void Add(long frame, Vector2 origin, Vector2 end, float radius, in RaycastHit2D hit)
    {
        ring[next] = new Record
        {
            origin = origin,
            end = end,
            radius = radius,
            hit = hit.collider is not null,
            centroid = hit.centroid,
            point = hit.point,
            normal = hit.normal,
            frame = frame,
        };
        next = (next + 1) % Capacity;
        if (count < Capacity) count++;
    }

    /// <summary>Lines for the casts made in the given frame or later.</summary>
    public void Draw(List<DebugLine> into, long sinceFrame)
    {
        var miss = new Color(1, 1, 1, 0.6f);
        var hitColor = new Color(1, 0.3f, 0.3f);
        for (var k = 0; k < count; k++)
        {
            // The oldest record lies count slots behind next; adding Capacity avoids a negative
            // index. With next 3, count 256 and k 0, this reads slot 3.
            ref var r = ref ring[(next - count + k + Capacity) % Capacity];
            // Skips rather than stops, so records need not be in ascending frame order.
            if (r.frame < sinceFrame) continue;
            if (!r.hit)
            {
                into.Add(new DebugLine(r.origin, r.end, miss));
                if (r.radius > 0) PhysicsDebug.Circle(into, r.end, r.radius, miss);
                continue;
            }
            into.Add(new DebugLine(r.origin, r.centroid, hitColor));
            if (r.radius > 0) PhysicsDebug.Circle(into, r.centroid, r.radius, hitColor);
            into.Add(new DebugLine(r.point, r.point + r.normal * 6, hitColor));
        }
    }
}
