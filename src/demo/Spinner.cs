using System.Numerics;
using Catchfire.Platform;

namespace Catchfire.Demo;

/// <summary>
/// Turns its entity at a steady speed (degrees per second of frame time) about an axis: z turns it
/// in the picture's plane; x or y turns it through the plane, so the drawn sprite narrows and shows
/// mirrored for half of each turn.
/// </summary>
public sealed class Spinner : Behaviour
{
    public float speed = 90;
    public Vector3 axis = Vector3.UnitZ;

    protected override void Update()
    {
        if (axis == Vector3.Zero) return;
        Entity.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), speed * World.Time.DeltaTime * Rotations.Deg2Rad) * Entity.LocalRotation;
    }
}
