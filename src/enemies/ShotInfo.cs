using System.Numerics;

namespace Catchfire.Enemies;

/// <summary>One hit handed from a shooter to its target: a value, so a hit allocates nothing.</summary>
public struct ShotInfo
{
    public float power;
    public Vector2 shotDirection;
}
