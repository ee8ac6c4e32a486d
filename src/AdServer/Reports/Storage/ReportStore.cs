using AdServer.Hosting.Metrics;
using AdServer.Reports.Postgres;
using AdServer.Reports.Sqlite;

namespace AdServer.Reports.Storage;

/// <summary>
/// Where the reports go: a SQLite file, or a PostgreSQL database that several server processes may
/// share. Writes go through the single batching writer; reads through the shared queries.
/// </summary>
internal sealed class ReportStore : IAsyncDisposable
{
    private readonly IReportDatabase database;

    private ReportStore(IReportDatabase database, TimeProvider clock, AdServerMetrics? metrics)
    {
        this.database = database;
        Writer = new ReportWriter(database, metrics);
        Queries = new ReportQueries(database, clock);
    }

    public ReportWriter Writer { get; }

    public ReportQueries Queries { get; }

    /// <summary>The database itself, for the readiness check to ask.</summary>
    public IReportDatabase Database => database;

    /// <summary>The file path, or the connection string without its password.</summary>
    public string Description => database.Description;

    /// <summary>
    /// Opens the store <paramref name="location"/> names: a PostgreSQL connection string (see
    /// <see cref="PostgresConnectionString"/>) or else a SQLite file path, created when missing.
    /// </summary>
    public static async Task<ReportStore> OpenAsync(string location, TimeProvider clock, CancellationToken cancellationToken, AdServerMetrics? metrics = null)
    {
        IReportDatabase database = PostgresConnectionString.TryParse(location, out var connectionString)
            ? await PostgresReportDatabase.OpenAsync(connectionString, cancellationToken)
            : SqliteReportDatabase.Open(Path.GetFullPath(location));
        try
        {
            return new ReportStore(database, clock, metrics);
        }
        catch
        {
            await database.DisposeAsync();
            throw;
        }
    }

    /// <summary>Stores every queued report, then closes the database.</summary>
    public async ValueTask DisposeAsync()
    {
        await Writer.DisposeAsync();
        await database.DisposeAsync();
    }
}
