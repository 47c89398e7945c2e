using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Physics;

namespace Catchfire.Players;

/// <summary>
/// The player's mover: two axis-separated circle casts, vertical first, so a blocked move stops
/// just short of the wall on that axis while the other axis still moves (walking diagonally into a
/// wall slides along it). The casts' circle is the collider grown by addtiveRadius; where only
/// that skin overlaps a wall at the start, they use the collider's own radius instead. While the
/// body is kinematic nothing is tested.
/// </summary>
public sealed class SmoothPhysics : Behaviour
{
    private const float Skin = 0.01f;
    private const float BodyClearance = 0.05f;

    public Rigidbody2D rigidbody2D = null!;
    public CircleCollider2D collider = null!;
    public LayerMask collisionLayer;

    /// <summary>Skin width added to the collider radius for the casts.</summary>
    public float addtiveRadius;

    /// <summary>Moves the entity by a displacement, stopped by what collisionLayer holds.</summary>
    public void Move(Vector2 move)
    {
        var c0 = collider.Entity.Position;
        var p0 = Entity.Position;
        var r = addtiveRadius + collider.radius;
        var blocked = !rigidbody2D.isKinematic;
        // The gun's recoil moves the body through the physics, which keeps only the collider itself
        // clear of walls: the skin can be left overlapping a wall, and a cast that starts inside
        // one stops at once whichever way it goes, so the player would be stuck there for good.
        // Until it has stepped clear, the casts use the collider's own radius (a hair less, inside
        // what the physics leaves), and a move away from the wall goes.
        if (blocked && move != Vector2.Zero && r > collider.radius && World.Physics.OverlapCircle(new Vector2(c0.X, c0.Y), r, collisionLayer) is not null)
            r = MathF.Max(0, collider.radius - BodyClearance);

        var c = c0 + new Vector3(0, move.Y, 0);
        if (move.Y != 0 && blocked)
        {
            var hit = World.Physics.CircleCast(new Vector2(c0.X, c0.Y), r, new Vector2(0, move.Y), MathF.Abs(move.Y), collisionLayer);
            if (hit) c = new Vector3(hit.centroid.X, hit.centroid.Y - MathF.Sign(move.Y) * Skin, 0);
        }
        var vertical = c;
        c += new Vector3(move.X, 0, 0);
        if (move.X != 0 && blocked)
        {
            var hit = World.Physics.CircleCast(new Vector2(vertical.X, vertical.Y), r, new Vector2(move.X, 0), MathF.Abs(move.X), collisionLayer);
            if (hit) c = new Vector3(hit.centroid.X - MathF.Sign(move.X) * Skin, hit.centroid.Y, 0);
        }
        Entity.Position = p0 - c0 + c;
    }
}
