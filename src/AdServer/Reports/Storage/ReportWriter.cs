using System.Threading.Channels;
using AdServer.Hosting.Metrics;

namespace AdServer.Reports.Storage;

/// <summary>
/// The single writer of a report database. Posts queue their reports here and wait until the row
/// is committed; a background loop inserts whatever has queued up while the last commit ran in one
/// commit per batch, so the commits' cost is shared by as many reports as are waiting. A database
/// that takes concurrent commits gets several batches at a time.
/// The queue is bounded: when it is full a report is refused at once rather than held. A batch the
/// database refuses for one bad row is split in halves until that row stands alone; a batch that
/// fails for any other cause (a full disk, a database that is down) fails whole.
/// Disposing stops taking reports and returns once every queued one is stored.
/// </summary>
internal sealed class ReportWriter : IAsyncDisposable
{
    /// <summary>Reports that may wait in the queue; past it, a post is refused at once.</summary>
    public const int DefaultCapacity = 16_384;

    private const int MaxBatch = 1024;

    private readonly Channel<PendingReport> queue;
    private readonly Task loop;

    /// <summary>Opens the inserter at once, so a database that cannot be written fails the start.</summary>
    public ReportWriter(IReportDatabase database, int capacity = DefaultCapacity, AdServerMetrics? metrics = null)
    {
        // A bounded channel counts what it holds, single reader or not (the queue depth metric).
        queue = Channel.CreateBounded<PendingReport>(new BoundedChannelOptions(capacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
        var inserter = database.OpenInserter();
        if (metrics is not null)
        {
            inserter = new MeasuredInserter(inserter, metrics);
        }

        loop = Task.Run(() => RunAsync(inserter, database.ConcurrentBatches));
    }

    /// <summary>The reports waiting for a commit.</summary>
    public int QueueDepth => queue.Reader.CanCount ? queue.Reader.Count : 0;

    /// <summary>
    /// Queues the report; its <see cref="PendingReport.Stored"/> completes when the row is committed
    /// and faults with <see cref="ReportNotStoredException"/> when it could not be. Null when the
    /// queue is full or the writer has stopped.
    /// </summary>
    public PendingReport? TryQueue(ReportEntry report)
    {
        var pending = new PendingReport(report);
        return queue.Writer.TryWrite(pending) ? pending : null;
    }

    /// <summary>Completes when the report is committed; faults when it could not be stored or queued.</summary>
    public Task StoreAsync(ReportEntry report) =>
        TryQueue(report)?.Stored.Task ?? Task.FromException(new ReportNotStoredException("the report queue is full", rowRefused: false));

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await loop;
    }

    private async Task RunAsync(IReportInserter opened, int concurrentBatches)
    {
        await using var inserter = opened;
        var lanes = new Queue<int>(Enumerable.Range(0, concurrentBatches));
        using var slots = new SemaphoreSlim(concurrentBatches);
        while (await queue.Reader.WaitToReadAsync())
        {
            // A free slot first, then the batch: reports keep queuing up while the other batches commit.
            await slots.WaitAsync();
            var batch = new List<PendingReport>();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var pending))
            {
                if (pending.TryTake())
                {
                    batch.Add(pending);
                }
            }

            int lane;
            lock (lanes)
            {
                lane = lanes.Dequeue();
            }

            var stored = StoreAndReleaseAsync(inserter, batch, lane, lanes, slots);
            if (concurrentBatches == 1)
            {
                await stored;
            }
        }

        for (var i = 0; i < concurrentBatches; i++)
        {
            await slots.WaitAsync();
        }
    }

    private static async Task StoreAndReleaseAsync(IReportInserter inserter, List<PendingReport> batch, int lane, Queue<int> lanes, SemaphoreSlim slots)
    {
        try
        {
            if (batch.Count > 0)
            {
                await StoreBatchAsync(inserter, batch, lane);
            }
        }
        finally
        {
            lock (lanes)
            {
                lanes.Enqueue(lane);
            }

            slots.Release();
        }
    }

    private static async Task StoreBatchAsync(IReportInserter inserter, List<PendingReport> batch, int lane)
    {
        Exception failure;
        try
        {
            await inserter.InsertAsync(batch, lane);
            batch.ForEach(p => p.Stored.TrySetResult());
            return;
        }
        catch (Exception e)
        {
            failure = e;
        }

        var rowRefused = inserter.IsRowFault(failure);
        if (rowRefused && batch.Count > 1)
        {
            // One bad row must not fail its neighbours: the halves are tried apart, so it is found in
            // about 2 log2(n) commits, not n.
            var half = batch.Count / 2;
            await StoreBatchAsync(inserter, batch.GetRange(0, half), lane);
            await StoreBatchAsync(inserter, batch.GetRange(half, batch.Count - half), lane);
            return;
        }

        var notStored = new ReportNotStoredException($"{failure.GetType().Name}: {failure.Message}", rowRefused, failure);
        batch.ForEach(p => p.Stored.TrySetException(notStored));
    }
}
