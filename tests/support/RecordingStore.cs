/*
 * Passes reads and writes on to an in-memory store, and notes each write in a list once the inner
 * store has taken it.
 */
using Catchfire.Platform.Prefs;

namespace Catchfire.Tests.Support;

/// <summary>A store in memory that also lists its writes, in order, as "key=value".</summary>
public sealed class RecordingStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore inner = new();

    public List<string> Writes { get; } = new();

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0) => inner.GetFloat(key, defaultValue);

    /// <summary>
    /// Setting a key to the value it already holds still adds an entry.
    /// </summary>
    public void SetInt(string key, int value)
    {
        inner.SetInt(key, value);
        Writes.Add($"{key}={value}");
    }

    public void SetFloat(string key, float value)
    {
        inner.SetFloat(key, value);
        Writes.Add($"{key}={value}");
    }

    public void Flush() { }
}
