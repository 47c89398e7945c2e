using System.Globalization;

namespace Catchfire.Progress;

/// <summary>How the game writes its numbers: plain decimals, never with an exponent.</summary>
public static class NumberText
{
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

    /// <summary>The value truncated toward zero, as a plain integer: 12.9 → "12", -0.5 → "0".</summary>
    public static string Truncated(float value)
    {
        var whole = Math.Truncate((double)value);
        return whole == 0 ? "0" : whole.ToString("F0", CultureInfo.InvariantCulture);
    }
}
