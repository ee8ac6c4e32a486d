using Microsoft.Data.Sqlite;

namespace AdServer.Reports;

/// <summary>
/// The SQLite file of reports: one table, one row per report. Opened in WAL mode so that the
/// statistics pages can read while the single writer inserts.
/// </summary>
internal sealed class ReportDatabase
{
    private ReportDatabase(string path)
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

    /// <summary>Creates the folder, the file and the table when missing, and switches the file to WAL.</summary>
    public static ReportDatabase Open(string path)
    {
        var folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var database = new ReportDatabase(path);
        using var connection = database.OpenConnection();
        using var command = connection.CreateCommand();
        command.CommandText = """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS reports (
                ID INTEGER PRIMARY KEY,
                APP_ID TEXT NOT NULL,
                AD_SOURCE INTEGER NOT NULL,
                AD_TYPE INTEGER NOT NULL,
                AD_ACTION INTEGER NOT NULL,
                AD_ID TEXT NOT NULL,
                AD_MESSAGE TEXT NOT NULL,
                RECEIVED_AT TEXT NOT NULL
            );
            """;
        command.ExecuteNonQuery();
        return database;
    }

    public SqliteConnection OpenConnection()
    {
        var connection = new SqliteConnection(ConnectionString);
        connection.Open();
        return connection;
    }
}
