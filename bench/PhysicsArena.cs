using System.Numerics;
using Catchfire.Platform;

namespace Catchfire.Bench;

/// <summary>
/// The benchmark scene, the same for every contender: the 640×360 reference arena with a static
/// player circle in the middle, 40 static wall boxes (24 around the border, 16 platforms) and N
/// small bullets flying straight and bouncing off the inside of the border. The bounce is a rule
/// of the scene, applied before each step, so every contender moves the bullets alike; each counts
/// the bullet–player overlaps after each step.
/// </summary>
public sealed class PhysicsArena
{
    public const float Step = 0.02f;
    public const float PlayerRadius = 12;
    public const float BulletRadius = 3;
    public static readonly Vector2 Bound = new(304 - BulletRadius, 164 - BulletRadius);

    public readonly Vector2[] positions;
    public readonly Vector2[] velocities;
    public readonly List<(Vector2 centre, Vector2 size)> walls = new();

    public PhysicsArena(int bullets, int seed = 11)
    {
        for (var i = 0; i < 8; i++)
        {
            walls.Add((new Vector2(-280 + i * 80, 172), new Vector2(80, 16)));
            walls.Add((new Vector2(-280 + i * 80, -172), new Vector2(80, 16)));
        }
        for (var i = 0; i < 4; i++)
        {
            walls.Add((new Vector2(-312, -135 + i * 90), new Vector2(16, 90)));
            walls.Add((new Vector2(312, -135 + i * 90), new Vector2(16, 90)));
        }
        foreach (var x in new[] { -210f, -70f, 70f, 210f })
            foreach (var y in new[] { -105f, -35f, 35f, 105f })
                walls.Add((new Vector2(x, y), new Vector2(48, 12)));

        var rng = new GameRandom(seed);
        positions = new Vector2[bullets];
        velocities = new Vector2[bullets];
        for (var i = 0; i < bullets; i++)
        {
            positions[i] = new Vector2(rng.Range(-Bound.X, Bound.X), rng.Range(-Bound.Y, Bound.Y));
            var a = rng.Range(0f, MathF.Tau);
            velocities[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * rng.Range(40f, 120f);
        }
    }

    /// <summary>The scene's bounce: a bullet past the inside of the border turns back.</summary>
    public static Vector2 Bounce(Vector2 p, Vector2 v)
    {
        if ((p.X > Bound.X && v.X > 0) || (p.X < -Bound.X && v.X < 0)) v.X = -v.X;
        if ((p.Y > Bound.Y && v.Y > 0) || (p.Y < -Bound.Y && v.Y < 0)) v.Y = -v.Y;
        return v;
    }
}
