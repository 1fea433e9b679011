namespace BingoHall.Testing;

/// <summary>Counts what the calling thread allocates while it runs some work.</summary>
public static class Allocations
{
    /// <summary>
    /// The bytes <paramref name="work"/> allocates on this thread. The thread's count is its allocation buffers handed
    /// out less what is left of the current one, and the runtime can retire a half-used buffer while other threads of the
    /// process allocate: the count then jumps by the rest (a few kilobytes) with nothing allocated. A collection first
    /// retires the buffer, so only an allocation made inside the work moves the count.
    /// </summary>
    public static long Over(Action work)
    {
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
