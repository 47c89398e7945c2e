using System.Numerics;
using Catchfire.Platform;

namespace Catchfire.Demo;

/// <summary>Flies with a velocity that gravity bends and drag slows (units per second, frame time).</summary>
public sealed class Flyer : Behaviour
{
    public Vector2 velocity;
    public float gravity = 120;
    public float drag = 0.6f;

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        velocity.Y -= gravity * dt;
        velocity *= MathF.Max(0, 1 - drag * dt);
        Entity.Position += new Vector3(velocity * dt, 0);
    }
}
