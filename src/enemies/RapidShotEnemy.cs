using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Content;

namespace Catchfire.Enemies;

/// <summary>
/// An enemy that charges while it sees the player and then fires an aimed burst of six shots,
/// <see cref="rapidInterval"/> seconds of game time apart, before charging in full again. A fresh
/// sighting starts a new burst with the charge at 30 %; losing sight stops the burst.
/// </summary>
public sealed class RapidShotEnemy : Behaviour, IContentValidation
{
    private const int BurstLength = 6;

    /// <summary>The enemy beside this behaviour, whose sight it reads.</summary>
    public Enemy enemy = null!;

    /// <summary>The muzzle the shots leave from.</summary>
    public Shooter shooter = null!;

    /// <summary>Charge (seconds of game time × difficulty) before a burst.</summary>
    public float shootReadyTime = 0.7f;

    /// <summary>Seconds of game time between the shots of a burst.</summary>
    public float rapidInterval = 0.05f;

    private float time;
    private int shooted;
    private bool beforeFound;

    protected override void Update()
    {
        if (enemy.found)
        {
            if (!beforeFound)
            {
                shooted = 0;
                time = shootReadyTime * 0.3f;
            }
            time += GameManager.deltaTime * GameManager.difficulty;
            // The interval is scaled like the clock, so the spacing within a burst stays rapidInterval seconds.
            if (time > shootReadyTime + rapidInterval * GameManager.difficulty)
            {
                EnemyKind.ShotAtPlayer(shooter, Entity);
                enemy.animator?.SetTrigger("Shot");
                shooted++;
                if (shooted < BurstLength) time = shootReadyTime;
                else
                {
                    time = 0;
                    shooted = 0;
                }
            }
        }
        else time = 0; // shooted waits for the next sighting to start again
        enemy.shotTimeRatio = time / shootReadyTime;
        beforeFound = enemy.found;
    }

    public void Validate(ValidationContext ctx)
    {
        EnemyKind.RequireParts(ctx, nameof(RapidShotEnemy), enemy, shooter);
        EnemyKind.RequireReadyTime(ctx, nameof(RapidShotEnemy), shootReadyTime);
    }
}
