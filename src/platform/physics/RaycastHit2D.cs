using System.Numerics;

namespace Catchfire.Platform.Physics;

/// <summary>
/// One hit of a ray or circle cast. No hit is the default value (collider null), which also
/// converts to false. For a cast that starts inside a collider: distance 0, point and centroid
/// at the origin, normal against the cast direction.
/// </summary>
public readonly struct RaycastHit2D
{
    /// <summary>The collider hit.</summary>
    public readonly Collider2D? collider;

    /// <summary>The body the collider belongs to, or null for a static collider.</summary>
    public readonly Rigidbody2D? rigidbody;

    /// <summary>The collider's entity.</summary>
    public readonly Entity? entity;

    /// <summary>Where the cast touches the collider's surface.</summary>
    public readonly Vector2 point;

    /// <summary>The surface normal at the point, pointing out of the collider.</summary>
    public readonly Vector2 normal;

    /// <summary>How far along the cast the contact happens, in world units.</summary>
    public readonly float distance;

    /// <summary>distance ÷ the cast's length (0 for a cast of length 0 or of infinite length).</summary>
    public readonly float fraction;

    /// <summary>The centre of the cast shape at contact: origin + direction × distance.</summary>
    public readonly Vector2 centroid;

    internal RaycastHit2D(Collider2D collider, Rigidbody2D? rigidbody, Vector2 point, Vector2 normal, float distance, float fraction, Vector2 centroid)
    {
        this.collider = collider;
        this.rigidbody = rigidbody;
        entity = collider.Entity;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.fraction = fraction;
        this.centroid = centroid;
    }

    /// <summary>True when something was hit.</summary>
    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}
