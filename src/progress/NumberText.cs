using System.Globalization;

namespace Catchfire.Progress;

/// <summary>
/// How the game writes its numbers: plain decimals, never with an exponent. The text of a whole
/// number from -1,000 to 9,999 (and from "+0" to "+9999") is made the first time it is written
/// and shared from then on; the last few "+" amounts are kept. So a head-up display whose number
/// changes every frame (the distance meter, the timer, the money at each hit) allocates nothing
/// for a number it has shown before while its numbers stay in that range.
/// </summary>
public static class NumberText
{
    // Whole numbers in [-Below, Tabled) come from the shared tables ("+" ones from 0).
    private const int Tabled = 10_000, Below = 1_000;

    /// <summary>The value in its shortest decimal form, no trailing zeros: 12.5 → "12.5", 3 → "3", 0.75 → "0.75".</summary>
    public static string Shortest(float value)
    {
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        if (!text.Contains('E')) return text;
        // Very large and very small values come with an exponent; spell them out.
        return decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            ? d.ToString(CultureInfo.InvariantCulture)
            : ((double)value).ToString("F0", CultureInfo.InvariantCulture);
    }

    /// <summary>"+" and the value in its shortest form: 12.5 → "+12.5" (an amount paid).</summary>
    public static string PlusShortest(float value)
    {
        // A few amounts recur (each kind of enemy pays its own), so the sixteen paid most lately
        // are kept, the latest first, and the one paid longest ago gives way. Entries move whole,
        // so a race between worlds costs only a miss.
        var bits = BitConverter.SingleToInt32Bits(value);
        var recent = recentPlus;
        for (var i = 0; i < recent.Length; i++)
        {
            if (recent[i] is not { } kept || kept.bits != bits) continue;
            Array.Copy(recent, 0, recent, 1, i);
            recent[0] = kept;
            return kept.text;
        }
        var text = "+" + Shortest(value);
        Array.Copy(recent, 0, recent, 1, recent.Length - 1);
        recent[0] = new Recent(bits, text);
        return text;
    }

    /// <summary>The value truncated toward zero, as a plain integer: 12.9 → "12", -0.5 → "0".</summary>
    public static string Truncated(float value)
    {
        var whole = Math.Truncate((double)value);
        if (whole == 0) return "0";
        return whole is >= -Below and < Tabled ? Plain((int)whole) : whole.ToString("F0", CultureInfo.InvariantCulture);
    }

    /// <summary>"+" and the value truncated toward zero: 12.9 → "+12" (a positive pot or gain).</summary>
    public static string PlusTruncated(float value)
    {
        var whole = Math.Truncate((double)value);
        return whole is >= 0 and < Tabled ? plus[(int)whole] ??= "+" + Plain((int)whole) : "+" + Truncated(value);
    }

    /// <summary>A whole number as text: 120 → "120", -3 → "-3".</summary>
    public static string Whole(long value) =>
        value is >= -Below and < Tabled ? Plain((int)value) : value.ToString(CultureInfo.InvariantCulture);

    private static readonly Recent?[] recentPlus = new Recent?[16];

    private sealed record Recent(int bits, string text);

    // Filled as numbers are first written (making all of them at once held up the first frame).
    // Two worlds writing the same number at once store equal texts, so a race costs nothing.
    private static readonly string?[] plain = new string?[Tabled + Below], plus = new string?[Tabled];

    private static string Plain(int value) => plain[value + Below] ??= value.ToString(CultureInfo.InvariantCulture);
}
