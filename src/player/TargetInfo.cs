using System.Numerics;
using Catchfire.Enemies;
using Catchfire.Platform;

namespace Catchfire.Players;

/// <summary>One targeting candidate of the gun, made fresh by every search (a value, so searching every frame allocates nothing).</summary>
public readonly struct TargetInfo
{
    public readonly Entity gameObject;
    public readonly ITargetable targetable;

    /// <summary>Distance from the gun in the plane.</summary>
    public readonly float distance;

    /// <summary>Angle from the gun to the target in radians.</summary>
    public readonly float degree;

    /// <summary>(cos degree, sin degree).</summary>
    public readonly Vector2 direction;

    public TargetInfo(Entity gameObject, ITargetable targetable, float distance, float degree)
    {
        this.gameObject = gameObject;
        this.targetable = targetable;
        this.distance = distance;
        this.degree = degree;
        direction = new Vector2(MathF.Cos(degree), MathF.Sin(degree));
    }
}
