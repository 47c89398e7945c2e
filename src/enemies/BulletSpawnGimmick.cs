using System.Numerics;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Players;

namespace Catchfire.Enemies;

/// <summary>
/// Keeps one bullet in play at a fixed place: once the last copy is gone and
/// <see cref="bulletSpawnInterval"/> seconds of game time have passed, it places a new copy of
/// <see cref="bulletPref"/> here, unless the player stands within 24 units. The copy is not
/// started: it moves only as its template says, so a template without a direction waits in place
/// to be caught.
/// </summary>
public sealed class BulletSpawnGimmick : Behaviour
{
    /// <summary>The player must be farther than this for a copy to be made.</summary>
    public const float KeepAway = 24;

    public Bullet? bulletPref;

    /// <summary>Seconds of game time between a copy disappearing and the next one.</summary>
    public float bulletSpawnInterval = 1;

    private Bullet? bulletInstance;

    // Starts high, so the first copy comes in the first frame the player is far enough.
    private float time = 999;

    /// <summary>The copy made last, or null.</summary>
    public Bullet? BulletInstance => bulletInstance;

    protected override void Update()
    {
        if (!SceneObject.Exists(bulletInstance)) time += GameManager.deltaTime;
        if (time <= bulletSpawnInterval || bulletPref is null) return;
        if (Player.instance is { } player && Vector2.Distance(Flat(player.Position), Flat(Position)) <= KeepAway) return;
        var copy = Copy(bulletPref.Entity);
        copy.Position = Position;
        bulletInstance = copy.GetComponent<Bullet>();
        time = 0;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
