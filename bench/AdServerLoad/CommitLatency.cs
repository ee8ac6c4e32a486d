using System.Diagnostics;
using AdServer.Reports.Postgres;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace AdServerLoad;

/// <summary>
/// How long one durable commit of a single row takes on a store, measured beside the run: for
/// SQLite a WAL file with synchronous=FULL in the folder of the run's database (so on the same
/// disk), for PostgreSQL a table of its own in the run's database. The median of a few hundred.
/// </summary>
internal static class CommitLatency
{
    private const int Commits = 300;

    public static TimeSpan Measure(BenchDatabase database) =>
        PostgresConnectionString.TryParse(database.Location, out _) ? Postgres(database.Location) : Sqlite(database.Location);

    private static TimeSpan Sqlite(string location)
    {
        var path = Path.Combine(Path.GetDirectoryName(location)!, "commit-latency.db");
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; CREATE TABLE t (x INTEGER);";
            command.ExecuteNonQuery();
            command.CommandText = "INSERT INTO t VALUES (1);";
            command.Prepare();
            var latency = Median(() => command.ExecuteNonQuery());
            connection.Close();
            File.Delete(path);
            File.Delete(path + "-wal");
            File.Delete(path + "-shm");
            return latency;
        }
    }

    private static TimeSpan Postgres(string location)
    {
        using var connection = new NpgsqlConnection(location);
        connection.Open();
        using var command = new NpgsqlCommand("CREATE TABLE commit_latency (x INTEGER);", connection);
        command.ExecuteNonQuery();
        command.CommandText = "INSERT INTO commit_latency VALUES (1);";
        var latency = Median(() => command.ExecuteNonQuery());
        command.CommandText = "DROP TABLE commit_latency;";
        command.ExecuteNonQuery();
        return latency;
    }

    private static TimeSpan Median(Action commit)
    {
        var times = new List<TimeSpan>();
        for (var i = 0; i < Commits + 20; i++)
        {
            var clock = Stopwatch.StartNew();
            commit();
            if (i >= 20)
            {
                times.Add(clock.Elapsed);
            }
        }

        times.Sort();
        return times[times.Count / 2];
    }
}
