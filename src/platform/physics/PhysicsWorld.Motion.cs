/*
 * Moves the bodies for one step and keeps solid dynamic ones from sinking into what they hit.
 * MoveBodies integrates each body and files its shapes in the layer buckets; bodies without solid
 * shapes to push are placed at once, while the others join resolvers with their shapes still at
 * the start and their bounds stretched over the move. Resolve then walks such a body to its target
 * in sub-steps, pushing it out of solids, and FinishResolvers writes the result to the entity and
 * tightens the bounds. The link arrays tie a resolving body to its shapes by layer and index.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Catchfire.Platform.Physics;

public sealed partial class PhysicsWorld
{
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
        // A countedSolid still set on a trigger means isTrigger was flipped since the count, so
        // that body takes the long way, where AddShape corrects the tally.
        if (b.firstCollider is not CircleCollider2D c || c.nextInList is not null || !c.isTrigger || c.countedSolid || c.Entity != e
            || b.hasPendingMove || b.bodyType == RigidbodyType2D.@static || (falling && b.bodyType == RigidbodyType2D.dynamic && b.gravityScale != 0)
            || c.offset != Vector2.Zero || !e.IsUnscaledLeafRoot) return false;
        var r = c.radius;
        var scale = b.gravityScale;
        var p3 = e.LocalPosition;
        var start = new Vector2(p3.X, p3.Y);
        var target = start + b.velocity * dt;
        // Nothing has been written up to here, so returning false lets MoveBody start over from
        // the same state and throw the error with the details.
        if (!Finite(target, scale, r) || r < 0) return false;
        b.resolving = false;
        if (target != start) e.SetRootXY(target);
        var bk = buckets[e.Layer];
        // The reference points into the bucket's array, which a later Add may replace by a larger
        // one, so the shape is filled before anything else is added.
        ref var p = ref bk.Add();
        // What Fill and CircleCollider2D.Build make of this shape, with what is known here.
        p.SetCircle(target, r);
        p.SetOwner(c, b);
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
        if (!Finite(v, scale)) throw NotFinite(b);
        // Velocity takes gravity before it is used for the move: at rest with gravity (0, -10),
        // scale 1 and dt 0.1, velocity becomes (0, -1) and the body moves by -0.1 in this same
        // step.
        if (type == RigidbodyType2D.dynamic && falling && scale != 0)
        {
            v += gravity * (scale * dt);
            b.velocity = v;
        }
        // A pending move beats everything else, even for a static body, and replaces the
        // velocity's move for this step; the velocity itself is kept.
        var target = b.hasPendingMove ? b.pendingMove : type == RigidbodyType2D.@static ? start : start + v * dt;
        if (!Finite(target))
            throw new InvalidOperationException($"The Rigidbody2D of '{e}' would move to {target}; a position must be finite.");
        b.hasPendingMove = false;
        var resolving = type == RigidbodyType2D.dynamic && b.solidColliders > 0;
        b.resolving = resolving;
        if (resolving)
        {
            // Only bodies that are pushed need the way they go; the others are done here.
            b.start = start;
            // The entity stays at the start for now, so AddShape below builds the shapes there and
            // Resolve carries them along. For other bodies the entity is moved first and the
            // shapes are built at the target.
            b.target = target;
            b.firstLink = -1;
            b.current = start;
            resolvers.Add(b);
        }
        else if (target != start) e.SetPositionFromPhysics(target);
        // The shapes now, while the body and its entity are at hand.
        for (var c = b.firstCollider; c is not null; c = c.nextInList) AddShape(c, b);
    }

    // x − x is 0 for every finite x and NaN otherwise: one test for all the numbers, one branch.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Finite(Vector2 v) => (v.X - v.X) + (v.Y - v.Y) == 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Finite(Vector2 v, float a) => (v.X - v.X) + (v.Y - v.Y) + (a - a) == 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Finite(Vector2 v, float a, float b) => (v.X - v.X) + (v.Y - v.Y) + (a - a) + (b - b) == 0;

    /// <summary>
    /// Only the scale is tested, because the caller already knows that one of the two is wrong; if
    /// both are, the scale is reported.
    /// </summary>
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
            // A shape spanning x 0 to 2 with Extent 1 that means to move by 5 gets bounds from -1
            // to 8. Resolve can then gather its candidates once for all sub-steps.
            var margin = new Vector2(Math.Max(p.Extent, 1f));
            p.min = Vector2.Min(p.min, p.min + d) - margin;
            p.max = Vector2.Max(p.max, p.max + d) + margin;
            // The shape just added is the bucket's last. Its index is kept rather than a
            // reference, since the bucket's array may be reallocated as more shapes come in.
            Link(body, layer, bk.count - 1);
        }
    }

    private static void Fill(ref Proxy p, Collider2D c)
    {
        var e = c.Entity;
        if (c is CircleCollider2D circle) circle.Build(Frame2.Of(e), ref p);
        else c.BuildShape(Frame2.Of(e), ref p);
        // Shapes of one body share it as owner, and the overlap search skips pairs with equal
        // owners, so colliders of the same body do not trigger each other.
        p.SetOwner(c, (object?)c.attached ?? e);
        p.trigger = c.isTrigger;
        // Listeners may sit on the collider's own entity or on that of its body; the second is
        // looked at only when it is a different entity.
        p.listens = e.triggerListeners > 0 || (c.attached is { } body && body.Entity != e && body.Entity.triggerListeners > 0);
    }

    /// <summary>
    /// Puts a shape at the head of the body's singly linked list, which runs through linkNext and
    /// ends at -1. The three arrays are indexed alike and must grow together.
    /// </summary>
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

    /// <summary>
    /// Shifts the body's working position and its linked shapes, triggers included, by the same
    /// amount so they stay in step; the entity is not touched until FinishResolvers.
    /// </summary>
    private void MoveBody(Rigidbody2D b, Vector2 d)
    {
        b.current += d;
        for (var k = b.firstLink; k >= 0; k = linkNext[k]) buckets[linkLayer[k]].proxies[linkIndex[k]].Translate(d);
    }

    /// <summary>
    /// Removes only the part of the velocity that goes against the normal, so the body slides on:
    /// (3, -2) against normal (0, 1) becomes (3, 0). A velocity already leading away is left alone.
    /// </summary>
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
            // Trigger shapes travel with the body but neither collide nor limit the sub-step
            // length.
            if (p.trigger) continue;
            own++;
            extent = Math.Min(extent, p.Extent);
            var mask = layers.CollisionMask(linkLayer[k]).value;
            for (var l = 0; l < buckets.Length; l++)
            {
                var bk = buckets[l];
                if ((mask & (1 << l)) == 0 || bk.solids == 0) continue;
                // Starting at length 0 overwrites the previous result in scratch, so the hits must
                // be copied into the candidates before the next look-up.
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
        // With no solid shape of its own or nothing near the path, the whole move is made in one
        // go.
        if (own == 0 || candidates == 0)
        {
            MoveBody(r, delta);
            return;
        }
        var stepLength = Math.Max(extent * 0.5f, 0.05f);
        // A move of 3 with extent 1 gives steps of 0.5, so 6 of them if MaxSubSteps allows. The
        // lower limit of 1 gives a body that is not moving a round of push-outs too.
        var steps = (int)Math.Clamp(MathF.Ceiling(delta.Length() / stepLength), 1, MaxSubSteps);
        var remaining = delta;
        for (var s = 0; s < steps; s++)
        {
            // Dividing what is left by the steps left spreads the rest evenly after a push-out has
            // shortened it, and the last step takes all of it.
            var move = remaining / (steps - s);
            remaining -= move;
            MoveBody(r, move);
            // A push out of one shape can lead into another, so the shapes are tested again until
            // a pass pushes nothing or PushPasses is reached.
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
                        // The normal points away from q, the way this body must go; depths up to
                        // Slop are tolerated.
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
                        // The rest of the move loses its part into the surface as well, or the
                        // next sub-step would press in again: (2, -1) on a floor with normal (0,
                        // 1) becomes (2, 0).
                        var rn = Vector2.Dot(remaining, normal);
                        if (rn < 0) remaining -= normal * rn;
                        pushed = true;
                    }
                }
                if (!pushed) break;
            }
        }
    }

    /// <summary>
    /// Two shapes of one body can gather the same neighbour, so a layer and index already listed is
    /// not added again. Returns the new number of candidates.
    /// </summary>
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

    /// <summary>
    /// Must run after the resolving is over, since resolving one body can still push another
    /// through its current position.
    /// </summary>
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
                // The grid was filed by the stretched bounds, so it has to be rebuilt before the
                // next look-up.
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
        // A turned box reaches along x as far as its two half sides projected on x, added up: half
        // (2, 1) with axis (0.6, 0.8) and AxisY (-0.8, 0.6) gives 1.2 + 0.8 = 2, and 1.6 + 0.6 =
        // 2.2 along y.
        var ex = MathF.Abs(p.axis.X) * p.half.X + MathF.Abs(v.X) * p.half.Y;
        var ey = MathF.Abs(p.axis.Y) * p.half.X + MathF.Abs(v.Y) * p.half.Y;
        p.min = p.center - new Vector2(ex, ey);
        p.max = p.center + new Vector2(ex, ey);
    }
}
