using System.Numerics;

namespace Catchfire.Platform.Rendering;

/// <summary>
/// A small picture in pixels, one or more frames of the same size, RGBA 8 bits per channel, rows
/// from the top. One pixel is one world unit. The pivot (0…1 of the size, from the bottom-left)
/// is the point that sits at the entity's position.
/// </summary>
public sealed class Sprite : Asset
{
    public int width;
    public int height;
    public Vector2 pivot = new(0.5f, 0.5f);
    public List<byte[]> frames = new();

    public int FrameCount => frames.Count;

    /// <summary>The RGBA bytes of a frame; the index wraps around.</summary>
    public byte[] Frame(int index) => frames[((index % frames.Count) + frames.Count) % frames.Count];

    /// <summary>The colour of one pixel (x from the left, y from the top).</summary>
    public Color Pixel(int frame, int x, int y)
    {
        var f = Frame(frame);
        var i = (y * width + x) * 4;
        return new Color(f[i] / 255f, f[i + 1] / 255f, f[i + 2] / 255f, f[i + 3] / 255f);
    }

    /// <summary>A single-frame sprite of one colour (placeholders, tests).</summary>
    public static Sprite Solid(string name, int width, int height, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        var px = new byte[width * height * 4];
        for (var i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new Sprite { name = name, width = width, height = height, frames = { px } };
    }
}
