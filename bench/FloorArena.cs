using System.Runtime.CompilerServices;
using System.Numerics;

namespace Catchfire.Bench;

/// <summary>The floor: plain arrays, each bullet moved and tested against the player, nothing else.</summary>
public sealed class FloorArena
{
    private readonly Vector2[] p;
    private readonly Vector2[] v;

    public FloorArena(PhysicsArena arena)
    {
        p = (Vector2[])arena.positions.Clone();
        v = (Vector2[])arena.velocities.Clone();
    }

    public long Overlaps { get; private set; }

    // Never inlined into the harness's loops: the warm-up must tier up this method itself, or the
    // measured calls run it unoptimised (the floor once did at N = 500).
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Step()
    {
        const float reach = (PhysicsArena.PlayerRadius + PhysicsArena.BulletRadius) * (PhysicsArena.PlayerRadius + PhysicsArena.BulletRadius);
        var count = 0;
        for (var i = 0; i < p.Length; i++)
        {
            var vi = PhysicsArena.Bounce(p[i], v[i]);
            v[i] = vi;
            var pi = p[i] + vi * PhysicsArena.Step;
            p[i] = pi;
            if (pi.LengthSquared() < reach) count++;
        }
        Overlaps += count;
    }
}
