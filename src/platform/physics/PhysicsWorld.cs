using System.Numerics;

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
public sealed partial class PhysicsWorld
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
