using Catchfire.Platform;
using Catchfire.Platform.Physics;

namespace Catchfire.Bench;

/// <summary>A bullet of the physics benchmark: bounces off the arena's border before each step, as the game's bullets set their velocity.</summary>
public sealed class BenchBullet : Behaviour
{
    public Rigidbody2D? body;

    protected override void FixedUpdate()
    {
        var p = Entity.LocalPosition;
        body!.velocity = PhysicsArena.Bounce(new(p.X, p.Y), body.velocity);
    }
}
