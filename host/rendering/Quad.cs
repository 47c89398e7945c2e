using System.Numerics;

namespace Catchfire.Host.Rendering;

/// <summary>
/// A textured quad's corners in a y-up space: the image's top-left, bottom-left, bottom-right and
/// top-right (texture coordinates (0,0), (0,1), (1,1), (1,0)). Mirrored transforms swap the
/// corners' places, which is how a half turn about x or y shows a sprite mirrored.
/// </summary>
public readonly record struct Quad(Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight)
{
    /// <summary>
    /// The quad of a sprite at an entity: the sprite's pixel rectangle around its pivot, flipped
    /// about the pivot as asked, scaled by <paramref name="unit"/> (window pixels per reference
    /// pixel on screen-space entities, 1 in the world), then through the 2D part of the entity's
    /// full transform (the rotation projected onto the plane).
    /// </summary>
    public static Quad ForSprite(Matrix4x4 m, int width, int height, Vector2 pivot, bool flipX, bool flipY, float unit = 1)
    {
        var left = -pivot.X * width;
        var right = (1 - pivot.X) * width;
        var bottom = -pivot.Y * height;
        var top = (1 - pivot.Y) * height;
        var sx = flipX ? -unit : unit;
        var sy = flipY ? -unit : unit;
        Vector2 P(float x, float y) => Transform(m, x * sx, y * sy);
        return new Quad(P(left, top), P(left, bottom), P(right, bottom), P(right, top));
    }

    /// <summary>A local point through the 2D affine of a row-vector matrix: (M11,M12) is the image of +x, (M21,M22) of +y, (M41,M42) the translation.</summary>
    public static Vector2 Transform(Matrix4x4 m, float x, float y) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    /// <summary>True when the quad shows the image mirrored (its corners turn the other way).</summary>
    public bool Mirrored
    {
        get
        {
            var a = bottomLeft - topLeft;
            var b = topRight - topLeft;
            return a.X * b.Y - a.Y * b.X < 0;
        }
    }
}
