/*
 * Wraps another inserter, forwarding its calls unchanged and reporting each batch's duration and
 * outcome to the metrics.
 */
using System.Diagnostics;
using AdServer.Reports.Storage;

namespace AdServer.Hosting.Metrics;

/// <summary>Times every batch the writer commits and counts the reports of those that did.</summary>
internal sealed class MeasuredInserter(IReportInserter inner, AdServerMetrics metrics) : IReportInserter
{
    public async Task InsertAsync(IReadOnlyList<PendingReport> batch, int lane)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await inner.InsertAsync(batch, lane);
        }
        catch
        {
            // A failed batch records its duration but adds nothing to the stored count; the
            // rethrow hands callers the inner inserter's own exception, which IsRowFault can still
            // judge.
            metrics.CommitFailed(Stopwatch.GetElapsedTime(started));
            throw;
        }

        metrics.Committed(batch.Count, Stopwatch.GetElapsedTime(started));
    }

    public bool IsRowFault(Exception failure) => inner.IsRowFault(failure);

    public ValueTask DisposeAsync() => inner.DisposeAsync();
}
