namespace PatrolDrive.Testing;

/// <summary>The bytes the calling thread allocates while some work runs, counted exactly.</summary>
public static class Allocations
{
    /// <summary>
    /// Runs <paramref name="work"/> and returns what this thread allocated meanwhile. The count comes from
    /// <see cref="GC.GetAllocatedBytesForCurrentThread"/>, which also counts the unused rest of the thread's
    /// allocation buffer (up to about 8 KB) when a background collection, started by allocations on other
    /// threads (tests running alongside, bakes and paintings finishing on workers), retires that buffer during the
    /// work. A blocking collection just before the work retires it first, so work that allocates nothing reads 0.
    /// </summary>
    public static long During(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
