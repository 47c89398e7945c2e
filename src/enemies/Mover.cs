using System.Numerics;
using Catchfire.Flow;
using Catchfire.Platform;

namespace Catchfire.Enemies;

/// <summary>A point mass in game time: falls by its gravity and moves by its velocity.</summary>
public sealed class Mover : Behaviour
{
    public Vector2 velocity;
    public float gravity;

    protected override void Update()
    {
        var dt = GameManager.deltaTime;
        velocity.Y -= gravity * dt;
        Entity.Position += new Vector3(velocity * dt, 0);
    }
}
