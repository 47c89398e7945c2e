/*
 * Keeps track of which bodies and colliders are enabled and which body each collider belongs to. A
 * slot of 0 or more marks a registered object and is its index in the world's list; removal leaves
 * a null there, which Compact closes at the start of a step. Changes to bodies or parents run
 * through ReattachBelow, which asks NearestBody for the owner and has Attach relink the collider.
 * Membership changes also mark the layer, so that Synced refills its bucket at the next query.
 */
namespace Catchfire.Platform.Physics;

public sealed partial class PhysicsWorld
{
    internal void AddCollider(Collider2D c)
    {
        if (c.slot >= 0) return;
        // Given once and kept through later removals, so ties ranked by id follow the first
        // enabling, while slot and list place are new each time.
        if (c.id == 0) c.id = ++nextColliderId;
        c.slot = colliders.Count;
        colliders.Add(c);
        Attach(c, NearestBody(c.Entity));
        LayerDirty(c.Entity.Layer);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c.slot < 0) return;
        colliders[c.slot] = null;
        colliderHoles++;
        c.slot = -1;
        if (c.listed) Unlist(c);
        if (c.countedSolid && c.attached is not null) c.attached.solidColliders--;
        // Cleared because attached stays set: otherwise Attach would subtract this collider a
        // second time when it is enabled again.
        c.countedSolid = false;
        // attached is kept: the exit hooks of the next step still reach the body's entity.
        LayerDirty(c.Entity.Layer);
    }

    internal void AddBody(Rigidbody2D b)
    {
        if (b.slot >= 0) return;
        b.slot = bodies.Count;
        bodies.Add(b);
        // Runs after slot is set, since NearestBody accepts only bodies with a slot of 0 or more.
        ReattachBelow(b.Entity);
    }

    internal void RemoveBody(Rigidbody2D b)
    {
        if (b.slot < 0) return;
        bodies[b.slot] = null;
        bodyHoles++;
        b.slot = -1;
        // With slot already -1 the search skips this body, so its colliders pass to an enabled
        // body further up or become static.
        ReattachBelow(b.Entity);
    }

    /// <summary>An entity moved to another parent: its colliders may now belong to another body.</summary>
    internal void HierarchyChanged(Entity e) => ReattachBelow(e);

    internal void LayerChanged(int old, int now)
    {
        LayerDirty(old);
        LayerDirty(now);
    }

    /// <summary>An entity of this layer (or one of its ancestors) moved, turned or scaled.</summary>
    internal void TransformChanged(int layer) => layerEpoch[layer]++;

    private void LayerDirty(int layer)
    {
        buckets[layer].membershipDirty = true;
        layerEpoch[layer]++;
    }

    /// <summary>The nearest enabled body on the entity or an ancestor (for templates: any body there).</summary>
    internal static Rigidbody2D? NearestBody(Entity e)
    {
        if (e.World is null) return e.GetComponentInParent<Rigidbody2D>();
        for (var x = e; x is not null; x = x.Parent)
        {
            var components = x.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody2D rb && rb.slot >= 0) return rb;
        }
        return null;
    }

    private void ReattachBelow(Entity e)
    {
        var components = e.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider2D c && c.slot >= 0)
            {
                // Relinks even when the body is unchanged, which moves the collider to the end of
                // its list.
                Attach(c, NearestBody(e));
                LayerDirty(e.Layer);
            }
        var children = e.Children;
        for (var i = 0; i < children.Count; i++) ReattachBelow(children[i]);
    }

    private void Attach(Collider2D c, Rigidbody2D? body)
    {
        // Unlist and the count both read the old attached, so they must precede its replacement.
        if (c.listed) Unlist(c);
        if (c.countedSolid && c.attached is not null) c.attached.solidColliders--;
        c.attached = body;
        CountSolid(c);
        // Appended, so a body's colliders (and the static ones) keep the order they were enabled in.
        ref var first = ref body is null ? ref firstStatic : ref body.firstCollider;
        ref var last = ref body is null ? ref lastStatic : ref body.lastCollider;
        c.prevInList = last;
        c.nextInList = null;
        if (last is null) first = c;
        else last.nextInList = c;
        last = c;
        c.listed = true;
    }

    private static void CountSolid(Collider2D c)
    {
        // Remembers what was counted, so the later subtraction matches even if isTrigger has
        // changed since.
        c.countedSolid = c.attached is not null && !c.isTrigger;
        if (c.countedSolid) c.attached!.solidColliders++;
    }

    private void Unlist(Collider2D c)
    {
        var body = c.attached;
        ref var first = ref body is null ? ref firstStatic : ref body.firstCollider;
        ref var last = ref body is null ? ref lastStatic : ref body.lastCollider;
        // Removing A from A, B makes B first with no predecessor; removing a sole entry sets first
        // and last to null.
        if (c.prevInList is null) first = c.nextInList;
        else c.prevInList.nextInList = c.nextInList;
        if (c.nextInList is null) last = c.prevInList;
        else c.nextInList.prevInList = c.prevInList;
        c.prevInList = c.nextInList = null;
        c.listed = false;
    }

    private void Compact()
    {
        if (SlotLists.WorthClosing(bodyHoles, bodies.Count))
        {
            // Survivors get their new index, because removal writes its null through slot.
            SlotLists.Close(bodies, static (b, i) => b.slot = i);
            bodyHoles = 0;
        }
        if (SlotLists.WorthClosing(colliderHoles, colliders.Count))
        {
            SlotLists.Close(colliders, static (c, i) => c.slot = i);
            colliderHoles = 0;
        }
    }
}
