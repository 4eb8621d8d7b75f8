namespace Ridgeline.Tests.Shared;

/// <summary>
/// The tests that count allocations: run alone, after the others, so no other test's allocations
/// bring collections into the stretches they count.
/// </summary>
[CollectionDefinition(AllocationMeter.Alone, DisableParallelization = true)]
public sealed class AllocationCountingCollection;

/// <summary>Counts what the current thread allocates while a stretch of frames runs.</summary>
public static class AllocationMeter
{
    /// <summary>The collection of allocation-counting test classes.</summary>
    public const string Alone = "Allocation counting";

    // Under a loaded machine with other suites' tests running beside this one, collections come so
    // often that three stretches in a row were seen to be crossed by one.
    private const int MostStretches = 10;

    /// <summary>
    /// Bytes the current thread allocated while <paramref name="frames"/> ran. A collection started by
    /// another thread (other tests run beside this one) can leave the thread's count off by part of its
    /// allocation buffer, so a non-zero count taken across a collection is taken again: a stretch no
    /// collection crossed gives the exact count; failing that, the least of the stretches, since a
    /// real allocation shows in every stretch and the miscount only adds to it.
    /// </summary>
    public static long BytesOf(Action frames)
    {
        var least = long.MaxValue;
        for (var attempt = 0; attempt < MostStretches; attempt++)
        {
            var collections = GC.CollectionCount(0);
            var start = GC.GetAllocatedBytesForCurrentThread();
            frames();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            if (bytes == 0 || GC.CollectionCount(0) == collections)
                return bytes;
            least = Math.Min(least, bytes);
        }
        return least;
    }
}
