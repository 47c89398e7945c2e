using System.Numerics;
using Catchfire.Enemies;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Rendering;

namespace Catchfire.Players;

/// <summary>
/// The player's gun. It has no ammunition of its own: caught bullets are stored in it. A press
/// readies it (<see cref="Use"/>); after the ready time it fires every stored bullet, one per shot
/// interval, as an instant hit on the nearest enemy in range that no wall hides, then returns to
/// idle. Every frame it marks its current target and draws a line to it.
/// </summary>
public sealed class PeaceMaker : Behaviour
{
    public enum State { idle = 0, ready = 1, shooting = 2 }

    public static PeaceMaker? instance;

    /// <summary>The beam template copied once per shot.</summary>
    public PlayerShot? shotPref;

    /// <summary>Radius of the wall test between the gun and a target.</summary>
    public float shotRadius = 4;
    public Entity? targetMarker;
    public LineRenderer? targetLine;
    public Entity? firePosition;

    /// <summary>Seconds of game time between shots (the player overwrites it every frame from the upgrades).</summary>
    public float shotInterval = 0.07f;
    public Animator? gunAnimator;

    /// <summary>Recoil: how far each shot moves the player along the shot direction.</summary>
    public float handou;
    public int maxBullets = 9999;

    /// <summary>Seconds of game time the gun stays ready before it fires (the player overwrites it every frame).</summary>
    public float baseReloadTime = 0.5f;
    public float range = 400;

    /// <summary>Targets nearer than this are taken without the wall test.</summary>
    public float ignoreWallRange = 16;
    public LayerMask wallLayerMask;

    public int haveBullets { get; private set; }
    public int shootingBullets { get; private set; }
    public State state { get; private set; } = State.idle;
    private float stateTime;
    private readonly List<TargetInfo> candidates = new();

    /// <summary>Where the marker waits when there is no target; the player knows it by its depth.</summary>
    public static readonly Vector3 MarkerParking = new(-111, -111, -111);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        var target = SearchMostNearTarget(SearchCanTargetingTargetables());
        var g = Entity.Position;
        if (target is { } t)
        {
            var at = new Vector3(t.gameObject.Position.X, t.gameObject.Position.Y, g.Z);
            if (targetMarker is not null) targetMarker.Position = at;
            targetLine?.SetPosition(0, g);
            targetLine?.SetPosition(1, at);
        }
        else
        {
            if (targetMarker is not null) targetMarker.Position = MarkerParking;
            targetLine?.SetPosition(0, g);
            targetLine?.SetPosition(1, g);
        }

