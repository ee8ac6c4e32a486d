using System.Threading.Channels;
using AdServer.Hosting.Metrics;

namespace AdServer.Reports.Storage;

/// <summary>
/// The single writer of a report database. Posts queue their reports here and wait until the row
/// is committed; a background loop inserts whatever has queued up while the last commit ran in one
/// commit per batch, so the commits' cost is shared by as many reports as are waiting. A database
/// that takes concurrent commits gets several batches at a time.
/// Disposing stops taking reports and returns once every queued one is stored.
/// </summary>
internal sealed class ReportWriter : IAsyncDisposable
{
    private const int MaxBatch = 1024;

    // Not marked single-reader: only the general channel can count what it holds (the queue depth metric).
    private readonly Channel<PendingReport> queue = Channel.CreateUnbounded<PendingReport>();
    private readonly Task loop;

    /// <summary>Opens the inserter at once, so a database that cannot be written fails the start.</summary>
    public ReportWriter(IReportDatabase database, AdServerMetrics? metrics = null)
    {
        var inserter = database.OpenInserter();
        if (metrics is not null)
        {
            inserter = new MeasuredInserter(inserter, metrics);
        }

        loop = Task.Run(() => RunAsync(inserter, database.ConcurrentBatches));
    }

    /// <summary>The reports waiting for a commit.</summary>
    public int QueueDepth => queue.Reader.CanCount ? queue.Reader.Count : 0;

    /// <summary>Completes when the report is committed; faults when it could not be stored.</summary>
    public Task StoreAsync(ReportEntry report)
    {
        var pending = new PendingReport(report);
        if (!queue.Writer.TryWrite(pending))
        {
            throw new InvalidOperationException("the report writer has stopped");
        }

        return pending.Stored.Task;
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await loop;
    }

    private async Task RunAsync(IReportInserter opened, int concurrentBatches)
    {
        await using var inserter = opened;
        using var slots = new SemaphoreSlim(concurrentBatches);
        while (await queue.Reader.WaitToReadAsync())
        {
            // A free slot first, then the batch: reports keep queuing up while the other batches commit.
            await slots.WaitAsync();
            var batch = new List<PendingReport>();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var pending))
            {
                batch.Add(pending);
            }

            var stored = StoreAndReleaseAsync(inserter, batch, slots);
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

    private static async Task StoreAndReleaseAsync(IReportInserter inserter, List<PendingReport> batch, SemaphoreSlim slots)
    {
        try
        {
            if (batch.Count > 0)
            {
                await StoreBatchAsync(inserter, batch);
            }
        }
        finally
        {
            slots.Release();
        }
    }

    private static async Task StoreBatchAsync(IReportInserter inserter, List<PendingReport> batch)
    {
        try
        {
            await inserter.InsertAsync(batch);
            batch.ForEach(p => p.Stored.TrySetResult());
            return;
        }
        catch (Exception e) when (batch.Count == 1)
        {
            // The post answers with a failure status and logs why; later batches are tried afresh.
            batch[0].Stored.TrySetException(e);
            return;
        }
        catch (Exception)
        {
            // One faulty row must not fail its neighbours: each is tried on its own.
        }

        foreach (var pending in batch)
        {
            await StoreBatchAsync(inserter, [pending]);
        }
    }
}
