/*
 * Holds an immutable RGBA colour and converts it to and from hex text and bytes. Multiplying
 * leaves channels unclamped, so tints above 1 survive it; ToBytes, and ToString through it, limit
 * them to 0…255.
 */
using System.Globalization;

namespace Catchfire.Platform;

/// <summary>A colour with float components, 0 to 1 (values beyond are allowed, as tints).</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>Linear blend, t clamped to 0…1.</summary>
    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>Parses "#rgb", "#rrggbb" or "#rrggbbaa"; false for anything else.</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        color = default;
        // The length test comes first, so an empty text returns false before text[0] is read.
        if (text.Length < 4 || text[0] != '#') return false;
        var hex = text.AsSpan(1);
        if (hex.Length == 3)
        {
            // Doubles each digit and parses again as six: "#f80" becomes "#ff8800".
            Span<char> wide = stackalloc char[6] { hex[0], hex[0], hex[1], hex[1], hex[2], hex[2] };
            return TryParseHex("#" + new string(wide), out color);
        }
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so they move up a byte and gain an opaque FF: ff8800 becomes
        // ff8800ff, and the shifts below fit both lengths.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>The colour as 8-bit RGBA, clamped.</summary>
    public (byte r, byte g, byte b, byte a) ToBytes() => (B(r), B(g), B(b), B(a));

    /// <summary>
    /// Rounds, then clamps: 0.92 gives 234.6 and so 235, while 1.2 gives 306 and ends at 255.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Writes eight digits, alpha included, which TryParseHex can read back.
    /// </summary>
    public override string ToString()
    {
        var (br, bg, bb, ba) = ToBytes();
        return $"#{br:x2}{bg:x2}{bb:x2}{ba:x2}";
    }
}