        stateTime += GameManager.deltaTime;
        if (state == State.shooting)
        {
            if (stateTime > shotInterval && shootingBullets >= 1 && target is { } aim)
            {
                Shot(aim);
                shootingBullets--;
                stateTime = 0;
            }
            else if (stateTime > shotInterval && shootingBullets <= 0)
            {
                ChangeState(State.idle);
                gunAnimator?.SetBool("ready", false);
            }
        }
        else if (state == State.ready && stateTime > baseReloadTime)
            ShootingMode();
    }

    /// <summary>Readies the gun when it is idle and holds at least one bullet; otherwise nothing.</summary>
    public void Use()
    {
        if (state != State.idle || haveBullets < 1) return;
        ReadyMode();
        if (Player.instance is { } p) p.hide = true;
    }

    private void ReadyMode()
    {
        ChangeState(State.ready);
        if (Player.instance is { } p)
        {
            p.touchCollider?.SetActive(false);
            p.touchColliderAnimator?.SetBool("active", false);
            p.hide = true;
        }
        // The ready animation is made for 0.3 seconds, so it is stretched to the ready time.
        gunAnimator?.SetFloat("shotReadySpeedRatio", 0.3f / baseReloadTime);
        gunAnimator?.SetBool("ready", true);
    }

    public void ShootingMode()
    {
        ChangeState(State.shooting);
        shootingBullets = haveBullets;
        haveBullets = 0;
        Player.instance?.touchColliderAnimator?.SetBool("active", true);
    }

    private void ChangeState(State next)
    {
        state = next;
        stateTime = 0;
    }

    /// <summary>Stores a caught bullet. Ready: refused. Shooting: accepted but not stored. Idle: stored unless full.</summary>
    public bool AddBullet()
    {
        switch (state)
        {
            case State.ready: return false;
            case State.shooting: return true;
            default:
                if (haveBullets >= maxBullets) return false;
                haveBullets++;
                return true;
        }
    }

    /// <summary>Sets the volley's count while shooting, the stored count otherwise.</summary>
    public void SetBulletDirect(int setNum)
    {
        if (state == State.shooting) shootingBullets = setNum;
        else haveBullets = setNum;
    }

    public void ResetBullet()
    {
        haveBullets = 0;
        shootingBullets = 0;
    }

    public int GetSumBullets() => haveBullets + shootingBullets;

    /// <summary>Aims the gun; facing left it is flipped upside down about its aim so its picture stays upright.</summary>
    public void SetDirection(Vector2 direction, int lrDir)
    {
        if (gunAnimator is null) return;
        var gun = gunAnimator.Entity;
        gun.Right = new Vector3(direction, 0);
        var e = gun.LocalEulerAngles;
        gun.LocalEulerAngles = lrDir == -1 ? new Vector3(180, e.Y, -e.Z) : new Vector3(0, e.Y, e.Z);
    }

    /// <summary>
    /// Every enemy that can be shot now: near ones without a wall test, the rest within range and
    /// not behind a wall. The gun searches every frame, so the list is its own, refilled by each call.
    /// </summary>
    public List<TargetInfo> SearchCanTargetingTargetables()
    {
        var list = candidates;
        list.Clear();
        var g = Entity.Position;
        var from = new Vector2(g.X, g.Y);
        foreach (var enemy in Enemy.enemies)
        {
            var p = enemy.Entity.Position;
            var d = new Vector2(p.X, p.Y) - from;
            var dist = d.Length();
            if (dist < ignoreWallRange)
                list.Add(new TargetInfo(enemy.Entity, enemy, dist, MathF.Atan2(d.Y, d.X)));
            else if (dist < range && !World.Physics.CircleCast(from, shotRadius, d, dist, wallLayerMask))
                list.Add(new TargetInfo(enemy.Entity, enemy, dist, MathF.Atan2(d.Y, d.X)));
        }
        return list;
    }

    /// <summary>The nearest candidate; of equal distances the earlier one. None for an empty list.</summary>
    public TargetInfo? SearchMostNearTarget(List<TargetInfo> targets)
    {
        TargetInfo? best = null;
        foreach (var t in targets)
            if (best is not { } b || t.distance < b.distance) best = t;
        return best;
    }

    /// <summary>One instant hit: recoil, the beam and the hit itself.</summary>
    public void Shot(TargetInfo target)
    {
        if (Player.instance is { rigidbody2D: { } body } player)
        {
            var p = player.Entity.Position;
            body.MovePosition(new Vector2(p.X, p.Y) + handou * target.direction);
        }
        World.Log.Log("shot");
        var shot = shotPref is null ? null : Copy(shotPref.Entity);
        if (target.targetable is IReceivableShot receiver)
        {
            receiver.ReceiveShot(new ShotInfo { power = 1, shotDirection = target.direction });
            if (shot?.GetComponent<PlayerShot>() is { } beam)
            {
                var h = receiver.GetHpRatio();
                // Past the target while it is nearly dead, short of it while it is still healthy.
                beam.kuikomi = beam.kuikomi * (1 - 2 * h) - 0.25f * beam.kuikomi;
                var g = Entity.Position;
                var muzzle = firePosition?.Position ?? g;
                beam.DisplayShot(new Vector2(muzzle.X, muzzle.Y), new Vector2(g.X, g.Y) + target.direction * target.distance);
            }
        }
        gunAnimator?.SetTrigger("Shot");
    }
}
