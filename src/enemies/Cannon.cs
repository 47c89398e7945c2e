using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Input;

namespace Catchfire.Enemies;

/// <summary>
/// A cannon aimed with the mouse. A press of the primary button fires an instant shot: a circle of
/// radius 16 swept from the muzzle along the barrel without a length limit, hitting the first
/// thing on <see cref="layerMask"/> (an <see cref="IReceivableShot"/> takes a <see cref="ShotInfo"/>
/// of <see cref="power"/>). After a shot the cannon spins, slowing to <see cref="minSpeed"/>, for
/// <see cref="canSpecifyAimTime"/> seconds, then follows the pointer again. It runs on real frame
/// time and reads the mouse directly, not through the player's controller.
/// </summary>
public sealed class Cannon : Behaviour
{
    /// <summary>The radius of the swept shot.</summary>
    public const float ShotRadius = 16;

    /// <summary>Template of the visible shot line, copied at the cannon for each shot.</summary>
    public Entity? line;
    public Entity? muzzle;
    public float power;

    /// <summary>Spin speed in degrees per second a shot gives the cannon.</summary>
    public float rotatePower;

    /// <summary>Current spin speed in degrees per second.</summary>
    public float rotateSpeed;

    /// <summary>Degrees per second by which the spin slows each second.</summary>
    public float rotateDeceleration;

    /// <summary>The spin never slows below this (a negative value lets it reverse).</summary>
    public float minSpeed;

    /// <summary>Seconds after a shot during which the cannon spins instead of aiming.</summary>
    public float canSpecifyAimTime;
    public LayerMask layerMask;
    public Animator? animator;

    private float timeCountAfterShot;

    /// <summary>Real seconds since the last shot.</summary>
    public float TimeCountAfterShot => timeCountAfterShot;

    protected override void Update()
    {
        var t = World.Time.DeltaTime;
        timeCountAfterShot += t;
        var input = World.Input;
        if (input.GetMouseButtonDown(MouseButton.Left)) Shot();

        if (timeCountAfterShot < canSpecifyAimTime)
        {
            rotateSpeed = MathF.Max(rotateSpeed - rotateDeceleration * t, minSpeed);
            Entity.Rotation *= Rotations.AboutZ(rotateSpeed * t);
            return;
        }
        if (World.MainCamera is not { } camera) return;
        var target = camera.ScreenToWorld(input.Pointer, input.ScreenWidth, input.ScreenHeight) with { Z = 0 };
        var aim = target - Position;
        // A pointer right on the cannon gives no direction: the aim stays.
        if (aim.LengthSquared() > 1e-12f) Entity.Right = aim;
    }

    /// <summary>Fires one shot along the barrel and starts the spin.</summary>
    public void Shot()
    {
        animator?.SetTrigger("Shot");
        var theta = Entity.EulerAngles.Z * Rotations.Deg2Rad;
        var d = new Vector2(MathF.Cos(theta), MathF.Sin(theta));
        var from = (muzzle ?? Entity).Position;
        var hit = World.Physics.CircleCast(new Vector2(from.X, from.Y), ShotRadius, d, float.PositiveInfinity, layerMask);
        if (line is not null) Copy(line, Position, Entity.Rotation);
        if (hit.collider?.Entity.GetComponent<IReceivableShot>() is { } target) target.ReceiveShot(new ShotInfo { power = power });
        timeCountAfterShot = 0;
        rotateSpeed = rotatePower;
    }
}
