namespace AdServer.Reports.Storage;

/// <summary>Inserts batches of reports and their hourly counts for the single writer, one commit per batch.</summary>
internal interface IReportInserter : IAsyncDisposable
{
    /// <summary>
    /// Returns once every row of the batch and its counts are committed; throws when none is.
    /// <paramref name="lane"/> is the writer's slot of the batch (0 to ConcurrentBatches - 1): batches
    /// in different lanes add to different rows of the counts, so concurrent commits do not queue on them.
    /// </summary>
    Task InsertAsync(IReadOnlyList<PendingReport> batch, int lane);

    /// <summary>Whether the failure is the database refusing one of the rows (not the database being unwritable).</summary>
    bool IsRowFault(Exception failure);
}
