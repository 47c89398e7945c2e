using System.Numerics;

namespace Catchfire.Platform.Physics;

/// <summary>
/// A collision shape on an entity. It belongs to the nearest enabled <see cref="Rigidbody2D"/> on
/// its entity or an ancestor (none: a static collider). Its layer is its entity's layer. A solid
/// collider stops dynamic bodies; a trigger never pushes and reports overlaps instead. Shapes
/// follow the entity's transform: the offset is in the entity's local units, and sizes are scaled
/// by the entity's world scale. Colliders are seen by physics while enabled on an active entity.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Reports overlaps through the trigger hooks and never pushes.</summary>
    public bool isTrigger;

    /// <summary>Centre of the shape in the entity's local units.</summary>
    public Vector2 offset;

    internal int slot = -1;
    internal int id;
    internal Rigidbody2D? attached;
    internal bool countedSolid;
    // The list of its body's colliders (or of the static ones) that the step walks.
    internal Collider2D? prevInList, nextInList;
    internal bool listed;

    /// <summary>The body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => slot >= 0 ? attached : PhysicsWorld.NearestBody(Entity);

    /// <summary>Fills the world-space shape from the entity's transform.</summary>
    internal abstract void BuildShape(in Frame2 f, ref Proxy p);

    private protected InvalidOperationException BadSize(string field, string value) =>
        new($"{GetType().Name} on '{Entity}' has {field} {value}; it must be finite and 0 or more.");

    protected override void OnEnable() => World.Physics.AddCollider(this);

    protected override void OnDisable() => World.Physics.RemoveCollider(this);
}
