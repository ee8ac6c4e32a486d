using System.Data.Common;
using System.Globalization;
using AdServer.Reports.Storage;
using Microsoft.Data.Sqlite;

namespace AdServer.Reports.Sqlite;

/// <summary>
/// The SQLite file of reports: the reports and their hourly counts. Opened in WAL mode so that the
/// statistics pages can read while the single writer inserts; checkpoints keep the WAL file to a
/// few megabytes.
/// </summary>
internal sealed class SqliteReportDatabase : IReportDatabase
{
    // Pages of WAL (4 KB each) after which a commit checkpoints, and the size the file is cut back to.
    private const int CheckpointPages = 1000;
    private const long WalSizeLimit = 4 * 1024 * 1024;

    private readonly ReportDurability durability;

    private SqliteReportDatabase(string path, ReportDurability durability)
    {
        this.durability = durability;
        Path = path;
        ConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Connections are few and long-lived or rare; no pool keeps the file open after a stop.
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Path { get; }

    public string ConnectionString { get; }

    public string Description => Path;

    /// <summary>SQLite has one writer at a time anyway.</summary>
    public int ConcurrentBatches => 1;

    public string HourOfReceivedAt => "(CAST(strftime('%s', substr(RECEIVED_AT, 1, 13) || ':00:00') AS INTEGER) / 3600)";

    public string ForUpdate => "";

    /// <summary>Times are stored as round-trip text in UTC, which sorts as the times do.</summary>
    public static string TextOf(DateTimeOffset time) => time.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// Creates the folder, the file and the tables when missing, and switches the file to WAL. A file
    /// of reports without hourly counts gets them, to be filled from its rows in the background.
    /// </summary>
    public static SqliteReportDatabase Open(string path, ReportDurability durability = ReportDurability.Durable)
    {
        var folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var database = new SqliteReportDatabase(path, durability);
        using var connection = database.OpenConnection();
        using (var wal = connection.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            wal.ExecuteNonQuery();
        }

        using var transaction = connection.BeginTransaction(deferred: false);
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = ReportSchema.Create("INTEGER PRIMARY KEY", "TEXT") +
            "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'report_hours';";
        if (Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
        {
            command.CommandText = ReportSchema.CreateHours(" WITHOUT ROWID");
            command.ExecuteNonQuery();
        }

        transaction.Commit();
        return database;
    }

    public object ReceivedAtValue(DateTimeOffset time) => TextOf(time);

    /// <summary>
    /// The writer's connection. Durable: synchronous=FULL, every commit is flushed to the WAL file on
    /// the disk before the report is answered, so it survives a power cut. Fast: synchronous=NORMAL, a
    /// commit is complete once written to the WAL file and the file is synced at checkpoints, so an
    /// answered report survives a kill of the server process but a power cut may lose the last commits.
    /// </summary>
    public IReportInserter OpenInserter()
    {
        var connection = OpenConnection();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = $"PRAGMA synchronous = {(durability == ReportDurability.Durable ? "FULL" : "NORMAL")};";
            command.ExecuteNonQuery();
        }

        return new SqliteReportInserter(connection);
    }

    public async Task<DbConnection> OpenReadConnectionAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(ConnectionString);
        await connection.OpenAsync(cancellationToken);
        return connection;
    }

    public Task<DbTransaction> BeginWriteAsync(CancellationToken cancellationToken)
    {
        var connection = OpenConnection();
        try
        {
            return Task.FromResult<DbTransaction>(connection.BeginTransaction(deferred: false));
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>A connection that may write: any commit of it may checkpoint, and each keeps the WAL file small.</summary>
    public SqliteConnection OpenConnection()
    {
        var connection = new SqliteConnection(ConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = string.Create(CultureInfo.InvariantCulture,
            $"PRAGMA wal_autocheckpoint = {CheckpointPages}; PRAGMA journal_size_limit = {WalSizeLimit};");
        command.ExecuteNonQuery();
        return connection;
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
