/*
 * Start draws one heading from the world's random source, and Update then steps the entity by
 * frame time, reversing a velocity component when its axis leaves the box.
 */
using System.Numerics;
using Catchfire.Platform;

namespace Catchfire.Demo;

/// <summary>Drifts in a random direction inside a box around the origin, bouncing off its edges.</summary>
public sealed class Drifter : Behaviour
{
    public float speed = 40;
    public Vector2 halfExtent = new(300, 160);
    public Vector2 velocity;

    protected override void Start()
    {
        var a = World.Random.Range(0f, 360f) * Rotations.Deg2Rad;
        velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed;
    }

    protected override void Update()
    {
        var p = Entity.LocalPosition + new Vector3(velocity, 0) * World.Time.DeltaTime;
        if (MathF.Abs(p.X) > halfExtent.X) velocity.X = -velocity.X;
        if (MathF.Abs(p.Y) > halfExtent.Y) velocity.Y = -velocity.Y;
        // Pulls an overshoot back to the edge, say 303 to 300, so the next step heads inward
        // instead of flipping again.
        p.X = Math.Clamp(p.X, -halfExtent.X, halfExtent.X);
        p.Y = Math.Clamp(p.Y, -halfExtent.Y, halfExtent.Y);
        Entity.LocalPosition = p;
    }
}
