using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Content;

namespace Catchfire.Enemies;

/// <summary>
/// An enemy that charges while it sees the player and fires one aimed shot each time the charge is
/// full. A fresh sighting starts the charge at 30 %; losing sight drops it. The charge runs on game
/// time × difficulty and shows through <see cref="Enemy.shotTimeRatio"/>.
/// </summary>
public sealed class NormalEnemy : Behaviour, IContentValidation
{
    /// <summary>The enemy beside this behaviour, whose sight it reads.</summary>
    public Enemy enemy = null!;

    /// <summary>The muzzle the shots leave from.</summary>
    public Shooter shooter = null!;

    /// <summary>Charge (seconds of game time × difficulty) needed for one shot.</summary>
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
                EnemyKind.ShotAtPlayer(shooter, Entity);
                enemy.animator?.SetTrigger("Shot");
                time = 0;
            }
        }
        else time = 0;
        enemy.shotTimeRatio = time / shootReadyTime;
        beforeFound = enemy.found;
    }

    public void Validate(ValidationContext ctx)
    {
        EnemyKind.RequireParts(ctx, nameof(NormalEnemy), enemy, shooter);
        EnemyKind.RequireReadyTime(ctx, nameof(NormalEnemy), shootReadyTime);
    }
}
