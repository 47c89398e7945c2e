using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Physics;

namespace Catchfire.Tests.Support;

/// <summary>Writes every trigger hook it receives into a class-wide log, as "label hook other(body)".</summary>
public sealed class TriggerLog : Behaviour
{
    public static readonly List<string> log = new();
    public string label = "";
    public bool destroyOther;
    public Vector3 moveSelf;

    private void Note(string hook, Collider2D other)
    {
        var body = other.AttachedRigidbody;
        log.Add($"{label} {hook} {other.Entity.Name}" + (body is null ? "" : $"({body.Entity.Name})"));
    }

    protected override void OnTriggerEnter(Collider2D other) => Note("enter", other);

    protected override void OnTriggerStay(Collider2D other)
    {
        Note("stay", other);
        if (destroyOther) Destroy(other.Entity);
        Entity.Position += moveSelf;
    }

    protected override void OnTriggerExit(Collider2D other) => Note("exit", other);
}

/// <summary>
/// Walks by casts as the player's mover does: a circle cast per axis, vertical first, stopping
/// 0.01 short of a hit, so it slides along walls and never enters them.
/// </summary>
public sealed class CastWalker : Behaviour
{
    public Vector2 velocity;
    public float radius = 4;
    public LayerMask mask;

    protected override void Update()
    {
        var move = velocity * World.Time.DeltaTime;
        var c0 = new Vector2(Entity.Position.X, Entity.Position.Y);
        var c = c0 + new Vector2(0, move.Y);
        if (move.Y != 0)
        {
            var hit = World.Physics.CircleCast(c0, radius, new Vector2(0, move.Y), MathF.Abs(move.Y), mask);
            if (hit) c = new Vector2(hit.centroid.X, hit.centroid.Y - MathF.Sign(move.Y) * 0.01f);
        }
        var vertical = c;
        c += new Vector2(move.X, 0);
        if (move.X != 0)
        {
            var hit = World.Physics.CircleCast(vertical, radius, new Vector2(move.X, 0), MathF.Abs(move.X), mask);
            if (hit) c = new Vector2(hit.centroid.X - MathF.Sign(move.X) * 0.01f, hit.centroid.Y);
        }
        Entity.Position = new Vector3(c, Entity.Position.Z);
    }
}

/// <summary>Steers its body in a new random direction every few physics steps (seeded, so runs replay).</summary>
public sealed class Wanderer : Behaviour
{
    public Rigidbody2D? body;
    public float speed = 80;
    public int every = 7;
    private int steps;

    protected override void FixedUpdate()
    {
        if (body is null || steps++ % every != 0) return;
        var a = World.Random.Range(0f, MathF.Tau);
        body.velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed;
    }
}

/// <summary>Moves its entity by a fixed velocity at each physics step, with no body.</summary>
public sealed class BodilessMover : Behaviour
{
    public Vector2 velocity;

    protected override void FixedUpdate() => Entity.Position += new Vector3(velocity * World.Time.FixedDeltaTime, 0);
}

/// <summary>Counts the stay hooks it hears; the hook lives here, on a base the game may derive from.</summary>
public class StayCounter : Behaviour
{
    public int stays;

    protected override void OnTriggerStay(Collider2D other) => stays++;
}

/// <summary>A behaviour whose only trigger hook is inherited from its base.</summary>
public sealed class InheritedStayCounter : StayCounter
{
}
