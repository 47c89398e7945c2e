using System.Numerics;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Rendering;

namespace Catchfire.Players;

/// <summary>
/// One shot of the gun drawn as an instant beam from the muzzle through the target, with a tip
/// and a hit effect at its end. The strokes draw in the shot entity's own space.
/// </summary>
public sealed class PlayerShot : Behaviour
{
    public LineRenderer lineRenderer = null!;
    public LineRenderer lineRenderer2 = null!;
    public Entity tip = null!;
    public Animator? animator;
    public Entity? hitEffect;

    /// <summary>How far the beam reaches past the target point.</summary>
    public float kuikomi;

    protected override void Update()
    {
        SetTipPosition();
        animator?.SetFloat("timeScale", GameManager.timeScale);
    }

    /// <summary>Places the beam from one point to another (plus the overshoot) and leaves the hit effect at its tip.</summary>
    public void DisplayShot(Vector2 from, Vector2 to)
    {
        var z = Entity.Position.Z;
        Entity.Position = new Vector3(from, z);
        var dx = to.X - from.X;
        var dy = to.Y - from.Y;
        var length = MathF.Sqrt(dx * dx + dy * dy + z * z);
        Entity.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(dy, dx));
        // Both strokes alike, without an array for them, so a hit allocates nothing.
        Stroke(lineRenderer, length + kuikomi);
        Stroke(lineRenderer2, length + kuikomi);
        SetTipPosition();
        if (hitEffect is not null)
            Copy(hitEffect, tip.Position, Rotations.AboutZ(World.Random.Range(0, 360)));
    }

    private static void Stroke(LineRenderer line, float length)
    {
        line.SetPosition(0, Vector3.Zero);
        line.SetPosition(1, new Vector3(length, 0, 0));
    }

    private void SetTipPosition() => tip.LocalPosition = lineRenderer.GetPosition(1);
}
