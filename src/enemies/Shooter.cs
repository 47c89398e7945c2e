using System.Numerics;
using Catchfire.Platform;

namespace Catchfire.Enemies;

/// <summary>The muzzle of an enemy, cannon or gimmick: copies a bullet template here and starts it.</summary>
public sealed class Shooter : Behaviour
{
    public Entity bullet = null!;

    /// <summary>Fires along an angle in degrees (0 along +x, counter-clockwise positive).</summary>
    public void Shot(float shotDegree)
    {
        var copy = World.Copy(bullet, Entity.Position, bullet.LocalRotation);
        copy.GetComponent<IShootable>()?.Shot(shotDegree);
    }

    /// <summary>Fires along a vector's direction.</summary>
    public void Shot(Vector2 shotVector) => Shot(MathF.Atan2(shotVector.Y, shotVector.X) * 180f / MathF.PI);
}
