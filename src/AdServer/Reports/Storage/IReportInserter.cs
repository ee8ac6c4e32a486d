namespace AdServer.Reports.Storage;

/// <summary>Inserts batches of reports for the single writer, one commit per batch.</summary>
internal interface IReportInserter : IAsyncDisposable
{
    /// <summary>Returns once every row of the batch is committed; throws when none is.</summary>
    Task InsertAsync(IReadOnlyList<PendingReport> batch);
}
