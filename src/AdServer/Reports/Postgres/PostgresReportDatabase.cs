using System.Data.Common;
using AdServer.Reports.Storage;
using Npgsql;

namespace AdServer.Reports.Postgres;

/// <summary>
/// The reports in a PostgreSQL database, shared by every server process that names it: the same
/// tables as the SQLite file, created when missing. Connections come from one pool per process.
/// </summary>
internal sealed class PostgresReportDatabase : IReportDatabase
{
    // Any fixed number: the lock that lets one starting process at a time create the tables.
    private const long SchemaLock = 0x41645365727665;

    private readonly NpgsqlDataSource dataSource;

    private PostgresReportDatabase(NpgsqlDataSource dataSource, string description)
    {
        this.dataSource = dataSource;
        Description = description;
    }

    public string Description { get; }

    /// <summary>Each batch on a connection of its own; the server flushes their commits together.</summary>
    public int ConcurrentBatches => 4;

    public string HourOfReceivedAt => "floor(extract(epoch FROM RECEIVED_AT) / 3600)::bigint";

    public string ForUpdate => " FOR UPDATE";

    /// <summary>
    /// Connects and creates the tables when missing; several processes may start at once. A database
    /// of reports without hourly counts gets them, to be filled from its rows in the background. Fast
    /// durability turns off synchronous_commit for this process's sessions.
    /// </summary>
    public static async Task<PostgresReportDatabase> OpenAsync(
        NpgsqlConnectionStringBuilder connectionString, ReportDurability durability, CancellationToken cancellationToken)
    {
        // The server's own connections keep no session state, so none needs resetting on reuse;
        // statements run often enough are prepared on each connection.
        var builder = new NpgsqlConnectionStringBuilder(connectionString.ConnectionString) { NoResetOnClose = true };
        if (builder.MaxAutoPrepare == 0)
        {
            builder.MaxAutoPrepare = 8;
        }

        // A stalled server costs a post a bounded wait, not the driver's 30 s per command.
        if (!connectionString.ContainsKey("Command Timeout"))
        {
            builder.CommandTimeout = 10;
        }

        if (!connectionString.ContainsKey("Timeout"))
        {
            builder.Timeout = 5;
        }

        if (durability == ReportDurability.Fast)
        {
            builder.Options = ((builder.Options ?? "") + " -c synchronous_commit=off").Trim();
        }

        var dataSource = NpgsqlDataSource.Create(builder);
        try
        {
            await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
            await using var command = new NpgsqlCommand(
                $"SELECT pg_advisory_xact_lock({SchemaLock});\n" + ReportSchema.Create("BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY", "TIMESTAMPTZ"),
                connection,
                transaction);
            await command.ExecuteNonQueryAsync(cancellationToken);
            command.CommandText = "SELECT to_regclass('report_hours') IS NULL;";
            if (await command.ExecuteScalarAsync(cancellationToken) is true)
            {
                command.CommandText = ReportSchema.CreateHours("");
                await command.ExecuteNonQueryAsync(cancellationToken);
            }

            await transaction.CommitAsync(cancellationToken);
        }
        catch
        {
            await dataSource.DisposeAsync();
            throw;
        }

        return new PostgresReportDatabase(dataSource, PostgresConnectionString.Redacted(connectionString));
    }

    public object ReceivedAtValue(DateTimeOffset time) => time.UtcDateTime;

    public IReportInserter OpenInserter() => new PostgresReportInserter(dataSource);

    public async Task<DbConnection> OpenReadConnectionAsync(CancellationToken cancellationToken) =>
        await dataSource.OpenConnectionAsync(cancellationToken);

    public async Task<DbTransaction> BeginWriteAsync(CancellationToken cancellationToken)
    {
        var connection = await dataSource.OpenConnectionAsync(cancellationToken);
        try
        {
            return await connection.BeginTransactionAsync(cancellationToken);
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    public ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
