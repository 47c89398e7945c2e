using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Catchfire.Bench;

/// <summary>
/// The scene in Aether.Physics2D, scaled by 1/10 (it is tuned for metres). Bullets are dynamic
/// sensor bodies (a kinematic body gets no contacts with static ones there) that collide with the
/// player and the walls but not with each other; overlaps are the player's touching contacts.
/// </summary>
public sealed class AetherArena
{
    private const float Scale = 0.1f;
    private readonly World world = new(AVector2.Zero);
    private readonly Body player;
    private readonly Body[] bullets;

    public AetherArena(PhysicsArena arena)
    {
        player = world.CreateBody(AVector2.Zero, 0, BodyType.Static);
        player.CreateCircle(PhysicsArena.PlayerRadius * Scale, 1).CollisionCategories = Category.Cat2;
        foreach (var (centre, size) in arena.walls)
        {
            var wall = world.CreateBody(new AVector2(centre.X * Scale, centre.Y * Scale), 0, BodyType.Static);
            wall.CreateRectangle(size.X * Scale, size.Y * Scale, 1, AVector2.Zero).CollisionCategories = Category.Cat3;
        }
        bullets = new Body[arena.positions.Length];
        for (var i = 0; i < bullets.Length; i++)
        {
            var p = arena.positions[i];
            var v = arena.velocities[i];
            var b = world.CreateBody(new AVector2(p.X * Scale, p.Y * Scale), 0, BodyType.Dynamic);
            var f = b.CreateCircle(PhysicsArena.BulletRadius * Scale, 1);
            f.IsSensor = true;
            f.CollisionCategories = Category.Cat1;
            f.CollidesWith = Category.Cat2 | Category.Cat3;
            b.SleepingAllowed = false;
            b.LinearVelocity = new AVector2(v.X * Scale, v.Y * Scale);
            bullets[i] = b;
        }
    }

    public long Overlaps { get; private set; }

    // Never inlined into the harness's loops: the warm-up must tier up this method itself, or the
    // measured calls run it unoptimised (the floor once did at N = 500).
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Step()
    {
        foreach (var b in bullets)
        {
            var p = b.Position;
            var v = b.LinearVelocity;
            var bounced = PhysicsArena.Bounce(new System.Numerics.Vector2(p.X / Scale, p.Y / Scale), new System.Numerics.Vector2(v.X, v.Y));
            if (bounced.X != v.X || bounced.Y != v.Y) b.LinearVelocity = new AVector2(bounced.X, bounced.Y);
        }
        world.Step(PhysicsArena.Step);
        var count = 0;
        for (var e = player.ContactList; e is not null; e = e.Next)
            if (e.Contact.IsTouching) count++;
        Overlaps += count;
    }
}
