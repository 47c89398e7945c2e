using System.Globalization;

namespace Catchfire.Platform.Prefs;

/// <summary>
/// A value to put into the preference store before a run starts, so a run can begin from given
/// saved progress. Written "KEY=int:N" or "KEY=float:X": the kind is always given, because the
/// game reads every key as one kind and a value stored as the other kind reads as the default.
/// </summary>
public readonly record struct PreferencePreset(string key, bool isFloat, int intValue, float floatValue)
{
    /// <summary>How a preset is written, for messages.</summary>
    public const string Form = "KEY=int:N or KEY=float:X";

    /// <summary>Reads "KEY=KIND:VALUE"; on failure, error is one line naming the text and what is wrong.</summary>
    public static bool TryParse(string text, out PreferencePreset preset, out string? error)
    {
        error = Check(text, out preset);
        return error is null;
    }

    /// <summary>Reads "KEY=KIND:VALUE"; throws <see cref="FormatException"/> with the message of <see cref="TryParse"/>.</summary>
    public static PreferencePreset Parse(string text) =>
        TryParse(text, out var preset, out var error) ? preset : throw new FormatException(error);

    private static string? Check(string text, out PreferencePreset preset)
    {
        preset = default;
        var eq = text.IndexOf('=');
        if (eq < 0) return $"'{text}' is not a stored value: expected {Form}, such as money=float:120";
        var key = text[..eq];
        if (key.Trim().Length == 0) return $"'{text}' has no key before '=': expected {Form}";
        if (key.Trim() != key) return $"'{text}': the key '{key}' begins or ends with a space";
        var rest = text[(eq + 1)..];
        var colon = rest.IndexOf(':');
        if (colon < 0) return $"'{text}' gives no kind: expected {Form} (the kind is int or float)";
        var kind = rest[..colon];
        var value = rest[(colon + 1)..];
        switch (kind)
        {
            case "int":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
                    return $"'{text}': '{value}' is not an int (a whole number from {int.MinValue} to {int.MaxValue})";
                preset = new PreferencePreset(key, false, i, 0);
                return null;
            case "float":
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                    return $"'{text}': '{value}' is not a finite float (such as 120 or 0.5)";
                preset = new PreferencePreset(key, true, 0, f);
                return null;
            default:
                return $"'{text}': unknown kind '{kind}' (the kind is int or float)";
        }
    }

    /// <summary>Writes the value into the store (not flushed: it is saved with the store's next flush).</summary>
    public void ApplyTo(IPreferenceStore store)
    {
        if (isFloat) store.SetFloat(key, floatValue);
        else store.SetInt(key, intValue);
    }

    public override string ToString() =>
        isFloat ? $"{key}=float:{floatValue.ToString("R", CultureInfo.InvariantCulture)}" : $"{key}=int:{intValue}";
}
