using System.Numerics;
using Catchfire.Enemies;
using Catchfire.Flow;
using Catchfire.Input;
using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Physics;
using Catchfire.Progress;

namespace Catchfire.Players;

/// <summary>
/// The player character. Each frame it reads its controller, picks and uses the nearest
/// interactive, takes its body form from the bullets it carries and its walking speed from that
/// form and the move upgrade, hands the upgrade timings to the gun, walks, readies the gun on a
/// fresh press of space, aims the gun at the target marker and drives its body animation. It has
/// no hit points: a bullet that touches it while the gun is readied ends the run.
/// </summary>
public sealed class Player : Behaviour
{
    public static Player? instance;

    public Controller controller = null!;
    public SmoothPhysics smoothPhysics = null!;
    public Rigidbody2D? rigidbody2D;

    /// <summary>The catch area: active exactly when the gun is not readied and the tutorial allows it.</summary>
    public Entity? touchCollider;
    public BulletGauge bulletGauge = null!;

    /// <summary>Walking speed in units per second of game time; recomputed every frame.</summary>
    public float moveSpeed;
    public PeaceMaker peaceMaker = null!;
    public Animator? animator;
    public Animator? handAnimator;
    public Animator? touchColliderAnimator;
    public Entity? bulletCatchEffectPref;
    public Entity? bulletReflectEffectPref;

    /// <summary>True from the moment the gun is readied until the player's next frame; enemies do not spot a hidden player.</summary>
    public bool hide;

    /// <summary>Reflect every touching bullet, whatever the gun's state (the clear sequence sets it).</summary>
    public bool trueReflect;

    private SavePoint? latestSavePoint;
    private Interactive? beforeInteractive;
    private int lrDir;
    private int form;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        // 1. The nearest interactive in reach is the selected one; a fresh press uses it.
        var interactive = SearchInteractive();
        if (interactive != beforeInteractive)
        {
            if (SceneObject.Exists(beforeInteractive)) beforeInteractive!.Deselect();
            interactive?.Select();
            beforeInteractive = interactive;
        }
        if (interactive is not null && controller.GetButtonDown(Controller.ButtonName.space)) interactive.Interact();

        // 2. Walking speed from last frame's form and the move upgrade.
        var a = (float)(PlayerReinforcement.movePower * 30 + 250);
        switch (form)
        {
            case 1: moveSpeed = MathF.Max(10, a); break;
            case 2: moveSpeed = MathF.Max(10, a * 0.6f); break;
            case 3: moveSpeed = MathF.Max(10, a * 0.21f); break;
        }

        // 3. The gun's timings follow the upgrades.
        peaceMaker.shotInterval = MathF.Pow(0.85f, PlayerReinforcement.rapidPower) * 0.08f;
        peaceMaker.baseReloadTime = MathF.Pow(0.9f, PlayerReinforcement.reloadPower) * 0.3f;

        // 4. The catch area.
        touchCollider?.SetActive(peaceMaker.state != PeaceMaker.State.ready && GameManager.finishedTutorial >= 2);

        // 5. Body form from the bullets carried.
        var n = peaceMaker.haveBullets + peaceMaker.shootingBullets;
        form = Math.Clamp(n / bulletGauge.columnLength + 1, 1, 3);

        // 6. Walk.
        var axis = controller.GetAxis(Controller.AxisName.lsAxis);
        Move(axis);

        // 7. A fresh press readies the gun (which hides the player again).
        hide = false;
        if (controller.GetButtonDown(Controller.ButtonName.space)) peaceMaker.Use();

        // 8. Aim at the marker, unless it is parked (no target).
        if (SceneObject.Exists(peaceMaker.targetMarker) && peaceMaker.targetMarker!.Position.Z > -11)
        {
            var m = peaceMaker.targetMarker.Position;
            var p = Entity.Position;
            peaceMaker.SetDirection(new Vector2(m.X - p.X, m.Y - p.Y), lrDir);
        }

