using System.IO.Compression;
using StbImageSharp;

namespace Catchfire.Tests.Support;

/// <summary>
/// An RGB picture small enough to keep in the repository: a screenshot shrunk by averaging
/// square blocks, so a reference image stays small and a pixel or two of difference in a glyph
/// edge shows only as a slight shift in one block.
/// </summary>
public sealed class SmallImage
{
    public SmallImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgb { get; }

    public static SmallImage Load(string path)
    {
        using var stream = File.OpenRead(path);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        return new SmallImage(image.Width, image.Height, image.Data);
    }

    /// <summary>This picture with each block of factor×factor pixels averaged into one.</summary>
    public SmallImage Shrink(int factor)
    {
        var (w, h) = (Width / factor, Height / factor);
        var rgb = new byte[w * h * 3];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                for (var c = 0; c < 3; c++)
                {
                    var sum = 0;
                    for (var dy = 0; dy < factor; dy++)
                        for (var dx = 0; dx < factor; dx++)
                            sum += Rgb[((y * factor + dy) * Width + x * factor + dx) * 3 + c];
                    rgb[(y * w + x) * 3 + c] = (byte)((sum + factor * factor / 2) / (factor * factor));
                }
        return new SmallImage(w, h, rgb);
    }

    /// <summary>The share of pixels whose largest channel difference to the other picture exceeds the tolerance.</summary>
    public double ShareDifferent(SmallImage other, int tolerance)
    {
        if (other.Width != Width || other.Height != Height)
            throw new ArgumentException($"sizes differ: {Width}×{Height} against {other.Width}×{other.Height}");
        var different = 0;
        for (var i = 0; i < Width * Height; i++)
        {
            var d = 0;
            for (var c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(Rgb[i * 3 + c] - other.Rgb[i * 3 + c]));
            if (d > tolerance) different++;
        }
        return (double)different / (Width * Height);
    }

    /// <summary>Writes the picture as an 8-bit RGB PNG.</summary>
    public void Save(string path)
    {
        using var file = File.Create(path);
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)Width);
        WriteBigEndian(header, 4, (uint)Height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(file, "IHDR", header);
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            for (var y = 0; y < Height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(Rgb, y * Width * 3, Width * 3);
            }
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
    }

    private static void Chunk(Stream to, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBigEndian(head, 0, (uint)data.Length);
        for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        to.Write(head);
        to.Write(data);
        var crc = new byte[4];
        WriteBigEndian(crc, 0, Crc32(head.AsSpan(4), data));
        to.Write(crc);
    }

    private static uint Crc32(ReadOnlySpan<byte> type, byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        void Add(byte b)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        foreach (var b in type) Add(b);
        foreach (var b in data) Add(b);
        return ~crc;
    }

    private static void WriteBigEndian(byte[] to, int at, uint v)
    {
        to[at] = (byte)(v >> 24);
        to[at + 1] = (byte)(v >> 16);
        to[at + 2] = (byte)(v >> 8);
        to[at + 3] = (byte)v;
    }
}
