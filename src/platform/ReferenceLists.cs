using System.Runtime.InteropServices;

namespace Catchfire.Platform;

/// <summary>
/// Removal by identity from the engine's long lists (roots, registries of thousands of bullets):
/// <see cref="List{T}.Remove"/> calls Equals on every element it passes, this compares references.
/// </summary>
internal static class ReferenceLists
{
    /// <summary>
    /// The item's index, looked for from both ends at once: the members that leave first are
    /// usually the oldest (lifetimes) or the newest (caught at once), rarely the middle ones.
    /// </summary>
    public static int IndexOfReference<T>(this List<T> list, T item) where T : class
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (int lo = 0, hi = span.Length - 1; lo <= hi; lo++, hi--)
        {
            if (ReferenceEquals(span[lo], item)) return lo;
            if (ReferenceEquals(span[hi], item)) return hi;
        }
        return -1;
    }

    public static bool RemoveReference<T>(this List<T> list, T item) where T : class
    {
        var i = list.IndexOfReference(item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
