namespace Ridgeline.Tests.Shared;

/// <summary>Counts what the current thread allocates while a stretch of frames runs.</summary>
public static class AllocationMeter
{
    /// <summary>
    /// Bytes the current thread allocated while <paramref name="frames"/> ran. A collection started by
    /// another thread (other tests run beside this one) can leave the thread's count off by part of its
    /// allocation buffer, so a non-zero count taken across a collection is taken again, at most three
    /// times in all: a real allocation shows in every stretch, the miscount only in the ones a
    /// collection crossed.
    /// </summary>
    public static long BytesOf(Action frames)
    {
        long bytes = 0;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var collections = GC.CollectionCount(0);
            var start = GC.GetAllocatedBytesForCurrentThread();
            frames();
            bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            if (bytes == 0 || GC.CollectionCount(0) == collections)
                return bytes;
        }
        return bytes;
    }
}
