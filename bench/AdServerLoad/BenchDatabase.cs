/*
 * Creates a uniquely named store for a run through one of two factories, exposes its Location for
 * servers to open, and queries it over separate connections of its own. The fields remember which
 * kind was made, so Dispose knows whether to delete a folder or drop a database. No table is
 * created here: a server must have set up the reports table at Location before StoredIds or Count
 * is called.
 */
using AdServer.Reports.Postgres;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace AdServerLoad;

/// <summary>
/// A fresh, empty report store for one run: a SQLite file in a temporary folder, or a database of
/// its own on the PostgreSQL server given, dropped afterwards. Read straight from the database.
/// </summary>
internal sealed class BenchDatabase : IDisposable
{
    /// <summary>
    /// Set for SQLite alone, while the two postgres fields are set together for PostgreSQL alone;
    /// Dispose decides by which is null.
    /// </summary>
    private readonly string? folder;
    private readonly string? postgresAdmin;
    private readonly string? postgresName;

    private BenchDatabase(string location, string? folder, string? postgresAdmin, string? postgresName)
    {
        Location = location;
        this.folder = folder;
        this.postgresAdmin = postgresAdmin;
        this.postgresName = postgresName;
    }

    /// <summary>The server's --db value.</summary>
    public string Location { get; }

    public static BenchDatabase Sqlite()
    {
        var folder = Path.Combine(Path.GetTempPath(), "adserver-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return new BenchDatabase(Path.Combine(folder, "reports.db"), folder, null, null);
    }

    public static BenchDatabase Postgres(string admin)
    {
        var name = "adserver_load_" + Guid.NewGuid().ToString("N");
        // CREATE DATABASE accepts no parameters, so the name goes into the text. It needs no
        // quoting: a lowercase prefix plus 32 hex digits, 46 characters, within PostgreSQL's limit
        // of 63.
        Run(admin, $"CREATE DATABASE {name};");
        // Host and credentials come from the admin string; only the database and the pool limit
        // are replaced.
        return new BenchDatabase(new NpgsqlConnectionStringBuilder(admin) { Database = name, MaxPoolSize = 100 }.ConnectionString, null, admin, name);
    }

    public HashSet<string> StoredIds()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT AD_ID FROM reports;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            ids.Add(reader.GetString(0));
        }

        return ids;
    }

    public long Count()
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM reports;";
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        if (folder is not null)
        {
            Directory.Delete(folder, recursive: true);
        }

        if (postgresAdmin is not null)
        {
            // Disposed connections stay open in this process's pools and would block the drop;
            // FORCE ends sessions held by other processes.
            NpgsqlConnection.ClearAllPools();
            Run(postgresAdmin, $"DROP DATABASE IF EXISTS {postgresName} WITH (FORCE);");
        }
    }

    private System.Data.Common.DbConnection Open()
    {
        // Read-only mode makes a missing file an error instead of creating an empty one, and
        // without pooling the file is closed before Dispose deletes its folder.
        System.Data.Common.DbConnection connection = PostgresConnectionString.TryParse(Location, out _)
            ? new NpgsqlConnection(Location)
            : new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Location, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    private static void Run(string connectionString, string sql)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }
}
