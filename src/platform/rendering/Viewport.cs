using System.Numerics;

namespace Catchfire.Platform.Rendering;

/// <summary>
/// Where the 640×360 reference image (the picture) lands in a window, centred with letterbox
/// bars on whole-pixel offsets. The scale is the largest whole number that fits when it fills
/// the window well (at least <see cref="WholeFill"/> of the size the largest fit would have),
/// otherwise the largest fit that keeps the aspect, so a window a few pixels short of 2× shows
/// nearly 2× rather than 1× in a sea of black. Pixel-perfect keeps to whole numbers wherever one
/// fits; a window smaller than the reference always gets the shrunk fit. Window coordinates have
/// the origin at the bottom-left and y up.
/// </summary>
public readonly record struct Viewport(int screenWidth, int screenHeight, float scale, float offsetX, float offsetY, float width, float height)
{
    public const int ReferenceWidth = 640;
    public const int ReferenceHeight = 360;

    /// <summary>The share of the largest fit a whole-number scale must reach to be chosen over it.</summary>
    public const float WholeFill = 0.9f;

    public static Viewport For(int screenWidth, int screenHeight, int referenceWidth = ReferenceWidth, int referenceHeight = ReferenceHeight, bool pixelPerfect = false)
    {
        var w = Math.Max(1, screenWidth);
        var h = Math.Max(1, screenHeight);
        var (rw, rh) = (Math.Max(1, referenceWidth), Math.Max(1, referenceHeight));
        var fit = Math.Min((float)w / rw, (float)h / rh);
        var whole = MathF.Floor(fit);
        var scale = whole >= 1 && (pixelPerfect || whole >= fit * WholeFill) ? whole : fit;
        var (pw, ph) = (rw * scale, rh * scale);
        return new Viewport(w, h, scale, MathF.Floor((w - pw) / 2), MathF.Floor((h - ph) / 2), pw, ph);
    }

    /// <summary>True when every reference pixel covers the same whole number of window pixels.</summary>
    public bool IsWhole => scale >= 1 && scale == MathF.Floor(scale);

    /// <summary>
    /// The whole number the picture is drawn at before it is fitted to the window: the scale
    /// itself when it is whole, else the next whole number up (at least 1). Drawn with hard
    /// pixels at that size and then smoothly scaled down, the picture stays sharp without uneven
    /// pixels.
    /// </summary>
    public int Prescale => IsWhole ? (int)scale : Math.Max(1, (int)MathF.Ceiling(scale));

    /// <summary>A window point to a point of the reference image (0…640, 0…360, y up).</summary>
    public Vector2 ScreenToReference(Vector2 screen) => new((screen.X - offsetX) / scale, (screen.Y - offsetY) / scale);

    public Vector2 ReferenceToScreen(Vector2 reference) => new(reference.X * scale + offsetX, reference.Y * scale + offsetY);
}
