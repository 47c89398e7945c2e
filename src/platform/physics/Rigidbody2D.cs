using System.Numerics;

namespace Catchfire.Platform.Physics;

/// <summary>A 2D body: moves its entity by its velocity each physics step.</summary>
public sealed class Rigidbody2D : Component
{
    public Vector2 velocity;
    public bool isKinematic;
}
