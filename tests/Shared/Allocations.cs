using System.Runtime;

namespace PatrolDrive.Testing;

/// <summary>The bytes the calling thread allocates while some work runs, counted exactly.</summary>
public static class Allocations
{
    // Room the collector is asked to keep free of collections while the work runs (all threads' allocations count).
    const long NoCollectionBudget = 64L * 1024 * 1024;

    /// <summary>
    /// Runs <paramref name="work"/> and returns what this thread allocated meanwhile. The count comes from
    /// <see cref="GC.GetAllocatedBytesForCurrentThread"/>, which also counts the unused rest of the thread's
    /// allocation buffer (up to about 8 KB) when a collection, started by allocations on other threads (tests
    /// running alongside, bakes and paintings finishing on workers), retires that buffer during the work. So the work
    /// runs in a region where the collector makes no collection (entering it collects first and retires the buffer),
    /// and work that allocates nothing reads 0 however busy the other threads are.
    /// </summary>
    public static long During(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        bool region = false;
        try { region = GC.TryStartNoGCRegion(NoCollectionBudget); }
        catch (InvalidOperationException) { }   // already in a region (nested use): the outer one covers this work
        if (!region) GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        try
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            if (region && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
    }
}
