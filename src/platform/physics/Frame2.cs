using System.Numerics;
using System.Runtime.CompilerServices;

namespace Catchfire.Platform.Physics;

/// <summary>
/// The 2D part of an entity's local-to-world transform: where its local x and y axes point (with
/// scale) and where its origin is. Root entities are read from their own position, rotation and
/// scale, which spares the 4×4 matrix for the common case of bullets and walls at the top level.
/// </summary>
internal readonly struct Frame2
{
    public readonly Vector2 x, y, origin;
    // Neither turned nor scaled: x and y are the unit axes.
    public readonly bool plain;

    private Frame2(Vector2 x, Vector2 y, Vector2 origin, bool plain = false)
    {
        this.x = x;
        this.y = y;
        this.origin = origin;
        this.plain = plain;
    }

    // The common case inline (every bullet, every step); the rest out of line.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Frame2 Of(Entity e)
    {
        if (e.Parent is null && e.LocalRotation == Quaternion.Identity && e.LocalScale == Vector3.One)
        {
            var t = e.LocalPosition;
            return new Frame2(Vector2.UnitX, Vector2.UnitY, new Vector2(t.X, t.Y), plain: true);
        }
        return OfTurned(e);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Frame2 OfTurned(Entity e)
    {
        if (e.Parent is not null)
        {
            var m = e.LocalToWorld;
            return new Frame2(new Vector2(m.M11, m.M12), new Vector2(m.M21, m.M22), new Vector2(m.M41, m.M42));
        }
        var q = e.LocalRotation;
        var s = e.LocalScale;
        var t = e.LocalPosition;
        // The rows of scale × rotation, as Matrix4x4.CreateFromQuaternion lays them out.
        var xx = q.X * q.X; var yy = q.Y * q.Y; var zz = q.Z * q.Z;
        var xy = q.X * q.Y; var wz = q.W * q.Z;
        return new Frame2(
            new Vector2(1 - 2 * (yy + zz), 2 * (xy + wz)) * s.X,
            new Vector2(2 * (xy - wz), 1 - 2 * (zz + xx)) * s.Y,
            new Vector2(t.X, t.Y));
    }

    public Vector2 Point(Vector2 local) => origin + x * local.X + y * local.Y;
}
