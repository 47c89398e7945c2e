using System.Numerics;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Content;

namespace Catchfire.Enemies;

/// <summary>
/// An enemy that sprays bullets in random directions, seen or not: one on the first frame after
/// every tenth of a second of game time × difficulty, the excess dropped, so never more than one
/// a frame. It turns its cannon to each shot and shows no charge.
/// </summary>
public sealed class SpreadBulletEnemy : Behaviour, IContentValidation
{
    private const float Interval = 0.1f;

    /// <summary>The enemy beside this behaviour; its cannon is turned to each shot.</summary>
    public Enemy enemy = null!;

    /// <summary>The muzzle the shots leave from.</summary>
    public Shooter shooter = null!;

    private float time;

    protected override void Update()
    {
        time += GameManager.deltaTime * GameManager.difficulty;
        if (time <= Interval) return;
        var angle = World.Random.Range(0f, 360f);
        var r = angle * Rotations.Deg2Rad;
        if (enemy.canonHead is not null) enemy.canonHead.Right = new Vector3(MathF.Cos(r), MathF.Sin(r), 0);
        shooter.Shot(angle);
        time = 0;
    }

    public void Validate(ValidationContext ctx) => EnemyKind.RequireParts(ctx, nameof(SpreadBulletEnemy), enemy, shooter);
}
