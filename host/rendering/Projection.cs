using System.Numerics;

namespace Catchfire.Host.Rendering;

/// <summary>
/// From the game's y-up space to a drawing target's pixels (origin top-left, y down):
/// (x·scale + ox, oy − y·scale). Sizes drawn after the projection (text, panels) grow by
/// <see cref="scale"/> too.
/// </summary>
public readonly record struct Projection(float ox, float oy, float scale = 1)
{
    /// <summary>The world through a camera centred on (cx, cy) into a target of the camera's reference size.</summary>
    public static Projection World(Vector2 camera, int targetWidth, int targetHeight) =>
        new(targetWidth / 2f - camera.X, targetHeight / 2f + camera.Y);

    /// <summary>Window pixels with the origin at the bottom-left onto the window itself.</summary>
    public static Projection Screen(int screenHeight) => new(0, screenHeight);

    /// <summary>
    /// Window pixels (origin bottom-left) onto a target that holds the picture alone, drawn
    /// <paramref name="scale"/> times the window's size: the picture's bottom-left corner
    /// (offsetX, offsetY) in the window is the target's bottom-left.
    /// </summary>
    public static Projection Picture(float offsetX, float offsetY, int targetHeight, float scale) =>
        new(-offsetX * scale, targetHeight + offsetY * scale, scale);

    public Vector2 Apply(Vector2 p) => new(p.X * scale + ox, oy - p.Y * scale);
}
