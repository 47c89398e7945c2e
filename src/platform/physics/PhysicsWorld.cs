using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Catchfire.Platform.Physics;

/// <summary>
/// The world's 2D physics. Each fixed step (<see cref="World"/> calls it at 50 Hz):
/// <list type="number">
/// <item>every body starts from its entity's world position; a NaN or infinite velocity is an error naming the entity;</item>
/// <item>bodies move by a pending MovePosition or their velocity (dynamic ones also by gravity); kinematic and static bodies, and dynamic ones without solid colliders, go straight there;</item>
/// <item>dynamic bodies with solid colliders move in short sub-steps and are pushed out of the solids they meet along the contact normal, losing the velocity into it, so they slide along walls and never tunnel at game speeds;</item>
/// <item>positions are written back to the entities;</item>
/// <item>overlaps of pairs with at least one trigger are collected (those that a behaviour on either side hears); after the step their hooks run from that list.</item>
/// </list>
/// Colliders meet only when their layers meet in the project's collision matrix, and the broad
/// phase (a grid per layer; a crowd of bullets sweeps past the few shapes it meets instead, see
/// <see cref="SweepGrid"/>) never pairs layers that cannot meet. Queries see every enabled
/// collider on an active entity where its entity is at the moment of the query, triggers
/// included unless asked otherwise. The order of everything follows the order in which bodies
/// and colliders were enabled, so the same inputs give the same results. A step allocates
/// nothing once its lists have grown to the scene.
/// </summary>
public sealed class PhysicsWorld
{
    private const float Slop = 1e-4f;
    private const int MaxSubSteps = 64;
    private const int PushPasses = 4;
    // From this many shapes on, a layer sweeps past a smaller one rather than being looked up in.
    private const int SweepCrowd = 32;

