using System.Numerics;
using System.Runtime.CompilerServices;

namespace Catchfire.Platform.Physics;

internal enum ShapeKind : byte { Circle, Box }

/// <summary>
/// A collider's world-space shape as one step (or one query) sees it: a circle (centre, radius)
/// or a box (centre, unit x axis, half extents), its bounds, and who owns it.
/// </summary>
internal struct Proxy
{
    public Collider2D collider;
    // The body, or the collider's entity for a static collider: two shapes of one owner never meet.
    public object owner;
    public int id;
    public ShapeKind kind;
    public bool trigger;
    // Whether a behaviour on its entity (or its body's) hears trigger hooks: the overlaps of two
    // shapes that nobody hears are counted but not handed out.
    public bool listens;
    public Vector2 center;
    public float radius;
    public Vector2 axis;
    public Vector2 half;
    public Vector2 min, max;

    public readonly Vector2 AxisY => new(-axis.Y, axis.X);

    public readonly Rigidbody2D? Body => collider.attached;

    public void Translate(Vector2 d)
    {
        center += d;
        min += d;
        max += d;
    }

    /// <summary>Half the smallest width of the shape.</summary>
    public readonly float Extent => kind == ShapeKind.Circle ? radius : MathF.Min(half.X, half.Y);

    /// <summary>Makes this the circle of the radius about c, with its bounds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetCircle(Vector2 c, float r)
    {
        kind = ShapeKind.Circle;
        center = c;
        radius = r;
        min = new Vector2(c.X - r, c.Y - r);
        max = new Vector2(c.X + r, c.Y + r);
    }

    /// <summary>Whose shape this is: the collider and its owner (see <see cref="owner"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetOwner(Collider2D c, object owner)
    {
        // Stored only when changed: in steady state a step rewrites shapes but no references.
        if (collider != c) collider = c;
        if (this.owner != owner) this.owner = owner;
        id = c.id;
    }
}
