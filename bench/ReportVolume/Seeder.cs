/*
 * Generates reports one at a time and streams them into either SQLite or PostgreSQL, chosen by
 * whether the location parses as a PostgreSQL connection string. SeedAsync first opens and closes
 * the database through the server's own class, because the raw writers below create no tables.
 * Both writers pull from the same lazy sequence, which fills the shared counts dictionary as a
 * side effect. The hour and day counts may therefore be written only after the last report has
 * been consumed.
 */
using System.Diagnostics;
using AdServer;
using AdServer.Reports;
using AdServer.Reports.Postgres;
using AdServer.Reports.Sqlite;
using AdServer.Reports.Storage;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using SQLitePCL;

namespace ReportVolume;

/// <summary>
/// Fills a report database with any number of reports, spread evenly over the last days (IDs
/// following the times, as the server stores them), fast: SQLite through prepared statements in
/// large transactions without per-commit flushes, PostgreSQL through binary COPY. The hourly counts
/// are added up while the rows are written and stored at the end, so the database is what a server
/// that took those reports would have left.
/// </summary>
internal static class Seeder
{
    private const int Progress = 5_000_000;

    public static async Task SeedAsync(string location, long reports, int days)
    {
        var clock = Stopwatch.StartNew();
        var end = DateTimeOffset.UtcNow;
        var start = end.AddDays(-days);
        // Whole ticks between two reports: 1,000,000 reports over 30 days come 2.592 s apart.
        // Rounding down keeps the last one before the end, and Max avoids dividing by zero.
        var step = (end - start).Ticks / Math.Max(1, reports);
        // The fixed seed repeats the same mix on each run; only the times move with the clock.
        var mix = new ReportMix(seed: 11);
        var counts = new Dictionary<HourlyCount, long>();
        // Runs only while a writer enumerates it, so memory holds the counts and not the reports.
        // Enumerating it twice would count everything twice.
        IEnumerable<ReportEntry> Reports()
        {
            for (long i = 0; i < reports; i++)
            {
                var report = mix.Next(i, start.AddTicks(i * step));
                var key = HourlyCount.Of(report);
                counts[key] = counts.GetValueOrDefault(key) + 1;
                if (i > 0 && i % Progress == 0)
                {
                    Console.WriteLine($"  {i:N0} reports, {clock.Elapsed.TotalSeconds:0} s");
                }

                yield return report;
            }
        }

        if (PostgresConnectionString.TryParse(location, out var connectionString))
        {
            await using (await PostgresReportDatabase.OpenAsync(connectionString, ReportDurability.Fast, CancellationToken.None))
            {
            }

            // Zero lifts Npgsql's command timeout, which a long bulk copy could otherwise hit.
            await SeedPostgresAsync(new NpgsqlConnectionStringBuilder(connectionString.ConnectionString) { CommandTimeout = 0 }.ConnectionString, Reports(), counts);
        }
        else
        {
            var path = Path.GetFullPath(location);
            await using (SqliteReportDatabase.Open(path))
            {
            }

            SeedSqlite(path, Reports(), counts);
        }

        Console.WriteLine($"seeded {reports:N0} reports over {days} days into {location} in {clock.Elapsed.TotalSeconds:0} s ({reports / clock.Elapsed.TotalSeconds:N0} a second)");
    }

    private static void SeedSqlite(string path, IEnumerable<ReportEntry> reports, Dictionary<HourlyCount, long> counts)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using (var pragmas = connection.CreateCommand())
        {
            // With synchronous off SQLite does not wait for the disk, so a power cut can ruin the
            // file; a seeded database can be made again. A negative cache size is in KiB, here 256
            // MiB. SQLite refuses to change synchronous inside a transaction, so this precedes
            // BEGIN.
            pragmas.CommandText = "PRAGMA synchronous = OFF; PRAGMA cache_size = -262144;";
            pragmas.ExecuteNonQuery();
        }

        var database = connection.Handle!;
        // Parsed once and rebound for each row, which saves compiling the SQL per report. The
        // seven bindings below must follow the order of ReportSchema.Columns.
        Check(database, raw.sqlite3_prepare_v2(database, $"INSERT INTO reports ({ReportSchema.Columns}) VALUES (?1, ?2, ?3, ?4, ?5, ?6, ?7);", out var insert));
        var inTransaction = 0;
        Exec(database, "BEGIN;");
        foreach (var report in reports)
        {
            raw.sqlite3_bind_text(insert, 1, report.AppId);
            raw.sqlite3_bind_int(insert, 2, report.AdSource);
            raw.sqlite3_bind_int(insert, 3, report.AdType);
            raw.sqlite3_bind_int(insert, 4, report.AdAction);
            raw.sqlite3_bind_text(insert, 5, report.AdId);
            raw.sqlite3_bind_text(insert, 6, report.AdMessage);
            // Uses the server's own text form of a time, so seeded rows match those it reads and
            // writes.
            raw.sqlite3_bind_text(insert, 7, SqliteReportDatabase.TextOf(report.ReceivedAt));
            Step(database, insert);

            if (++inTransaction == 1_000_000)
            {
                // Commits and reopens in one go, so a transaction is open whenever the loop ends
                // and the counts join the last one.
                Exec(database, "COMMIT; BEGIN;");
                inTransaction = 0;
            }
        }

