using System.Numerics;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Content;

namespace Catchfire.Enemies;

/// <summary>
/// An enemy that streams bullets toward a marker entity, seen or not: one on the first frame after
/// every tenth of a second of game time. Unlike the other kinds its clock ignores the difficulty.
/// Moving the marker (by animation, say) sweeps the stream; the cannon follows the marker's offset
/// from its parent.
/// </summary>
public sealed class TrueRapidEnemy : Behaviour, IContentValidation
{
    private const float Interval = 0.1f;

    /// <summary>The enemy beside this behaviour; its cannon follows the marker.</summary>
    public Enemy enemy = null!;

    /// <summary>The muzzle the shots leave from.</summary>
    public Shooter shooter = null!;

    /// <summary>The marker: its local position turns the cannon, its world position sets the direction of fire.</summary>
    public Entity shotDirectionObject = null!;

    private float time;

    protected override void Update()
    {
        var offset = shotDirectionObject.LocalPosition;
        if (enemy.canonHead is not null) enemy.canonHead.Right = new Vector3(offset.X, offset.Y, 0);
        time += GameManager.deltaTime;
        if (time <= Interval) return;
        var d = shotDirectionObject.Position - Entity.Position;
        shooter.Shot(new Vector2(d.X, d.Y));
        time = 0;
        enemy.animator?.SetTrigger("Shot");
    }

    public void Validate(ValidationContext ctx)
    {
        EnemyKind.RequireParts(ctx, nameof(TrueRapidEnemy), enemy, shooter);
        if (shotDirectionObject is null)
            ctx.Error(nameof(shotDirectionObject), "TrueRapidEnemy needs a marker to fire toward ('shotDirectionObject' is not set)");
    }
}
