using System.Numerics;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Physics;
using Catchfire.Players;

namespace Catchfire.Enemies;

/// <summary>
/// An enemy that walks straight at the player while it sees them and stands still the moment it
/// does not. Its speed follows the game's time scale, so a hit stop holds it too.
/// </summary>
public sealed class NearMoveEnemy : Behaviour, IContentValidation
{
    /// <summary>The body that walks.</summary>
    public Rigidbody2D rigidbody2D = null!;

    /// <summary>The enemy beside this behaviour, whose sight it reads.</summary>
    public Enemy enemy = null!;

    /// <summary>Walking speed in world units per second of game time.</summary>
    public float speed;

    protected override void Update()
    {
        if (enemy.found && Player.instance is { } p)
        {
            // Normalised in 3D, as the positions are; standing on the player gives no direction
            // rather than a division by zero.
            var d = p.Entity.Position - Entity.Position;
            var length = d.Length();
            var dir = length > 1e-5f ? d / length : Vector3.Zero;
            rigidbody2D.velocity = new Vector2(dir.X, dir.Y) * (speed * GameManager.timeScale);
        }
        else rigidbody2D.velocity = Vector2.Zero;
    }

    public void Validate(ValidationContext ctx)
    {
        EnemyKind.RequireParts(ctx, nameof(NearMoveEnemy), enemy, null, needsShooter: false);
        if (rigidbody2D is null) ctx.Error(nameof(rigidbody2D), "NearMoveEnemy needs the body it walks with ('rigidbody2D' is not set)");
    }
}
