using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Catchfire.Platform;

/// <summary>
/// Asks the processor to start loading an object before it is needed. Loops over thousands of
/// components and bodies otherwise wait for memory one object after another: each object is
/// found only through the one before it in the walk.
/// </summary>
internal static class Prefetch
{
    private sealed class Raw
    {
        public byte data = 0;
    }

    /// <summary>The first 128 bytes of the object: where the fields that a step reads lie, in the objects it walks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o)
    {
        if (o is null || !Sse.IsSupported) return;
        // A hint only: it never faults, and an object the collector moves meanwhile is merely not ready.
        var at = (byte*)Unsafe.AsPointer(ref Unsafe.As<Raw>(o).data);
        Sse.Prefetch0(at);
        Sse.Prefetch0(at + 64);
    }

    /// <summary>For a walk over components: the component 16 ahead, and the entity of the one 8 ahead.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Ahead(List<Component?> list, int i, int n)
    {
        if (i + 16 < n) Object(list[i + 16]);
        if (i + 8 < n && list[i + 8] is { } near) Object(near.Entity);
    }
}
