using System.Numerics;

namespace Catchfire.Platform.Physics;

/// <summary>
/// A collision shape on an entity. It belongs to the nearest <see cref="Rigidbody2D"/> on its
/// entity or an ancestor (none means a static collider). Triggers report overlaps and never push.
/// </summary>
public abstract class Collider2D : Component
{
    public bool isTrigger;
    public Vector2 offset;

    /// <summary>The body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => Entity.GetComponentInParent<Rigidbody2D>();
}
