using AdServer.Hosting.Metrics;
using AdServer.Reports.Postgres;
using AdServer.Reports.Sqlite;

namespace AdServer.Reports.Storage;

/// <summary>
/// Where the reports go: a SQLite file, or a PostgreSQL database that several server processes may
/// share. Writes go through the single batching writer; reads through the shared queries. In the
/// background it fills the hourly counts of a database stored before them, and deletes old reports
/// when a retention is set.
/// </summary>
internal sealed class ReportStore : IAsyncDisposable
{
    private readonly IReportDatabase database;
    private readonly CancellationTokenSource stopBackground = new();
    private readonly List<Task> background = [];

    private ReportStore(IReportDatabase database, TimeProvider clock, ILoggerFactory logs, int queueCapacity, AdServerMetrics? metrics)
    {
        this.database = database;
        Faults = new RepeatedFaultLog(logs.CreateLogger("AdServer.Reports"), clock, TimeSpan.FromSeconds(10));
        Writer = new ReportWriter(database, queueCapacity, metrics);
        Queries = new ReportQueries(database, clock);
        Fill = new HourlyCountFill(database, logs.CreateLogger<HourlyCountFill>(), Faults);
    }

    public ReportWriter Writer { get; }

    public ReportQueries Queries { get; }

    /// <summary>Faults of the store that may repeat per request, logged one line at a time with counts.</summary>
    public RepeatedFaultLog Faults { get; }

    public HourlyCountFill Fill { get; }

    /// <summary>The database itself, for the readiness check to ask.</summary>
    public IReportDatabase Database => database;

    /// <summary>The file path, or the connection string without its password.</summary>
    public string Description => database.Description;

    /// <summary>
    /// Opens the store <paramref name="location"/> names: a PostgreSQL connection string (see
    /// <see cref="PostgresConnectionString"/>) or else a SQLite file path, created when missing.
    /// </summary>
    public static async Task<ReportStore> OpenAsync(
        string location, ReportDurability durability, int queueCapacity, TimeProvider clock, ILoggerFactory logs, CancellationToken cancellationToken,
        AdServerMetrics? metrics = null)
    {
        IReportDatabase database = PostgresConnectionString.TryParse(location, out var connectionString)
            ? await PostgresReportDatabase.OpenAsync(connectionString, durability, cancellationToken)
            : SqliteReportDatabase.Open(Path.GetFullPath(location), durability);
        try
        {
            return new ReportStore(database, clock, logs, queueCapacity, metrics);
        }
        catch
        {
            await database.DisposeAsync();
            throw;
        }
    }

    /// <summary>Starts the background work: the fill of the hourly counts, and the deletes of reports older than <paramref name="keepDays"/> days (null: kept for ever).</summary>
    public void StartBackground(int? keepDays, TimeProvider clock, ILoggerFactory logs)
    {
        background.Add(Task.Run(() => Fill.RunAsync(stopBackground.Token)));
        if (keepDays is { } days)
        {
            var retention = new ReportRetention(database, days, clock, logs.CreateLogger<ReportRetention>(), Faults);
            background.Add(Task.Run(() => retention.RunAsync(stopBackground.Token)));
        }
    }

    /// <summary>A retention of its own over this store's database (tests sweep with it at a time of their choosing).</summary>
    internal ReportRetention RetentionOf(int keepDays, TimeProvider clock) =>
        new(database, keepDays, clock, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, Faults);

    /// <summary>Stops the background work, stores every queued report, then closes the database.</summary>
    public async ValueTask DisposeAsync()
    {
        await stopBackground.CancelAsync();
        await Task.WhenAll(background);
        await Writer.DisposeAsync();
        Faults.Dispose();
        await database.DisposeAsync();
        stopBackground.Dispose();
    }
}