        insert.Dispose();
        AddCounts(database, $"INSERT INTO report_hours ({ReportSchema.HourColumns}) VALUES (?1, ?2, ?3, ?4, ?5, 0, ?6) {ReportSchema.AddToHours};", counts);
        // The days are summed from a copy of the finished hour counts, and pass through the same
        // Hour field of the key.
        AddCounts(database, $"INSERT INTO report_days ({ReportSchema.DayColumns}) VALUES (?1, ?2, ?3, ?4, ?5, 0, ?6) {ReportSchema.AddToDays};", HourlyCount.DaysOf([.. counts]));
        // The checkpoint must follow the commit, as it cannot run inside a transaction; TRUNCATE
        // moves the write-ahead log into the database and empties it.
        Exec(database, "COMMIT; PRAGMA wal_checkpoint(TRUNCATE);");
    }

    /// <summary>
    /// Expects SQL with these six parameters in this order, and a transaction opened by the caller.
    /// </summary>
    private static void AddCounts(sqlite3 database, string sql, IEnumerable<KeyValuePair<HourlyCount, long>> counts)
    {
        Check(database, raw.sqlite3_prepare_v2(database, sql, out var statement));
        using (statement)
        {
            foreach (var (key, number) in counts)
            {
                raw.sqlite3_bind_int64(statement, 1, key.Hour);
                raw.sqlite3_bind_text(statement, 2, key.AppId);
                raw.sqlite3_bind_int(statement, 3, key.Source);
                raw.sqlite3_bind_int(statement, 4, key.Type);
                raw.sqlite3_bind_int(statement, 5, key.Action);
                raw.sqlite3_bind_int64(statement, 6, number);
                Step(database, statement);
            }
        }
    }

    private static void Step(sqlite3 database, sqlite3_stmt statement)
    {
        var result = raw.sqlite3_step(statement);
        // Reset comes before the check, so the statement is ready for the next row; the result was
        // saved first.
        raw.sqlite3_reset(statement);
        if (result != raw.SQLITE_DONE)
        {
            Check(database, result);
        }
    }

    /// <summary>
    /// Uses one connection throughout, and each COPY must be disposed before the connection can
    /// take the next command.
    /// </summary>
    private static async Task SeedPostgresAsync(string connectionString, IEnumerable<ReportEntry> reports, Dictionary<HourlyCount, long> counts)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using (var off = new NpgsqlCommand("SET synchronous_commit = off;", connection))
        {
            await off.ExecuteNonQueryAsync();
        }

        await using (var copy = await connection.BeginBinaryImportAsync($"COPY reports ({ReportSchema.Columns}) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var report in reports)
            {
                // Binary COPY converts nothing: the values must come in column order and with the
                // column's exact type. Npgsql takes only UTC times for timestamptz, hence
                // UtcDateTime.
                await copy.StartRowAsync();
                await copy.WriteAsync(report.AppId, NpgsqlDbType.Text);
                await copy.WriteAsync(report.AdSource, NpgsqlDbType.Integer);
                await copy.WriteAsync(report.AdType, NpgsqlDbType.Integer);
                await copy.WriteAsync(report.AdAction, NpgsqlDbType.Integer);
                await copy.WriteAsync(report.AdId, NpgsqlDbType.Text);
                await copy.WriteAsync(report.AdMessage, NpgsqlDbType.Text);
                await copy.WriteAsync(report.ReceivedAt.UtcDateTime, NpgsqlDbType.TimestampTz);
            }

            // Disposing the importer without this call cancels the COPY and keeps none of its
            // rows.
            await copy.CompleteAsync();
        }

        await CopyCountsAsync(connection, "report_hours", ReportSchema.HourColumns, counts);
        await CopyCountsAsync(connection, "report_days", ReportSchema.DayColumns, HourlyCount.DaysOf([.. counts]));
        // Gives the planner statistics on the new rows at once, without waiting for autovacuum.
        await using var analyze = new NpgsqlCommand("ANALYZE reports; ANALYZE report_hours; ANALYZE report_days;", connection);
        analyze.CommandTimeout = 0;
        await analyze.ExecuteNonQueryAsync();
    }

    // Counts of a database seeded empty: a shard no server writes, so a later server's commits add rows of their own.
    private static async Task CopyCountsAsync(NpgsqlConnection connection, string table, string columns, IEnumerable<KeyValuePair<HourlyCount, long>> counts)
    {
        await using (var copy = await connection.BeginBinaryImportAsync($"COPY {table} ({columns}) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var (key, number) in counts)
            {
                await copy.StartRowAsync();
                await copy.WriteAsync(key.Hour, NpgsqlDbType.Bigint);
                await copy.WriteAsync(key.AppId, NpgsqlDbType.Text);
                await copy.WriteAsync(key.Source, NpgsqlDbType.Integer);
                await copy.WriteAsync(key.Type, NpgsqlDbType.Integer);
                await copy.WriteAsync(key.Action, NpgsqlDbType.Integer);
                await copy.WriteAsync(1000, NpgsqlDbType.Integer);
                await copy.WriteAsync(number, NpgsqlDbType.Bigint);
            }

            await copy.CompleteAsync();
        }
    }

    private static void Exec(sqlite3 database, string sql) => Check(database, raw.sqlite3_exec(database, sql));

    /// <summary>
    /// Accepts OK and DONE and throws on any other code. The message is the connection's latest, so
    /// call this before using the connection for something else.
    /// </summary>
    private static void Check(sqlite3 database, int result)
    {
        if (result != raw.SQLITE_OK && result != raw.SQLITE_DONE)
        {
            throw new SqliteException(raw.sqlite3_errmsg(database).utf8_to_string(), result);
        }
    }
}
