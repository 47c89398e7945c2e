using System.Runtime.InteropServices;

namespace Catchfire.Platform;

/// <summary>Two lists kept side by side, place for place (members and their arrival stamps).</summary>
internal static class SideBySideLists
{
    /// <summary>
    /// Takes the places at <paramref name="places"/> (sorted here; a repeat counts once) out of
    /// both lists, the members between them moving up in whole runs, so a removal of many costs
    /// one pass and no member is read.
    /// </summary>
    public static void RemovePlaces<TA, TB>(List<TA> a, List<TB> b, List<int> places)
    {
        if (places.Count == 0) return;
        places.Sort();
        var first = CollectionsMarshal.AsSpan(a);
        var second = CollectionsMarshal.AsSpan(b);
        var w = places[0];
        for (var k = 0; k < places.Count; k++)
        {
            // The run of kept places after this one (none after a repeat of the same place).
            var from = places[k] + 1;
            var to = k + 1 < places.Count ? places[k + 1] : first.Length;
            if (to < from) continue;
            first[from..to].CopyTo(first[w..]);
            second[from..to].CopyTo(second[w..]);
            w += to - from;
        }
        a.RemoveRange(w, first.Length - w);
        b.RemoveRange(w, second.Length - w);
    }
}
