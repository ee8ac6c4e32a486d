using System.Data.Common;
using System.Globalization;
using AdServer.Reports.Storage;
using Microsoft.Data.Sqlite;

namespace AdServer.Reports.Sqlite;

/// <summary>
/// The SQLite file of reports: one table, one row per report. Opened in WAL mode so that the
/// statistics pages can read while the single writer inserts.
/// </summary>
internal sealed class SqliteReportDatabase : IReportDatabase
{
    private SqliteReportDatabase(string path)
    {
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

    public string HourOfReceivedAt => "substr(RECEIVED_AT, 1, 13)";

    /// <summary>Times are stored as round-trip text in UTC, which sorts as the times do.</summary>
    public static string TextOf(DateTimeOffset time) => time.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>Creates the folder, the file and the table when missing, and switches the file to WAL.</summary>
    public static SqliteReportDatabase Open(string path)
    {
        var folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var database = new SqliteReportDatabase(path);
        using var connection = database.OpenConnection();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL;\n" + ReportSchema.Create("INTEGER PRIMARY KEY", "TEXT");
        command.ExecuteNonQuery();
        return database;
    }

    public object ReceivedAtValue(DateTimeOffset time) => TextOf(time);

    /// <summary>
    /// The writer's connection commits with synchronous=NORMAL: in WAL mode a commit is complete once
    /// its pages are written to the WAL file, and the file is synced at checkpoints, not at every
    /// commit. A committed report is in the operating system's hands, so it survives a kill or a
    /// crash of the server process; a power cut or a system crash may lose the last commits (never
    /// corrupt the file). Syncing every commit would halve the posts a second; a studio that needs
    /// reports to survive power loss uses the PostgreSQL store.
    /// </summary>
    public IReportInserter OpenInserter()
    {
        var connection = OpenConnection();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA wal_autocheckpoint = 10000;";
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

    public SqliteConnection OpenConnection()
    {
        var connection = new SqliteConnection(ConnectionString);
        connection.Open();
        return connection;
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
