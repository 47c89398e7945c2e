using System.Numerics;
using System.Runtime.CompilerServices;
using Catchfire.Platform.Content;

namespace Catchfire.Platform.Physics;

/// <summary>
/// A circle. Its world radius is <see cref="radius"/> times the larger of the entity's world x and
/// y scale, so a circle stays a circle under any scale.
/// </summary>
public sealed class CircleCollider2D : Collider2D, IContentValidation
{
    /// <summary>Radius in the entity's local units, 0 or more.</summary>
    public float radius = 0.5f;

    internal override void BuildShape(in Frame2 f, ref Proxy p) => Build(f, ref p);

    // Called directly by the step for its most common shape, without the virtual call.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Build(in Frame2 f, ref Proxy p)
    {
        if (!(radius >= 0) || float.IsPositiveInfinity(radius)) throw BadSize("radius", radius.ToString());
        var c = offset == Vector2.Zero ? f.origin : f.Point(offset);
        var r = f.plain ? radius : Scaled(f);
        p.SetCircle(c, r);
    }

    private float Scaled(in Frame2 f)
    {
        var s = MathF.Max(f.x.LengthSquared(), f.y.LengthSquared());
        return s == 1f ? radius : radius * MathF.Sqrt(s);
    }

    void IContentValidation.Validate(ValidationContext ctx)
    {
        if (radius < 0) ctx.Error(nameof(radius), $"CircleCollider2D.radius must be 0 or more, found {radius}");
    }
}
