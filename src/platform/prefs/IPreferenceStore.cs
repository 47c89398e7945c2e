namespace Catchfire.Platform.Prefs;

/// <summary>
/// The persistent key-value store of integers and floats (saved progress and settings). Writes are
/// kept in memory and reach the disk at <see cref="Flush"/>. A key holds one kind of value: reading
/// it as the other kind gives the default.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>The integer stored under the key, or the default when there is none.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>The float stored under the key, or the default when there is none.</summary>
    float GetFloat(string key, float defaultValue = 0);

    /// <summary>Stores an integer under the key (replacing any value); visible to reads at once.</summary>
    void SetInt(string key, int value);

    /// <summary>Stores a float under the key (replacing any value); visible to reads at once. NaN and infinities are refused.</summary>
    void SetFloat(string key, float value);

    /// <summary>Makes every write so far durable.</summary>
    void Flush();
}
