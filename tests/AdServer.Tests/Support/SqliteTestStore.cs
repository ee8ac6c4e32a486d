/*
 * Keeps a test's reports in a SQLite file inside a temporary folder that is deleted on dispose.
 * The methods each open a short-lived connection to Location with pooling off, so no handle to the
 * file outlasts the call and blocks the deletion. Location only names the file, and the reports
 * table must have been created, by the server or through Execute, before rows are read or refused.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace AdServer.Tests.Support;

/// <summary>A SQLite report file in a temporary folder of its own.</summary>
public sealed class SqliteTestStore : TestStore
{
    private readonly TempFolder folder = new();

    public override string Location => folder.File("reports.db");

    public override List<ReportRow> ReadRows()
    {
        // Read-only mode makes a missing file an error, where the default mode would create an
        // empty database.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Location, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT APP_ID, AD_SOURCE, AD_TYPE, AD_ACTION, AD_ID, AD_MESSAGE, RECEIVED_AT FROM reports ORDER BY ID;";
        using var reader = command.ExecuteReader();
        var rows = new List<ReportRow>();
        while (reader.Read())
        {
            // SQLite holds the time as text. A time without an offset is taken as UTC, so 12:00:00
            // reads as 12:00:00 +00:00 whatever the machine's time zone.
            rows.Add(new ReportRow(reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetString(4), reader.GetString(5),
                DateTimeOffset.Parse(reader.GetString(6), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal)));
        }

        return rows;
    }

    public override void RefuseInsertsOf(string adId)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Location, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        // ABORT undoes the INSERT statement that met the marked ID but leaves earlier statements
        // of the same transaction in place. The trigger is stored in the file, so it acts on the
        // connections of the server too, and a second call fails on the duplicate name.
        command.CommandText = $"""
            CREATE TRIGGER refuse_marked BEFORE INSERT ON reports WHEN NEW.AD_ID = '{adId}'
            BEGIN SELECT RAISE(ABORT, 'refused by the test'); END;
            """;
        command.ExecuteNonQuery();
    }

    public override void Execute(string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Location, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public override long Scalar(string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Location, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        // A query without rows gives null, which converts to 0, while a NULL value in the row
        // arrives as DBNull and throws.
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public override void Dispose() => folder.Dispose();
}
