using Catchfire.Platform;
using Catchfire.Platform.Animation;

namespace Catchfire.Demo;

/// <summary>
/// Walks its entity back and forth along x around where it started, resting at each end, and
/// tells its animator whether it is walking (bool "moving"). It faces the way it walks by a half
/// turn about y, which mirrors its sprites.
/// </summary>
public sealed class Pacer : Behaviour
{
    public Animator? animator;
    public float speed = 40;

    /// <summary>How far either side of the start it walks.</summary>
    public float range = 80;

    /// <summary>Seconds of rest at each end.</summary>
    public float rest = 1;

    private float originX;
    private float direction = 1;
    private float resting;

    protected override void Start() => originX = Entity.LocalPosition.X;

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (resting > 0)
        {
            resting -= dt;
            animator?.SetBool("moving", false);
            return;
        }
        var p = Entity.LocalPosition;
        p.X += direction * speed * dt;
        if (MathF.Abs(p.X - originX) >= range)
        {
            p.X = originX + direction * range;
            direction = -direction;
            resting = rest;
        }
        Entity.LocalPosition = p;
        Entity.LocalEulerAngles = new System.Numerics.Vector3(0, direction < 0 ? 180 : 0, 0);
        animator?.SetBool("moving", resting <= 0);
    }
}
