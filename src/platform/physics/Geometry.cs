using System.Numerics;

namespace Catchfire.Platform.Physics;

/// <summary>
/// The shape tests: one per pair of shapes, circles and boxes. Overlaps are strict (shapes that
/// only touch do not overlap); a penetration gives the normal that pushes the first shape out of
/// the second; a cast sweeps a circle (radius 0: a point) along a unit direction.
/// </summary>
internal static class Geometry
{
    public static bool Overlap(in Proxy a, in Proxy b)
    {
        if (a.kind == ShapeKind.Circle)
        {
            if (b.kind == ShapeKind.Circle)
            {
                var r = a.radius + b.radius;
                return Vector2.DistanceSquared(a.center, b.center) < r * r;
            }
            return CircleBoxOverlap(a.center, a.radius, b);
        }
        if (b.kind == ShapeKind.Circle) return CircleBoxOverlap(b.center, b.radius, a);
        return BoxBox(a, b, out _, out _);
    }

    public static bool ContainsPoint(in Proxy p, Vector2 point)
    {
        if (p.kind == ShapeKind.Circle) return Vector2.DistanceSquared(point, p.center) < p.radius * p.radius;
        var d = point - p.center;
        return MathF.Abs(Vector2.Dot(d, p.axis)) < p.half.X && MathF.Abs(Vector2.Dot(d, p.AxisY)) < p.half.Y;
    }

    private static bool CircleBoxOverlap(Vector2 c, float r, in Proxy box)
    {
        var d = c - box.center;
        var lx = Vector2.Dot(d, box.axis);
        var ly = Vector2.Dot(d, box.AxisY);
        if (MathF.Abs(lx) < box.half.X && MathF.Abs(ly) < box.half.Y) return true;
        var dx = lx - Math.Clamp(lx, -box.half.X, box.half.X);
        var dy = ly - Math.Clamp(ly, -box.half.Y, box.half.Y);
        return dx * dx + dy * dy < r * r;
    }

    /// <summary>How far and along which normal shape a must move to leave shape b; false when they do not overlap.</summary>
    public static bool Penetration(in Proxy a, in Proxy b, out Vector2 normal, out float depth)
    {
        if (a.kind == ShapeKind.Circle)
        {
            if (b.kind == ShapeKind.Circle) return CircleCircle(a.center, a.radius, b.center, b.radius, out normal, out depth);
            return CircleBox(a.center, a.radius, b, out normal, out depth);
        }
        if (b.kind == ShapeKind.Circle)
        {
            var hit = CircleBox(b.center, b.radius, a, out normal, out depth);
            normal = -normal;
            return hit;
        }
        return BoxBox(a, b, out normal, out depth);
    }

    private static bool CircleCircle(Vector2 ca, float ra, Vector2 cb, float rb, out Vector2 normal, out float depth)
    {
        var d = ca - cb;
        var r = ra + rb;
        var d2 = d.LengthSquared();
        if (d2 >= r * r) { normal = default; depth = 0; return false; }
        var dist = MathF.Sqrt(d2);
        normal = dist > 1e-6f ? d / dist : Vector2.UnitY;
        depth = r - dist;
        return true;
    }

    private static bool CircleBox(Vector2 c, float r, in Proxy box, out Vector2 normal, out float depth)
    {
        var u = box.axis;
        var v = box.AxisY;
        var d = c - box.center;
        var lx = Vector2.Dot(d, u);
        var ly = Vector2.Dot(d, v);
        var hx = box.half.X;
        var hy = box.half.Y;
        if (MathF.Abs(lx) <= hx && MathF.Abs(ly) <= hy)
        {
            // Centre inside (or on the outline): out through the nearest face.
            var px = hx - MathF.Abs(lx);
            var py = hy - MathF.Abs(ly);
            if (px < py) { normal = u * (lx < 0 ? -1 : 1); depth = px + r; }
            else { normal = v * (ly < 0 ? -1 : 1); depth = py + r; }
            return true;
        }
        var dx = lx - Math.Clamp(lx, -hx, hx);
        var dy = ly - Math.Clamp(ly, -hy, hy);
        var d2 = dx * dx + dy * dy;
        if (d2 >= r * r) { normal = default; depth = 0; return false; }
        var dist = MathF.Sqrt(d2);
        normal = (u * dx + v * dy) / dist;
        depth = r - dist;
        return true;
    }

    // Separating axes of two boxes; the axis of least overlap is the way out.
    private static bool BoxBox(in Proxy a, in Proxy b, out Vector2 normal, out float depth)
    {
        normal = default;
        depth = float.MaxValue;
        var d = a.center - b.center;
        var au = a.axis;
        var av = a.AxisY;
        var bu = b.axis;
        var bv = b.AxisY;
        for (var i = 0; i < 4; i++)
        {
            var n = i switch { 0 => au, 1 => av, 2 => bu, _ => bv };
            var ra = a.half.X * MathF.Abs(Vector2.Dot(au, n)) + a.half.Y * MathF.Abs(Vector2.Dot(av, n));
            var rb = b.half.X * MathF.Abs(Vector2.Dot(bu, n)) + b.half.Y * MathF.Abs(Vector2.Dot(bv, n));
            var dist = Vector2.Dot(d, n);
            var overlap = ra + rb - MathF.Abs(dist);
            if (overlap <= 0) return false;
            if (overlap < depth)
            {
                depth = overlap;
                normal = dist < 0 ? -n : n;
            }
        }
        return true;
    }

