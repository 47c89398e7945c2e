using System.Numerics;

namespace Catchfire.Enemies;

/// <summary>One hit handed from a shooter to its target.</summary>
public sealed class ShotInfo
{
    public float power;
    public Vector2 shotDirection;
}
