namespace Catchfire.Platform.Prefs;

/// <summary>One stored value: an integer or a float.</summary>
internal readonly record struct PreferenceValue(bool isFloat, long integer, float real)
{
    public static PreferenceValue Of(int v) => new(false, v, 0);
    public static PreferenceValue Of(float v) => new(true, 0, v);
}
