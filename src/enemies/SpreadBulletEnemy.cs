using System.Numerics;
using Catchfire.Flow;
using Catchfire.Platform;

namespace Catchfire.Enemies;

/// <summary>An enemy that sprays bullets in random directions, seen or not, one every tenth of a second.</summary>
public sealed class SpreadBulletEnemy : Behaviour
{
    public Enemy enemy = null!;
    public Shooter shooter = null!;

    private float time;

    protected override void Update()
    {
        time += GameManager.deltaTime * GameManager.difficulty;
        if (time <= 0.1f) return;
        var angle = World.Random.Range(0f, 360f);
        var r = angle * MathF.PI / 180f;
        if (enemy.canonHead is not null) enemy.canonHead.Right = new Vector3(MathF.Cos(r), MathF.Sin(r), 0);
        shooter.Shot(angle);
        time = 0;
    }
}
