using System.Numerics;

namespace Catchfire.Host.Rendering;

/// <summary>From the game's y-up space to a drawing target's pixels (origin top-left, y down): (x + ox, oy − y).</summary>
public readonly record struct Projection(float ox, float oy)
{
    /// <summary>The world through a camera centred on (cx, cy) into a target of the camera's reference size.</summary>
    public static Projection World(Vector2 camera, int targetWidth, int targetHeight) =>
        new(targetWidth / 2f - camera.X, targetHeight / 2f + camera.Y);

    /// <summary>Window pixels with the origin at the bottom-left onto the window itself.</summary>
    public static Projection Screen(int screenHeight) => new(0, screenHeight);

    public Vector2 Apply(Vector2 p) => new(p.X + ox, oy - p.Y);
}
