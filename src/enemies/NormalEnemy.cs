using System.Numerics;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Players;

namespace Catchfire.Enemies;

/// <summary>
/// An enemy that charges while it sees the player and fires one aimed shot each time the charge is
/// full. A fresh sighting starts the charge at 30 %; losing sight drops it.
/// </summary>
public sealed class NormalEnemy : Behaviour
{
    public Enemy enemy = null!;
    public Shooter shooter = null!;
    public float shootReadyTime = 0.75f;

    private float time;
    private bool beforeFound;

    protected override void Update()
    {
        if (enemy.found)
        {
            if (!beforeFound) time = shootReadyTime * 0.3f;
            time += GameManager.deltaTime * GameManager.difficulty;
            if (time > shootReadyTime)
            {
                if (Player.instance is { } p) shooter.Shot(AimAngle(p));
                enemy.animator?.SetTrigger("Shot");
                time = 0;
            }
        }
        else time = 0;
        enemy.shotTimeRatio = time / shootReadyTime;
        beforeFound = enemy.found;
    }

    private float AimAngle(Player p)
    {
        var d = p.Entity.Position - Entity.Position;
        return MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }
}
