namespace Engine.Hosting;

/// <summary>
/// Decides when a host that sleeps out each frame runs a young-generation collection in that sleep.
/// Left to itself the runtime collects once a large allocation budget (some megabytes) is spent,
/// at whatever allocation spends it: often a frame's own, while the frame waits for the collection.
/// Such a collection costs in proportion to what survived since the last one, and after a launch
/// that is everything the launch kept (a server's start on a worker, say): well over a frame's
/// time. Collecting in the idle part of a frame once a small step has been allocated keeps each
/// collection small and out of the frame's work; a process that allocates nothing collects never.
/// </summary>
internal sealed class IdleCollectionPolicy
{
    /// <summary>Bytes allocated since the last collection that make the next idle moment collect.</summary>
    public const long DefaultAllocationStep = 1024 * 1024;

    /// <summary>The least idle time ahead in which a collection is started.</summary>
    public static readonly TimeSpan DefaultMinimumIdle = TimeSpan.FromMilliseconds(8);

    private readonly long allocationStep;
    private readonly TimeSpan minimumIdle;
    private int collectionsSeen;
    private long allocatedAtLastCollection;

    public IdleCollectionPolicy(long allocationStep = DefaultAllocationStep, TimeSpan? minimumIdle = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(allocationStep);
        this.allocationStep = allocationStep;
        this.minimumIdle = minimumIdle ?? DefaultMinimumIdle;
    }

    /// <summary>
    /// Whether to collect now. <paramref name="allocatedBytes"/> is the process's total allocation so
    /// far, <paramref name="collections"/> the young collections so far (any collection, the
    /// runtime's own included, starts the step anew), <paramref name="idle"/> the time before the
    /// next frame is due.
    /// </summary>
    public bool ShouldCollect(long allocatedBytes, int collections, TimeSpan idle)
    {
        if (collections != collectionsSeen)
        {
            collectionsSeen = collections;
            allocatedAtLastCollection = allocatedBytes;
        }

        return idle >= minimumIdle && allocatedBytes - allocatedAtLastCollection >= allocationStep;
    }
}
