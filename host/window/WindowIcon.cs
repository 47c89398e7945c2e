/*
 * Builds the window icon from the first frame of a content sprite, repeating whole pixels into an
 * RGBA buffer that raylib takes; without a usable sprite it logs a warning and leaves the icon
 * unset.
 */
using Catchfire.Platform.Content;
using Catchfire.Platform.Rendering;
using Raylib_cs;

namespace Catchfire.Host.Window;

/// <summary>The window's icon: the content sprite "app_icon", enlarged by whole pixels.</summary>
public static class WindowIcon
{
    public const string SpriteName = "app_icon";

    public static unsafe void Apply(ContentLibrary content, GameLog log)
    {
        var sprite = content.TryGetAsset<Sprite>(SpriteName);
        if (sprite is null || sprite.FrameCount == 0)
        {
            log.Warning($"no sprite '{SpriteName}' in content; the window has no icon");
            return;
        }
        // Integer division keeps the longer side within 64: 24 pixels gives factor 2, so 48; above
        // 64 it gives 0, raised to 1.
        var factor = Math.Max(1, 64 / Math.Max(sprite.width, sprite.height));
        var (w, h) = (sprite.width * factor, sprite.height * factor);
        var src = sprite.Frame(0);
        var pixels = new byte[w * h * 4];
        // Dividing by the factor maps each factor-sized block to one source pixel, four bytes at a
        // time.
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                Array.Copy(src, ((y / factor) * sprite.width + x / factor) * 4, pixels, (y * w + x) * 4, 4);
        // Pinned so the garbage collector cannot move the array while native code reads it.
        fixed (byte* data = pixels)
            Raylib.SetWindowIcon(new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }
}
