using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Players;

namespace Catchfire.Enemies;

/// <summary>What the enemy kinds share: aiming at the player and the checks on their content.</summary>
internal static class EnemyKind
{
    /// <summary>Fires along the line from an entity to the player; nothing when there is no player.</summary>
    public static void ShotAtPlayer(Shooter shooter, Entity from)
    {
        if (Player.instance is not { } p) return;
        var d = p.Entity.Position - from.Position;
        shooter.Shot(new Vector2(d.X, d.Y));
    }

    /// <summary>A kind cannot work without the enemy beside it; the firing kinds need their muzzle too.</summary>
    public static void RequireParts(ValidationContext ctx, string kind, Enemy? enemy, Shooter? shooter, bool needsShooter = true)
    {
        if (enemy is null) ctx.Error("enemy", $"{kind} needs the Enemy it works for ('enemy' is not set)");
        if (needsShooter && shooter is null) ctx.Error("shooter", $"{kind} needs the Shooter it fires through ('shooter' is not set)");
    }

    /// <summary>A charge time divides the charge into the shown ratio, so it must be above 0.</summary>
    public static void RequireReadyTime(ValidationContext ctx, string kind, float shootReadyTime)
    {
        if (!(shootReadyTime > 0)) ctx.Error("shootReadyTime", $"{kind}.shootReadyTime must be more than 0, found {shootReadyTime}");
    }
}
