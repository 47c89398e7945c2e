using System.Numerics;

namespace Catchfire.Platform.Physics;

/// <summary>
/// A 2D body. The colliders on its entity and on descendants without a nearer body belong to it.
/// Each physics step it starts from its entity's world position (so moving the entity directly
/// moves the body), applies a pending <see cref="MovePosition"/> or its velocity (dynamic bodies
/// also gravity × <see cref="gravityScale"/>), is pushed out of solids when dynamic, and writes
/// the result back to the entity (x and y; z is kept). Bodies never rotate.
/// </summary>
public sealed class Rigidbody2D : Component
{
    /// <summary>Dynamic, kinematic or static.</summary>
    public RigidbodyType2D bodyType = RigidbodyType2D.dynamic;

    /// <summary>World units per second. Checked at each physics step: a NaN or infinity there is an error naming the entity.</summary>
    public Vector2 velocity;

    /// <summary>Factor on the world's gravity, for dynamic bodies.</summary>
    public float gravityScale = 1f;

    internal int slot = -1;
    internal int solidColliders;
    internal bool hasPendingMove;
    internal Vector2 pendingMove;

    // Per step: where the body started, where it is headed, where it is now.
    internal Vector2 start, target, current;
    internal bool resolving;
    internal int firstLink = -1;
    internal Collider2D? firstCollider, lastCollider;

    /// <summary>True while kinematic; setting false makes the body dynamic again.</summary>
    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.kinematic;
        set => bodyType = value ? RigidbodyType2D.kinematic : RigidbodyType2D.dynamic;
    }

    /// <summary>The body's position: its entity's world x and y. Setting it moves the entity at once (z kept).</summary>
    public new Vector2 Position
    {
        get
        {
            var p = Entity.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            Guard.Finite(value, Entity.Name, "body position");
            Entity.Position = new Vector3(value, Entity.Position.Z);
        }
    }

    /// <summary>
    /// Moves the body to a world position at the next physics step instead of by its velocity
    /// (the last call before the step wins). A dynamic body is still stopped by solids on the way.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        Guard.Finite(position, Entity.Name, "MovePosition target");
        pendingMove = position;
        hasPendingMove = true;
    }

    protected override void OnEnable() => World.Physics.AddBody(this);

    protected override void OnDisable()
    {
        hasPendingMove = false;
        World.Physics.RemoveBody(this);
    }
}
