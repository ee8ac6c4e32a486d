using Microsoft.Data.Sqlite;

namespace AdServer.Tests.Support;

/// <summary>Posting reports and reading them back straight from the SQLite file.</summary>
public static class ReportRows
{
    public static (string Name, string Value)[] Form(string app, int source, int type, int action, string id = "", string message = "") =>
    [
        ("APP_ID", app),
        ("AD_SOURCE", source.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ("AD_TYPE", type.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ("AD_ACTION", action.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ("AD_ID", id),
        ("AD_MESSAGE", message),
    ];

    public static List<(string App, long Source, long Type, long Action, string Id, string Message, string ReceivedAt)> ReadRows(string databasePath)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT APP_ID, AD_SOURCE, AD_TYPE, AD_ACTION, AD_ID, AD_MESSAGE, RECEIVED_AT FROM reports ORDER BY ID;";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, long, long, long, string, string, string)>();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetString(4), reader.GetString(5), reader.GetString(6)));
        }

        return rows;
    }

    public static long CountRows(string databasePath) => ReadRows(databasePath).Count;

    /// <summary>Runs SQL on the file from outside the server, e.g. to make its inserts fail.</summary>
    public static void Execute(string databasePath, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
