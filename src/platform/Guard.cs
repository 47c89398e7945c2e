/*
 * Tests each component with float.IsFinite and throws an ArgumentException naming the value and
 * its owner on NaN or either infinity; finite input passes silently.
 */
using System.Numerics;

namespace Catchfire.Platform;

/// <summary>Rejects non-finite numbers where they enter the world, so one NaN cannot spread.</summary>
public static class Guard
{
    public static void Finite(Vector3 v, string owner, string what)
    {
        // Components are tested one by one, since a combined sum could overflow: 3e38 + 3e38 is
        // infinite though both parts are finite.
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"Non-finite {what} {v} given to '{owner}'.");
    }

    public static void Finite(Vector2 v, string owner, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
            throw new ArgumentException($"Non-finite {what} {v} given to '{owner}'.");
    }

    public static void Finite(float v, string owner, string what)
    {
        if (!float.IsFinite(v)) throw new ArgumentException($"Non-finite {what} {v} given to '{owner}'.");
    }
}