    private readonly World world;
    private readonly List<Rigidbody2D?> bodies = new();
    private readonly List<Collider2D?> colliders = new();
    private int bodyHoles, colliderHoles;
    private int nextColliderId;
    private readonly LayerBucket[] buckets = new LayerBucket[32];
    private readonly int[] layerEpoch = new int[32];
    private readonly TriggerTracker triggers = new();
    private readonly CastLog casts = new();
    private readonly List<Rigidbody2D> resolvers = new();
    private readonly int[] probeTargets = new int[32];
    // One per crowd layer, so each keeps its filing from step to step.
    private readonly SweepGrid?[] sweeps = new SweepGrid?[32];
    private int[] scratch = new int[64];
    private int[] candidateLayer = new int[16], candidateIndex = new int[16];
    private int[] linkLayer = new int[16], linkIndex = new int[16], linkNext = new int[16];
    private int linkCount;
    private Vector2 gravity;
    private Collider2D? firstStatic, lastStatic;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        for (var i = 0; i < buckets.Length; i++) buckets[i] = new LayerBucket();
        gravity = world.Content?.Project.gravity ?? Vector2.Zero;
    }

    /// <summary>Acceleration of dynamic bodies in units per second squared, times each body's gravityScale; from project.yaml (default none).</summary>
    public Vector2 Gravity
    {
        get => gravity;
        set
        {
            Guard.Finite(value, "physics", "gravity");
            gravity = value;
        }
    }

    /// <summary>Overlapping collider pairs (with at least one trigger) found by the last step, heard by a behaviour or not.</summary>
    public int OverlapCount { get; private set; }

    // ---- registration ------------------------------------------------------------------------

    internal void AddCollider(Collider2D c)
    {
        if (c.slot >= 0) return;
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
        c.countedSolid = false;
        // attached is kept: the exit hooks of the next step still reach the body's entity.
        LayerDirty(c.Entity.Layer);
    }

    internal void AddBody(Rigidbody2D b)
    {
        if (b.slot >= 0) return;
        b.slot = bodies.Count;
        bodies.Add(b);
        ReattachBelow(b.Entity);
    }

    internal void RemoveBody(Rigidbody2D b)
    {
        if (b.slot < 0) return;
        bodies[b.slot] = null;
        bodyHoles++;
        b.slot = -1;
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
                Attach(c, NearestBody(e));
                LayerDirty(e.Layer);
            }
        var children = e.Children;
        for (var i = 0; i < children.Count; i++) ReattachBelow(children[i]);
    }

    private void Attach(Collider2D c, Rigidbody2D? body)
    {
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
        c.countedSolid = c.attached is not null && !c.isTrigger;
        if (c.countedSolid) c.attached!.solidColliders++;
    }

    private void Unlist(Collider2D c)
    {
        var body = c.attached;
        ref var first = ref body is null ? ref firstStatic : ref body.firstCollider;
        ref var last = ref body is null ? ref lastStatic : ref body.lastCollider;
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
            SlotLists.Close(bodies, static (b, i) => b.slot = i);
            bodyHoles = 0;
        }
        if (SlotLists.WorthClosing(colliderHoles, colliders.Count))
        {
            SlotLists.Close(colliders, static (c, i) => c.slot = i);
            colliderHoles = 0;
        }
    }

    // ---- the step ----------------------------------------------------------------------------

    internal void Step(float dt)
    {
        Compact();
        var layers = world.Layers;
        for (var l = 0; l < buckets.Length; l++) buckets[l].BeginFill();
        linkCount = 0;
        MoveBodies(dt);
        for (var c = firstStatic; c is not null; c = c.nextInList) AddShape(c, null);
        for (var l = 0; l < buckets.Length; l++) buckets[l].EndFill();
        for (var i = 0; i < resolvers.Count; i++) Resolve(resolvers[i], layers);
        FinishResolvers();
        triggers.BeginStep();
        var triggerShapes = 0;
        for (var l = 0; l < buckets.Length; l++) triggerShapes += buckets[l].triggers;
        triggers.Reserve(triggerShapes);
        FindOverlaps(layers);
        OverlapCount = triggers.Found;
        for (var l = 0; l < buckets.Length; l++)
        {
            buckets[l].syncedEpoch = layerEpoch[l];
            buckets[l].membershipDirty = false;
        }
    }

    /// <summary>Calls the trigger hooks of the last step (enter, stay, exit), from the list it collected.</summary>
    internal void DispatchTriggers() => triggers.Dispatch();

    private void MoveBodies(float dt)
    {
        resolvers.Clear();
        var falling = gravity != Vector2.Zero;
        var all = CollectionsMarshal.AsSpan(bodies);
        for (var i = 0; i < all.Length; i++)
        {
            // Bodies, their entities and colliders lie all over the heap; asking for them a few
            // bodies ahead overlaps the waits for memory that otherwise come one after another.
            if (i + 16 < all.Length) Prefetch.Object(all[i + 16]);
            if (i + 8 < all.Length && all[i + 8] is { } near)
            {
                Prefetch.Object(near.Entity);
                Prefetch.Object(near.firstCollider);
            }
            var b = all[i];
            if (b is null) continue;
            if (!MoveTriggerCircle(b, dt, falling)) MoveBody(b, dt, falling);
        }
    }

    // The common case, a bullet: a moving body with one trigger circle at the origin of its own
    // entity, an unscaled root. Done in a few dozen instructions; anything else, or anything
    // wrong, goes the long way (which names what is wrong).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool MoveTriggerCircle(Rigidbody2D b, float dt, bool falling)
    {
        var e = b.Entity;
        if (b.firstCollider is not CircleCollider2D c || c.nextInList is not null || !c.isTrigger || c.countedSolid || c.Entity != e
            || b.hasPendingMove || b.bodyType == RigidbodyType2D.@static || (falling && b.bodyType == RigidbodyType2D.dynamic && b.gravityScale != 0)
            || c.offset != Vector2.Zero || !e.IsUnscaledLeafRoot) return false;
        var r = c.radius;
        var scale = b.gravityScale;
        var p3 = e.LocalPosition;
        var start = new Vector2(p3.X, p3.Y);
        var target = start + b.velocity * dt;
        // x − x is 0 for every finite x and NaN otherwise.
        if (!((target.X - target.X) + (target.Y - target.Y) + (scale - scale) + (r - r) == 0) || r < 0) return false;
        b.resolving = false;
        if (target != start) e.SetRootXY(target);
        var bk = buckets[e.Layer];
        ref var p = ref bk.Add();
        p.kind = ShapeKind.Circle;
        p.center = target;
        p.radius = r;
        p.min = new Vector2(target.X - r, target.Y - r);
        p.max = new Vector2(target.X + r, target.Y + r);
        if (p.collider != c) p.collider = c;
        if (p.owner != b) p.owner = b;
        p.id = c.id;
        p.trigger = true;
        p.listens = e.triggerListeners > 0;
        bk.triggers++;
        return true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void MoveBody(Rigidbody2D b, float dt, bool falling)
    {
        var e = b.Entity;
        var p3 = e.Position;
        var start = new Vector2(p3.X, p3.Y);
        var v = b.velocity;
        var type = b.bodyType;
        var scale = b.gravityScale;
        if (!((v.X - v.X) + (v.Y - v.Y) + (scale - scale) == 0)) throw NotFinite(b);
        if (type == RigidbodyType2D.dynamic && falling && scale != 0)
        {
            v += gravity * (scale * dt);
            b.velocity = v;
        }
        var target = b.hasPendingMove ? b.pendingMove : type == RigidbodyType2D.@static ? start : start + v * dt;
        if (!((target.X - target.X) + (target.Y - target.Y) == 0))
            throw new InvalidOperationException($"The Rigidbody2D of '{e}' would move to {target}; a position must be finite.");
        b.hasPendingMove = false;
        var resolving = type == RigidbodyType2D.dynamic && b.solidColliders > 0;
        b.resolving = resolving;
        if (resolving)
        {
            // Only bodies that are pushed need the way they go; the others are done here.
            b.start = start;
            b.target = target;
            b.firstLink = -1;
            b.current = start;
            resolvers.Add(b);
        }
        else if (target != start) e.SetPositionFromPhysics(target);
        // The shapes now, while the body and its entity are at hand.
        for (var c = b.firstCollider; c is not null; c = c.nextInList) AddShape(c, b);
    }

    private static InvalidOperationException NotFinite(Rigidbody2D b) =>
        float.IsFinite(b.gravityScale)
            ? new($"The Rigidbody2D of '{b.Entity}' has velocity {b.velocity}; a velocity must be finite (it was set since the last physics step).")
            : new($"The Rigidbody2D of '{b.Entity}' has gravityScale {b.gravityScale}; it must be finite.");

    private void AddShape(Collider2D c, Rigidbody2D? body)
    {
        if (c.countedSolid != (body is not null && !c.isTrigger))
        {
            // isTrigger was flipped since the collider was counted.
            if (c.countedSolid) body!.solidColliders--;
            CountSolid(c);
        }
        var layer = c.Entity.Layer;
        var bk = buckets[layer];
        ref var p = ref bk.Add();
        Fill(ref p, c);
        if (p.trigger) bk.triggers++;
        else bk.solids++;
        if (body is not null && body.resolving)
        {
            // Bounds over the whole intended move, plus room for the push-outs on the way.
            var d = body.target - body.start;
            var margin = new Vector2(Math.Max(p.Extent, 1f));
            p.min = Vector2.Min(p.min, p.min + d) - margin;
            p.max = Vector2.Max(p.max, p.max + d) + margin;
            Link(body, layer, bk.count - 1);
        }
    }

    private static void Fill(ref Proxy p, Collider2D c)
    {
        var e = c.Entity;
        if (c is CircleCollider2D circle) circle.Build(Frame2.Of(e), ref p);
        else c.BuildShape(Frame2.Of(e), ref p);
        // Stored only when changed: in steady state a step rewrites shapes but no references.
        if (p.collider != c) p.collider = c;
        var owner = (object?)c.attached ?? e;
        if (p.owner != owner) p.owner = owner;
        p.id = c.id;
        p.trigger = c.isTrigger;
        p.listens = e.triggerListeners > 0 || (c.attached is { } body && body.Entity != e && body.Entity.triggerListeners > 0);
    }

    private void Link(Rigidbody2D body, int layer, int index)
    {
        if (linkCount == linkLayer.Length)
        {
            Array.Resize(ref linkLayer, linkCount * 2);
            Array.Resize(ref linkIndex, linkCount * 2);
            Array.Resize(ref linkNext, linkCount * 2);
        }
        linkLayer[linkCount] = layer;
        linkIndex[linkCount] = index;
        linkNext[linkCount] = body.firstLink;
        body.firstLink = linkCount++;
    }

    private void MoveBody(Rigidbody2D b, Vector2 d)
    {
        b.current += d;
        for (var k = b.firstLink; k >= 0; k = linkNext[k]) buckets[linkLayer[k]].proxies[linkIndex[k]].Translate(d);
    }

    private static void LoseVelocityInto(Rigidbody2D b, Vector2 normal)
    {
        var vn = Vector2.Dot(b.velocity, normal);
        if (vn < 0) b.velocity -= normal * vn;
    }

    // Sub-steps of at most half the body's smallest extent: a shape never gets past the middle of
    // anything it meets within one sub-step, so every push-out goes back the way it came.
    private void Resolve(Rigidbody2D r, LayerTable layers)
    {
        var extent = float.MaxValue;
        var own = 0;
        var candidates = 0;
        for (var k = r.firstLink; k >= 0; k = linkNext[k])
        {
            ref var p = ref buckets[linkLayer[k]].proxies[linkIndex[k]];
            if (p.trigger) continue;
            own++;
            extent = Math.Min(extent, p.Extent);
            var mask = layers.CollisionMask(linkLayer[k]).value;
            for (var l = 0; l < buckets.Length; l++)
            {
                var bk = buckets[l];
                if ((mask & (1 << l)) == 0 || bk.solids == 0) continue;
                var n = bk.Gather(p.min, p.max, ref scratch, 0);
                for (var j = 0; j < n; j++)
                {
                    ref var q = ref bk.proxies[scratch[j]];
                    if (q.trigger || q.owner == r) continue;
                    candidates = AddCandidate(l, scratch[j], candidates);
                }
            }
        }
        var delta = r.target - r.start;
        if (own == 0 || candidates == 0)
        {
            MoveBody(r, delta);
            return;
        }
        var stepLength = Math.Max(extent * 0.5f, 0.05f);
        var steps = (int)Math.Clamp(MathF.Ceiling(delta.Length() / stepLength), 1, MaxSubSteps);
        var remaining = delta;
        for (var s = 0; s < steps; s++)
        {
            var move = remaining / (steps - s);
            remaining -= move;
            MoveBody(r, move);
            for (var pass = 0; pass < PushPasses; pass++)
            {
                var pushed = false;
                for (var k = r.firstLink; k >= 0; k = linkNext[k])
                {
                    ref var p = ref buckets[linkLayer[k]].proxies[linkIndex[k]];
                    if (p.trigger) continue;
                    for (var j = 0; j < candidates; j++)
                    {
                        ref var q = ref buckets[candidateLayer[j]].proxies[candidateIndex[j]];
                        if (!Geometry.Penetration(p, q, out var normal, out var depth) || depth <= Slop) continue;
                        var other = q.Body;
                        if (other is not null && other.resolving)
                        {
                            // Two dynamic bodies share the way out.
                            MoveBody(r, normal * (depth * 0.5f));
                            MoveBody(other, normal * (-depth * 0.5f));
                            LoseVelocityInto(other, -normal);
                        }
                        else MoveBody(r, normal * depth);
                        LoseVelocityInto(r, normal);
                        var rn = Vector2.Dot(remaining, normal);
                        if (rn < 0) remaining -= normal * rn;
                        pushed = true;
                    }
                }
                if (!pushed) break;
            }
        }
    }

    private int AddCandidate(int layer, int index, int count)
    {
        for (var i = 0; i < count; i++)
            if (candidateIndex[i] == index && candidateLayer[i] == layer) return count;
        if (count == candidateLayer.Length)
        {
            Array.Resize(ref candidateLayer, count * 2);
            Array.Resize(ref candidateIndex, count * 2);
        }
        candidateLayer[count] = layer;
        candidateIndex[count] = index;
        return count + 1;
    }

    private void FinishResolvers()
    {
        for (var i = 0; i < resolvers.Count; i++)
        {
            var b = resolvers[i];
            var e = b.Entity;
            if (b.current != b.start) e.SetPositionFromPhysics(b.current);
            // The shapes are where the body ended: bounds shrink back from the whole move.
            for (var k = b.firstLink; k >= 0; k = linkNext[k])
            {
                var bk = buckets[linkLayer[k]];
                ref var p = ref bk.proxies[linkIndex[k]];
                TightBounds(ref p);
                bk.InvalidateGrid();
            }
        }
    }

    private static void TightBounds(ref Proxy p)
    {
        if (p.kind == ShapeKind.Circle)
        {
            p.min = p.center - new Vector2(p.radius);
            p.max = p.center + new Vector2(p.radius);
            return;
        }
        var v = p.AxisY;
        var ex = MathF.Abs(p.axis.X) * p.half.X + MathF.Abs(v.X) * p.half.Y;
        var ey = MathF.Abs(p.axis.Y) * p.half.X + MathF.Abs(v.Y) * p.half.Y;
        p.min = p.center - new Vector2(ex, ey);
        p.max = p.center + new Vector2(ex, ey);
    }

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

    // ---- queries -----------------------------------------------------------------------------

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

    // ---- debug drawing -----------------------------------------------------------------------

    /// <summary>
    /// Appends the outline of every collider physics sees (solid static green, solid on a body
    /// blue, triggers yellow) and the casts of the last frame (misses white, hits red with the
    /// contact normal) as world-space lines.
    /// </summary>
    public void DebugDraw(List<DebugLine> into)
    {
        var p = new Proxy();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c is null) continue;
            Fill(ref p, c);
            PhysicsDebug.Shape(into, p);
        }
        casts.Draw(into, world.Time.FrameCount - 1);
    }
}