    /// <summary>
    /// Sweeps a circle of radius r (0: a point) from o along the unit direction dir for up to
    /// maxDistance. Starting inside (overlapping) is a hit at 0 with the normal against the
    /// direction and <paramref name="inside"/> set. Otherwise t is the distance at first contact
    /// and normal points out of the shape.
    /// </summary>
    public static bool Cast(in Proxy p, Vector2 o, Vector2 dir, float maxDistance, float r, out float t, out Vector2 normal, out bool inside)
    {
        bool hit;
        inside = false;
        if (p.kind == ShapeKind.Circle)
        {
            var m = o - p.center;
            var rr = p.radius + r;
            if (m.LengthSquared() < rr * rr) { t = 0; normal = -dir; inside = true; return true; }
            // A point swept past a point touches nothing.
            t = 0;
            hit = rr > 0 && RayCircle(m, dir, rr, out t);
            normal = hit ? Vector2.Normalize(m + dir * t) : default;
        }
        else hit = CastBox(p, o, dir, r, out t, out normal, out inside);
        return hit && t <= maxDistance;
    }

    // Ray from offset m (origin minus centre), outside the circle, along a unit direction.
    private static bool RayCircle(Vector2 m, Vector2 dir, float radius, out float t)
    {
        t = 0;
        var b = Vector2.Dot(m, dir);
        if (b >= 0) return false;
        var c = m.LengthSquared() - radius * radius;
        var disc = b * b - c;
        if (disc < 0) return false;
        t = MathF.Max(0, -b - MathF.Sqrt(disc));
        return true;
    }

    // A box grown by r has round corners: slabs find the face, a corner circle the corners.
    private static bool CastBox(in Proxy p, Vector2 o, Vector2 dir, float r, out float t, out Vector2 normal, out bool inside)
    {
        t = 0;
        normal = default;
        var u = p.axis;
        var v = p.AxisY;
        var rel = o - p.center;
        var lo = new Vector2(Vector2.Dot(rel, u), Vector2.Dot(rel, v));
        var ld = new Vector2(Vector2.Dot(dir, u), Vector2.Dot(dir, v));
        var hx = p.half.X;
        var hy = p.half.Y;

        var qx = lo.X - Math.Clamp(lo.X, -hx, hx);
        var qy = lo.Y - Math.Clamp(lo.Y, -hy, hy);
        inside = r > 0 ? qx * qx + qy * qy < r * r : MathF.Abs(lo.X) < hx && MathF.Abs(lo.Y) < hy;
        if (inside) { normal = -dir; return true; }

        var ex = hx + r;
        var ey = hy + r;
        var tmin = float.NegativeInfinity;
        var tmax = float.PositiveInfinity;
        var faceX = true;
        if (MathF.Abs(ld.X) < 1e-12f) { if (MathF.Abs(lo.X) >= ex) return false; }
        else
        {
            var t1 = (-ex - lo.X) / ld.X;
            var t2 = (ex - lo.X) / ld.X;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = t1;
            tmax = t2;
        }
        if (MathF.Abs(ld.Y) < 1e-12f) { if (MathF.Abs(lo.Y) >= ey) return false; }
        else
        {
            var t1 = (-ey - lo.Y) / ld.Y;
            var t2 = (ey - lo.Y) / ld.Y;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) { tmin = t1; faceX = false; }
            tmax = MathF.Min(tmax, t2);
        }
        if (tmin > tmax || tmax < 0) return false;

        Vector2 lp;
        if (tmin < 0)
        {
            // Outside the grown shape but inside its bounding box: only a corner can be hit.
            if (r == 0) return false;
            lp = lo;
        }
        else
        {
            lp = lo + ld * tmin;
            if (r == 0 || MathF.Abs(lp.X) <= hx || MathF.Abs(lp.Y) <= hy)
            {
                t = tmin;
                var ln = faceX ? new Vector2(-MathF.Sign(ld.X), 0) : new Vector2(0, -MathF.Sign(ld.Y));
                normal = u * ln.X + v * ln.Y;
                return true;
            }
        }
        var corner = new Vector2(lp.X < 0 ? -hx : hx, lp.Y < 0 ? -hy : hy);
        var m = lo - corner;
        if (!RayCircle(m, ld, r, out t)) return false;
        var lnc = (m + ld * t) / r;
        normal = u * lnc.X + v * lnc.Y;
        return true;
    }
}
