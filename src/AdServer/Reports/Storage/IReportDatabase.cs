using System.Data.Common;

namespace AdServer.Reports.Storage;

/// <summary>
/// One kind of report database (SQLite or PostgreSQL): the "reports" table and its hourly counts, a
/// way to insert a batch of rows in one commit, read connections for the statistics, and write
/// transactions for the background work (the upgrade's fill, the retention's deletes).
/// </summary>
internal interface IReportDatabase : IAsyncDisposable
{
    /// <summary>Where the reports go, fit for a log line: a file path, or a connection string without its password.</summary>
    string Description { get; }

    /// <summary>How many batches the writer may commit at once: 1 where its inserter is one connection.</summary>
    int ConcurrentBatches { get; }

    /// <summary>The SQL expression of a row's hour: its number since 1970 (UTC), as HOUR in "report_hours".</summary>
    string HourOfReceivedAt { get; }

    /// <summary>What a SELECT ends with to lock the rows it reads in a write transaction ("" where the transaction locks the whole file).</summary>
    string ForUpdate { get; }

    /// <summary>A time as this database compares it with RECEIVED_AT.</summary>
    object ReceivedAtValue(DateTimeOffset time);

    /// <summary>Opens the writer's inserter; it fails at once when the database cannot be written.</summary>
    IReportInserter OpenInserter();

    Task<DbConnection> OpenReadConnectionAsync(CancellationToken cancellationToken);

    /// <summary>A connection of its own and a transaction that may write (for SQLite holding the write lock from its start).</summary>
    Task<DbTransaction> BeginWriteAsync(CancellationToken cancellationToken);
}
