using System.Runtime.InteropServices;

namespace Catchfire.Platform;

/// <summary>
/// Removal by identity from the engine's long lists (roots, registries of thousands of bullets):
/// <see cref="List{T}.Remove"/> calls Equals on every element it passes, this compares references.
/// </summary>
internal static class ReferenceLists
{
    public static int IndexOfReference<T>(this List<T> list, T item) where T : class
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < span.Length; i++)
            if (ReferenceEquals(span[i], item)) return i;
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
