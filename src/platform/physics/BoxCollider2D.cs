using System.Numerics;
using Catchfire.Platform.Content;

namespace Catchfire.Platform.Physics;

/// <summary>
/// A rectangle turned with its entity (about z, plus its own <see cref="angle"/>). Its world size
/// is <see cref="size"/> scaled by the entity's world scale along the box's own axes; under a
/// non-uniform scale the turned box is kept a rectangle along its x axis.
/// </summary>
public sealed class BoxCollider2D : Collider2D, IContentValidation
{
    /// <summary>Width and height in the entity's local units, each 0 or more.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Turn of the box about its centre within the entity, in degrees counter-clockwise.</summary>
    public float angle;

    internal override void BuildShape(in Frame2 f, ref Proxy p)
    {
        if (!(size.X >= 0) || !(size.Y >= 0) || float.IsPositiveInfinity(size.X) || float.IsPositiveInfinity(size.Y))
            throw BadSize("size", size.ToString());
        if (!float.IsFinite(angle)) throw new InvalidOperationException($"BoxCollider2D on '{Entity}' has angle {angle}; it must be finite.");
        float ca = 1, sa = 0;
        if (angle != 0) (sa, ca) = MathF.SinCos(angle * (MathF.PI / 180f));
        // The box's half axes in local units, carried into the world by the matrix.
        var hx = size.X * 0.5f;
        var hy = size.Y * 0.5f;
        var xv = (f.x * ca + f.y * sa) * hx;
        var yv = (f.y * ca - f.x * sa) * hy;
        var lx = xv.Length();
        Vector2 u;
        if (lx > 0) u = xv / lx;
        else
        {
            var ly0 = yv.Length();
            u = ly0 > 0 ? new Vector2(yv.Y / ly0, -yv.X / ly0) : Vector2.UnitX;
        }
        var v = new Vector2(-u.Y, u.X);
        var ly = MathF.Abs(Vector2.Dot(yv, v));
        var c = f.Point(offset);
        p.kind = ShapeKind.Box;
        p.center = c;
        p.axis = u;
        p.half = new Vector2(lx, ly);
        var ex = MathF.Abs(u.X) * lx + MathF.Abs(v.X) * ly;
        var ey = MathF.Abs(u.Y) * lx + MathF.Abs(v.Y) * ly;
        p.min = new Vector2(c.X - ex, c.Y - ey);
        p.max = new Vector2(c.X + ex, c.Y + ey);
    }

    void IContentValidation.Validate(ValidationContext ctx)
    {
        if (size.X < 0 || size.Y < 0) ctx.Error(nameof(size), $"BoxCollider2D.size must be 0 or more on both axes, found [{size.X}, {size.Y}]");
    }
}
