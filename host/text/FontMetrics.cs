using System.Buffers.Binary;

namespace Catchfire.Host.Text;

/// <summary>
/// Makes a TrueType font rasterise at its design size. raylib (stb_truetype) sizes a font so that
/// ascent − descent of its 'hhea' table equals the requested pixel size; DotGothic16's are 1160
/// and −288 on a 1000-unit em, so "16 px" would give glyphs of about 11 pixels, too small for
/// its 16-dot design. Setting them to the typographic ascent and descent (880 and −120, one em
/// together) makes one em exactly the requested size.
/// </summary>
public static class FontMetrics
{
    /// <summary>
    /// A copy of the font file with the hhea ascent and descent spanning exactly one em (the
    /// OS/2 typographic values when they do, else the same proportions); null when the data is
    /// not a TrueType/OpenType file with those tables.
    /// </summary>
    public static byte[]? FitToEm(byte[] font)
    {
        if (font.Length < 12) return null;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        int head = -1, hhea = -1, os2 = -1;
        for (var i = 0; i < tables; i++)
        {
            var at = 12 + 16 * i;
            if (at + 16 > font.Length) return null;
            var tag = System.Text.Encoding.ASCII.GetString(font, at, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 8));
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "OS/2": os2 = offset; break;
            }
        }
        if (head < 0 || hhea < 0 || head + 20 > font.Length || hhea + 8 > font.Length) return null;
        int upm = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(head + 18));
        int ascent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 4));
        int descent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 6));
        if (upm <= 0 || ascent - descent <= 0) return null;

        int newAscent, newDescent;
        if (os2 >= 0 && os2 + 72 <= font.Length
            && BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(os2 + 68)) is var typoAscent
            && BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(os2 + 70)) is var typoDescent
            && typoAscent - typoDescent == upm)
        {
            (newAscent, newDescent) = (typoAscent, typoDescent);
        }
        else
        {
            newAscent = (int)Math.Round(upm * (double)ascent / (ascent - descent));
            newDescent = newAscent - upm;
        }
        var copy = (byte[])font.Clone();
        BinaryPrimitives.WriteInt16BigEndian(copy.AsSpan(hhea + 4), (short)newAscent);
        BinaryPrimitives.WriteInt16BigEndian(copy.AsSpan(hhea + 6), (short)newDescent);
        return copy;
    }
}
