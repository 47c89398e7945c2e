using System.Numerics;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Animation;

namespace Catchfire.Enemies;

/// <summary>A flying piece of a dead enemy: a copy of its body or head that spins and falls.</summary>
public sealed class DestroyedEnemyEffect : Behaviour
{
    public Entity visual = null!;
    public Mover mover = null!;
    public Vector2 flySpeed;
    public float defaultYSpeed;
    public Animator? animator;

    /// <summary>Copies an enemy's picture under the piece's visual as "Sprite", for its animation to drive.</summary>
    public void CopyVisual(Entity copyTarget)
    {
        var copy = Copy(copyTarget, visual);
        copy.Name = "Sprite";
        copy.LocalPosition = Vector3.Zero;
        copy.LocalScale = Vector3.One;
        animator?.Rebind();
    }

    /// <summary>Launches the piece to either side, always upward.</summary>
    public void CalcFlyDirection()
    {
        var a = World.Random.Range(0f, 360f) * MathF.PI / 180f;
        mover.velocity = new Vector2(MathF.Cos(a) * flySpeed.X, MathF.Abs(MathF.Sin(a)) * flySpeed.Y + defaultYSpeed);
    }

    protected override void Update()
    {
        if (animator is null) return;
        var vx = mover.velocity.X;
        // A piece flying straight up spins the positive way.
        var s = vx < 0 ? -1 : 1;
        animator.SetFloat("rotationTimeScale", vx * 0.001f + s * 0.1f);
        animator.SetFloat("timeScale", GameManager.timeScale);
    }
}
