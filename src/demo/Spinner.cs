using Catchfire.Platform;

namespace Catchfire.Demo;

/// <summary>Turns its entity about z at a steady speed (degrees per second of frame time).</summary>
public sealed class Spinner : Behaviour
{
    public float speed = 90;

    protected override void Update() =>
        Entity.LocalRotation = Rotations.AboutZ(speed * World.Time.DeltaTime) * Entity.LocalRotation;
}
