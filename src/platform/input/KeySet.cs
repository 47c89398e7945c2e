/*
 * Keeps one bit per key number in two words, so assigning the struct copies the whole set.
 */
namespace Catchfire.Platform.Input;

/// <summary>A set of keys as 128 bits; no allocation.</summary>
public struct KeySet
{
    /// <summary>
    /// Numbers below 64 use low, the rest high: 70 is bit 6 of high. Numbers must stay below 128,
    /// as shifts wrap.
    /// </summary>
    private ulong low, high;

    public readonly bool Contains(Key key)
    {
        var i = (int)key;
        return i < 64 ? (low & (1UL << i)) != 0 : (high & (1UL << (i - 64))) != 0;
    }

    public void Set(Key key, bool on)
    {
        var i = (int)key;
        if (i < 64) low = on ? low | (1UL << i) : low & ~(1UL << i);
        else high = on ? high | (1UL << (i - 64)) : high & ~(1UL << (i - 64));
    }

    public void Clear() { low = 0; high = 0; }

    public readonly bool IsEmpty => (low | high) == 0;

    public readonly IEnumerable<Key> Keys()
    {
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None && Contains(k)) yield return k;
    }
}
