using System.Globalization;
using Catchfire.Platform;

namespace Catchfire.Progress;

/// <summary>
/// Reads of saved progress that keep a value inside its range. A stored value outside it (a
/// negative count, a level beyond the last, a money that is not a number) is never used as it is:
/// it is clamped into the range, or replaced by the default, and the game log gets one line naming
/// the key, the stored value and the value used. The stored value itself is left as it is until
/// its owner writes the key again.
/// </summary>
public static class SavedValues
{
    /// <summary>A count (runs cleared, ad progress, a level): the stored integer, or the default when absent; below 0 reads as 0.</summary>
    public static int ReadCount(World world, string key, int defaultValue = 0) =>
        ReadInRange(world, key, defaultValue, 0, int.MaxValue);

    /// <summary>The stored integer, or the default when absent, clamped into [min, max].</summary>
    public static int ReadInRange(World world, string key, int defaultValue, int min, int max)
    {
        var stored = world.Prefs.GetInt(key, defaultValue);
        var used = Math.Clamp(stored, min, max);
        if (used != stored) Report(world, key, stored.ToString(CultureInfo.InvariantCulture), "outside " + Range(min, max), used.ToString(CultureInfo.InvariantCulture));
        return used;
    }

    /// <summary>A choice of <paramref name="count"/> (an enumeration's value): the stored integer from 0 to count - 1, or the default when absent or outside.</summary>
    public static int ReadOneOf(World world, string key, int defaultValue, int count)
    {
        var stored = world.Prefs.GetInt(key, defaultValue);
        if (stored >= 0 && stored < count) return stored;
        Report(world, key, stored.ToString(CultureInfo.InvariantCulture), "outside " + Range(0, count - 1), defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    /// <summary>The stored float, or the default when absent; a value that is not a finite number reads as the default.</summary>
    public static float ReadFinite(World world, string key, float defaultValue)
    {
        var stored = world.Prefs.GetFloat(key, defaultValue);
        if (float.IsFinite(stored)) return stored;
        Report(world, key, stored.ToString(CultureInfo.InvariantCulture), "not a finite number", NumberText.Shortest(defaultValue));
        return defaultValue;
    }

    /// <summary>Writes the log line for a saved value that cannot be used as it is: "… 'key' = stored is {problem}; used is used".</summary>
    public static void Report(World world, string key, string stored, string problem, string used) =>
        world.Log.Log($"warning: saved value '{key}' = {stored} is {problem}; {used} is used");

    private static string Range(int min, int max) =>
        max == int.MaxValue ? $"{min} and up" : $"{min} to {max}";
}
