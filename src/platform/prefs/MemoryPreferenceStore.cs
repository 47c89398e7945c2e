namespace Catchfire.Platform.Prefs;

/// <summary>A store that lives as long as the process (tests, headless runs, and the fallback when the file cannot be used).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && !v.isFloat ? (int)v.integer : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.isFloat ? v.real : defaultValue;

    public void SetInt(string key, int value) => values[key] = PreferenceValue.Of(value);

    public void SetFloat(string key, float value)
    {
        Guard.Finite(value, key, "preference value");
        values[key] = PreferenceValue.Of(value);
    }

    /// <summary>Nothing to write: the values stay in memory.</summary>
    public void Flush() { }

    /// <summary>The keys stored so far.</summary>
    public IReadOnlyCollection<string> Keys => values.Keys;
}
