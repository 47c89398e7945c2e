using System.Numerics;

namespace Catchfire.Platform.Rendering;

/// <summary>
/// Where the 640×360 reference image lands in a window: scaled by the largest whole number that
/// fits (or shrunk to fit when the window is smaller than the reference), centred with letterbox
/// bars. Window coordinates have the origin at the bottom-left and y up.
/// </summary>
public readonly record struct Viewport(int screenWidth, int screenHeight, float scale, float offsetX, float offsetY)
{
    public const int ReferenceWidth = 640;
    public const int ReferenceHeight = 360;

    public static Viewport For(int screenWidth, int screenHeight, int referenceWidth = ReferenceWidth, int referenceHeight = ReferenceHeight)
    {
        var w = Math.Max(1, screenWidth);
        var h = Math.Max(1, screenHeight);
        var fit = Math.Min((float)w / referenceWidth, (float)h / referenceHeight);
        var scale = fit >= 1 ? MathF.Floor(fit) : fit;
        return new Viewport(w, h, scale, (w - referenceWidth * scale) / 2f, (h - referenceHeight * scale) / 2f);
    }

    /// <summary>A window point to a point of the reference image (0…640, 0…360, y up).</summary>
    public Vector2 ScreenToReference(Vector2 screen) => new((screen.X - offsetX) / scale, (screen.Y - offsetY) / scale);

    public Vector2 ReferenceToScreen(Vector2 reference) => new(reference.X * scale + offsetX, reference.Y * scale + offsetY);
}
