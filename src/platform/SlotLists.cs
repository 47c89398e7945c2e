namespace Catchfire.Platform;

/// <summary>
/// Lists whose members know their index (their slot) and leave a hole (null) when they go, so
/// removal is free and a pass simply skips holes. Closing the holes moves every later member, so
/// it waits until they are a good part of the list (bullets die a few at a time out of thousands).
/// </summary>
internal static class SlotLists
{
    public static bool WorthClosing(int holes, int count) => holes > 0 && holes * 8 >= count;

    /// <summary>Closes the holes, keeping the members' order, and tells each moved member its new slot.</summary>
    public static void Close<T>(List<T?> list, Action<T, int> setSlot) where T : class
    {
        var w = list.IndexOf(null);
        if (w < 0) return;
        for (var r = w + 1; r < list.Count; r++)
        {
            var x = list[r];
            if (x is null) continue;
            setSlot(x, w);
            list[w++] = x;
        }
        list.RemoveRange(w, list.Count - w);
    }
}
