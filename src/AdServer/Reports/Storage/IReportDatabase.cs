using System.Data.Common;

namespace AdServer.Reports.Storage;

/// <summary>
/// One kind of report database (SQLite or PostgreSQL): the one "reports" table, a way to insert a
/// batch of rows in one commit, and read connections for the statistics.
/// </summary>
internal interface IReportDatabase : IAsyncDisposable
{
    /// <summary>Where the reports go, fit for a log line: a file path, or a connection string without its password.</summary>
    string Description { get; }

    /// <summary>How many batches the writer may commit at once: 1 where its inserter is one connection.</summary>
    int ConcurrentBatches { get; }

    /// <summary>The SQL expression of a row's hour, as text "yyyy-MM-ddTHH" (UTC).</summary>
    string HourOfReceivedAt { get; }

    /// <summary>A time as this database compares it with RECEIVED_AT.</summary>
    object ReceivedAtValue(DateTimeOffset time);

    /// <summary>Opens the writer's inserter; it fails at once when the database cannot be written.</summary>
    IReportInserter OpenInserter();

    Task<DbConnection> OpenReadConnectionAsync(CancellationToken cancellationToken);
}
