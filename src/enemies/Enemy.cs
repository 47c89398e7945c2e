using System.Numerics;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Content;
using Catchfire.Platform.Physics;
using Catchfire.Players;
using Catchfire.Progress;
using Catchfire.Stage;

namespace Catchfire.Enemies;

/// <summary>
/// What every enemy shares: hit points, the money it pays per hit taken, looking for the player
/// along a line of sight, taking shots and dying with its effects. How it moves and fires is up to
/// a second behaviour beside it, which reads <see cref="found"/> and writes <see cref="shotTimeRatio"/>.
/// </summary>
public sealed class Enemy : Behaviour, IReceivableShot, ITargetable, IContentValidation
{
    /// <summary>Every live enemy, in order of creation.</summary>
    public static readonly Registry<Enemy> enemies = new();

    public float maxHp;
    public float hp = 1;
    public float hpRatio = 1;

    /// <summary>Money paid per hit taken; the content's value is scaled by the rank's money factor on creation.</summary>
    public float money;

    /// <summary>Length of the line of sight; zero or less never looks for the player.</summary>
    public float findDistance;
    public LayerMask findLayer;
    public bool found;
    public TargetLine? targetLine;
    public DestroyedEnemyEffect? destroyEffectPref;
    public DestroyEnemySound? destroySoundEffectPref;
    public Entity? coinEffectPref;
    public Entity? canonHead;
    public Entity? bodyVisual;
    public Entity? headVisual;
    public Animator? animator;
    public Rigidbody2D? rigidbody2D;

    /// <summary>How far the next shot is charged, 0 to 1 (a little above 1 within a burst).</summary>
    public float shotTimeRatio;
    public ShotInfo? lastReceiveShotInfo;

    private bool dead;

    protected override void Awake()
    {
        enemies.Add(this);
        maxHp = hp;
        hpRatio = maxHp > 0 ? hp / maxHp : 0;
        animator?.SetFloat("hpRatio", hpRatio);
        money *= Udemae.CurrentMoneyCoefficient;
    }

    protected override void OnDestroy() => enemies.Remove(this);

    protected override void Update()
    {
        animator?.SetFloat("shotTimeRatio", shotTimeRatio);
        if (findDistance <= 0) return;

        var from = new Vector2(Entity.Position.X, Entity.Position.Y);
        var inSight = false;
        RaycastHit2D hit = default;
        if (Player.instance is { } player)
        {
            var to = new Vector2(player.Entity.Position.X, player.Entity.Position.Y);
            hit = World.Physics.Raycast(from, to - from, findDistance, findLayer);
            inSight = hit.collider is { } seen && seen.AttachedRigidbody is { } body && body.Entity.Tag == "Player"
                && seen.Entity.GetComponent<Player>() is { hide: false };
        }

        if (inSight)
        {
            if (!found)
            {
                animator?.SetBool("find", true);
                CompositeAudios.instance?.findAudio?.Play();
                if (targetLine is not null) targetLine.target = hit.collider!.Entity;
            }
            found = true;
            if (canonHead is not null) canonHead.Right = new Vector3(hit.point - from, 0);
        }
        else
        {
            if (found)
            {
                animator?.SetBool("find", false);
                if (targetLine is not null) targetLine.target = null;
            }
            found = false;
        }
    }

    /// <summary>Takes a hit: loses hit points, pays its money (and drops a coin when it pays anything), and dies at zero.</summary>
    public void ReceiveShot(ShotInfo info)
    {
        lastReceiveShotInfo = info;
        animator?.SetTrigger("Damage");
        hp -= info.power;
        hpRatio = maxHp > 0 ? hp / maxHp : 0;
        animator?.SetFloat("hpRatio", hpRatio);
        Wallet.instance?.AddTmpMoney(money);
        if (money > 0 && coinEffectPref is not null)
        {
            var offset = new Vector3(World.Random.Range(-16, 16), World.Random.Range(-16, 16), 0);
            Copy(coinEffectPref, Entity.Position + offset, Quaternion.Identity);
        }
        if (hp <= 0) Death();
    }

    public float GetHpRatio() => hpRatio;

    /// <summary>Dies once: a brief hit stop, a camera shake, two flying pieces and two sounds.</summary>
    public void Death()
    {
        // A second fatal hit in the same frame (the enemy stays until the frame ends) must not die again.
        if (dead) return;
        dead = true;
        HitStopper.HitStop(0.05f);
        if (FollowCamera.instance is { } cam) cam.shake = 0.1f;
        var p = Entity.Position;
        FlyPiece(bodyVisual, p);
        FlyPiece(headVisual, p);
        if (destroySoundEffectPref is not null)
            for (var i = 0; i < 2; i++)
                Copy(destroySoundEffectPref.Entity, p, Rotations.AboutZ(World.Random.Range(0f, 360f)));
        Destroy(Entity);
    }

    private void FlyPiece(Entity? visual, Vector3 at)
    {
        if (destroyEffectPref is null) return;
        var piece = Copy(destroyEffectPref.Entity, at, Quaternion.Identity).GetComponent<DestroyedEnemyEffect>()!;
        if (visual is not null) piece.CopyVisual(visual);
        piece.CalcFlyDirection();
    }

    /// <summary>Destroys every live enemy (at the end of the frame).</summary>
    public static void DestroyAllEnemies()
    {
        foreach (var e in enemies) e.World.Destroy(e.Entity);
    }

    public void Validate(ValidationContext ctx)
    {
        if (!(hp > 0)) ctx.Error(nameof(hp), $"an enemy starts with more than 0 hit points, found {hp}");
    }
}