        // 9. Body animation.
        if (animator is not null)
        {
            var shown = GetCalcedForm();
            // With a fixed body shape the walk cycle still follows the real speed.
            var pace = shown switch
            {
                1 => MathF.Pow(moveSpeed / a, 0.3f),
                2 => MathF.Pow(moveSpeed / (a * 0.6f), 0.3f),
                3 => MathF.Pow(moveSpeed / (a * 0.21f), 0.3f),
                _ => 1f,
            };
            animator.SetFloat("timeScale", pace * GameManager.timeScale);
            var moving = axis.LengthSquared() >= 9.9999994e-11f;
            animator.SetBool("moving", moving);
            if (moving) animator.SetFloat("xMove", axis.X);
            animator.SetInteger("form", shown);
            animator.SetBool("shooting", peaceMaker.state == PeaceMaker.State.shooting);
            animator.SetBool("readyShooting", peaceMaker.state == PeaceMaker.State.ready);
        }
    }

    private void Move(Vector2 input)
    {
        if (input.X < 0) lrDir = -1;
        else if (input.X > 0) lrDir = 1;
        var step = moveSpeed * GameManager.deltaTime;
        smoothPhysics.Move(input * step);
    }

    /// <summary>The form shown: a fixed body shape when one is chosen, else the form from the bullets.</summary>
    public int GetCalcedForm() => PlayerReinforcement.fixBodyShapeNum > 0 ? PlayerReinforcement.fixBodyShapeNum : form;

    /// <summary>Moves the player 240 units to the left and empties the gun.</summary>
    public void ReturnToLeft()
    {
        Entity.Position -= new Vector3(240, 0, 0);
        peaceMaker.ResetBullet();
    }

    /// <summary>Back to the last save point passed, emptying the gun; without one nothing happens.</summary>
    public void ReturnToSavePoint()
    {
        if (!SceneObject.Exists(latestSavePoint)) return;
        Entity.Position = latestSavePoint!.Entity.Position;
        peaceMaker.ResetBullet();
    }

    public void UpdateSavePoint(SavePoint savePoint) => latestSavePoint = savePoint;

    private Interactive? SearchInteractive()
    {
        Interactive? best = null;
        var nearest = 9999999f;
        var p = Entity.Position;
        foreach (var i in Interactive.interactives)
        {
            if (!i.Entity.ActiveInHierarchy) continue;
            var at = SceneObject.Exists(i.interactTarget) ? i.interactTarget!.Position : i.Entity.Position;
            var d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(at.X, at.Y));
            if (d < nearest && d < i.interactDistance)
            {
                best = i;
                nearest = d;
            }
        }
        return best;
    }

    /// <summary>
    /// A bullet touches the player: reflected while the gun shoots (or always, with trueReflect),
    /// fatal while it is readied, caught while it is idle. True means caught: the caller removes it.
    /// </summary>
    public bool ReceiveBullet(Bullet bullet)
    {
        var p = bullet.Entity.Position;
        if (peaceMaker.state == PeaceMaker.State.shooting || trueReflect)
        {
            touchColliderAnimator?.SetTrigger("Touch");
            bullet.Reflect();
            if (bulletReflectEffectPref is not null) Copy(bulletReflectEffectPref, p, Quaternion.Identity);
            return false;
        }
        if (peaceMaker.state == PeaceMaker.State.ready)
        {
            Damage();
            World.Log.Log("receivedDamage");
            return false;
        }
        touchColliderAnimator?.SetTrigger("Touch");
        peaceMaker.AddBullet();
        World.Log.Log("addedBullet");
        if (bulletCatchEffectPref is not null) Copy(bulletCatchEffectPref, p, Quaternion.Identity);
        if (handAnimator is not null)
        {
            handAnimator.SetTrigger("Catch");
            var hand = handAnimator.Entity;
            hand.Right = p - Entity.Position;
            var e = hand.LocalEulerAngles;
            // Reaching to the left, the hand turns upside down about its arm so its picture stays upright.
            hand.LocalEulerAngles = hand.Right.X < 0 ? new Vector3(180, e.Y, -e.Z) : new Vector3(0, e.Y, e.Z);
        }
        return true;
    }

    /// <summary>One touch is fatal: starts the game-over sequence, which ignores repeats.</summary>
    public void Damage() => GameOverSequence.instance?.Play();
}
