using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Ridgeline.Engine.Animation;

/// <summary>
/// Cache hints for objects scattered over the heap, as a crowd's are: asked for together, their
/// misses overlap instead of queueing. A hint only: an object the collector moves meanwhile is
/// merely not fetched ahead.
/// </summary>
internal static class Prefetch
{
    /// <summary>Stands in for any object's first field, to take its address.</summary>
    private sealed class ObjectStart
    {
        public byte First;
    }

    /// <summary>The first <paramref name="bytes"/> of the object (rounded up to whole cache lines).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o, int bytes = 64)
    {
        if (!Sse.IsSupported || o is null)
            return;
        ref var start = ref Unsafe.As<ObjectStart>(o).First;
        for (var offset = 0; offset < bytes; offset += 64)
            Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.Add(ref start, offset)));
    }
}
